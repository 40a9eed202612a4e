namespace Vexibeat.Track;

/// <summary>Where a relationship family starts the hammer or stomp its trigger cell holds.</summary>
public partial class TileHandler
{
    /// <summary>Starts this cell's striking (<paramref name="strike"/>) or swinging hammer, when it has one.</summary>
    public void StartHammer(bool strike)
    {
        if (strike) hammerStrike?.Handle();
        else hammerSwing?.Handle();
    }

    /// <summary>Starts this cell's stomp, when it has one.</summary>
    public void StartStomp() => stomp?.Handle();
}
