using Vexibeat.Engine;
using Vexibeat.Level;

namespace Zorvek.Utils;

/// <summary>Tile predicates, relationship groups, easing and movement amounts shared by the map compiler and the cell handlers.</summary>
public static partial class Utils
{
    public static bool IsJumpTile(ETile tile) => tile >= ETile.JT && tile <= ETile.JE;

    public static bool IsArrowActivedTile(ETile tile) => tile >= ETile.AL && tile <= ETile.AB;

    public static bool IsArrowPassiveTile(ETile tile) => tile >= ETile.A4 && tile <= ETile.A74;

    public static bool IsLaserTile(ETile tile) => tile >= ETile.LL && tile <= ETile.LB4;

    /// <summary>Hammers whose second letter is A, B, E or F.</summary>
    public static bool IsHammerStrikeTile(ETile tile) => IsHammer(tile) && HammerLetter(tile) is 0 or 1 or 4 or 5;

    /// <summary>Hammers whose second letter is C, D, G or H.</summary>
    public static bool IsHammerSwingTile(ETile tile) => IsHammer(tile) && HammerLetter(tile) is 2 or 3 or 6 or 7;

    public static bool IsPortalSide(ETile tile) => tile is ETile.SL or ETile.SR;

    public static bool IsMovementTile(EMovement move) => move is EMovement.RL or EMovement.RR or EMovement.RF or EMovement.RB;

    /// <summary>
    /// Same code, or same family with second characters from one letter pair (GA and GB belong together,
    /// GA and GC do not).
    /// </summary>
    public static bool IsSameGroup(RelationShip group1, RelationShip group2)
    {
        if (group1.full == group2.full) return true;
        if (group1.fistChar != group2.fistChar) return false;
        // The pairs are the letters two by two (A and B, C and D, … Y and Z). The floor passes ask this for
        // neighbouring cells all over a dense level, so the pair is worked out from the letter rather than
        // by walking the pair table (whose enumerator is an allocation per call).
        if (!TryPairOf(group1.lastChar, out char parent)) return false;
        var other = group2.lastChar;
        return other.Length == 1 && (other[0] == parent || other[0] == parent + 1);
    }

    /// <summary>The first letter of the pair a one-letter second character belongs to; false for anything else.</summary>
    private static bool TryPairOf(string lastChar, out char parent)
    {
        parent = '\0';
        if (lastChar.Length != 1 || lastChar[0] is < 'A' or > 'Z') return false;
        char c = lastChar[0];
        parent = (c - 'A') % 2 == 0 ? c : (char)(c - 1);
        return true;
    }

    /// <summary>The second character is the first letter of a pair (A, C, E, … Y).</summary>
    public static bool IsParentGroup(RelationShip group) => GameObjectUtils.DefineRelationShip().ContainsKey(group.lastChar);

    /// <summary>The second character is the second letter of a pair (B, D, F, … Z).</summary>
    public static bool IsChildrentGroup(RelationShip group)
    {
        foreach (var child in GameObjectUtils.DefineRelationShip().Values)
            if (child == group.lastChar) return true;
        return false;
    }

    /// <summary>The easing of a cell's movement: the acceleration's first letter picks the curve, the second in, out or in-out.</summary>
    public static Ease SetEase(MapAttribute mapAttribute) => mapAttribute.acceleration switch
    {
        EAcceleration.AA => Ease.InSine, EAcceleration.AB => Ease.OutSine, EAcceleration.AC => Ease.InOutSine,
        EAcceleration.BA => Ease.InQuad, EAcceleration.BB => Ease.OutQuad, EAcceleration.BC => Ease.InOutQuad,
        EAcceleration.CA => Ease.InCubic, EAcceleration.CB => Ease.OutCubic, EAcceleration.CC => Ease.InOutCubic,
        EAcceleration.DA => Ease.InQuart, EAcceleration.DB => Ease.OutQuart, EAcceleration.DC => Ease.InOutQuart,
        EAcceleration.EA => Ease.InQuint, EAcceleration.EB => Ease.OutQuint, EAcceleration.EC => Ease.InOutQuint,
        EAcceleration.FA => Ease.InExpo, EAcceleration.FB => Ease.OutExpo, EAcceleration.FC => Ease.InOutExpo,
        EAcceleration.GA => Ease.InCirc, EAcceleration.GB => Ease.OutCirc, EAcceleration.GC => Ease.InOutCirc,
        EAcceleration.HA => Ease.InBack, EAcceleration.HB => Ease.OutBack, EAcceleration.HC => Ease.InOutBack,
        EAcceleration.IA => Ease.InElastic, EAcceleration.IB => Ease.OutElastic, EAcceleration.IC => Ease.InOutElastic,
        EAcceleration.JA => Ease.InBounce, EAcceleration.JB => Ease.OutBounce, EAcceleration.JC => Ease.InOutBounce,
        _ => Ease.Linear,
    };

    /// <summary>Sideways distance of a rolling move, by range.</summary>
    public static float MovementRound(MapAttribute mapAttribute) => mapAttribute.range switch
    {
        ERange.R1 => -1.0f,
        ERange.R2 => -0.5f,
        ERange.R3 => 3.5f,
        ERange.R4 => -0.5f,
        ERange.R5 => 0.5f,
        ERange.R6 => -6.0f,
        ERange.R7 => -7.0f,
        ERange.R8 => -8.0f,
        ERange.R9 => -6.5f,
        ERange.RM => -20.0f,
        _ => 0f,
    };

    /// <summary>Sideways distance of a touch-triggered move, by range.</summary>
    public static float MovementTouch(MapAttribute mapAttribute) => mapAttribute.range switch
    {
        ERange.R3 => 4.5f,
        ERange.R4 => 0.5f,
        ERange.R5 => 0.0f,
        ERange.R6 or ERange.R7 or ERange.R8 or ERange.R9 or ERange.RM => -16.0f,
        _ => 0f,
    };

    /// <summary>The signed sideways distance for the cell's movement: left-going moves as given, right-going ones mirrored.</summary>
    public static float MovementRoundRange(MapAttribute mapAttribute) => mapAttribute.movement switch
    {
        EMovement.RL => MovementRound(mapAttribute),
        EMovement.RR => -MovementRound(mapAttribute),
        EMovement.TL or EMovement.TB => MovementTouch(mapAttribute),
        EMovement.TR or EMovement.TF => -MovementTouch(mapAttribute),
        _ => 0f,
    };

    private static bool IsHammer(ETile tile) => tile >= ETile.XA && tile <= ETile.ZH;

    // 0 for A … 7 for H: the hammers come in rows of eight (XA…XH, YA…YH, ZA…ZH).
    private static int HammerLetter(ETile tile) => (tile - ETile.XA) % 8;
}
