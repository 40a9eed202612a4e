namespace Vexibeat.Level;

// The compiler passes, in the order Parse runs them. Each one gets its own file
// (ParseDataManager.Bounds.cs, ParseDataManager.Relationships.cs, …) when it is written; its empty
// stand-in below goes away then.
public partial class ParseDataManager
{
    /// <summary>Multi- and single-relationship trees (dicMutiRelationship, dicSingleRelationship).</summary>
    private void ParseRelationShip()
    {
        // Next step: relationship groups.
    }

    /// <summary>Passive arrow positions (dicArrowsPassive).</summary>
    private void ParseArrowPassive()
    {
        // Next step: arrow and jump features.
    }

    /// <summary>Jump groups (dicJumpGroup).</summary>
    private void ParseJump()
    {
        // Next step: arrow and jump features.
    }

    /// <summary>Wall segments (dicWallStatic).</summary>
    private void ParseWall()
    {
        // Next step: wall, hammer, laser and portal features.
    }

    /// <summary>Centres of striking hammer runs (dicHammerStrike).</summary>
    private void ParseHammerStrike()
    {
        // Next step: wall, hammer, laser and portal features.
    }

    /// <summary>Centres of swinging hammer runs (dicHammerSwing).</summary>
    private void ParseHammerSwing()
    {
        // Next step: wall, hammer, laser and portal features.
    }

    /// <summary>Centres of laser runs (dicLasers).</summary>
    private void ParseLasers()
    {
        // Next step: wall, hammer, laser and portal features.
    }

    /// <summary>Heights of portal-side columns (dicPortalSidesSetupMap).</summary>
    private void ParsePortalSideSetup()
    {
        // Next step: wall, hammer, laser and portal features.
    }

    /// <summary>Portal runs and their entrance/exit pairs (dicPortalSetup, dicPortal).</summary>
    private void ParsePortalPOSetup()
    {
        // Next step: wall, hammer, laser and portal features.
    }
}
