using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Track;
using Zorvek.QBL01.Player;

namespace Zorvek.QBL01.Map;

/// <summary>What the track items reach outside themselves: the live track, the ball that touched them, the run state and the HUD.</summary>
internal static class ItemLinks
{
    /// <summary>The live rows and cells; null when no play scene is built.</summary>
    public static IPlayTrack? Track => PlayHooks.Track;

    public static IRunState Run => PlayHooks.RunState;

    public static ITrackHud Hud => TrackServices.Hud;

    /// <summary>The ball behind a collider tagged "Player", or null for anything else (a stand-in ball has no outcomes).</summary>
    public static PlayerController? Ball(Collider other)
        => other.CompareTag(Vexibeat.Level.GameConstance.PlayerTag) ? other.GameObject.GetComponentInParent<PlayerController>() : null;

    /// <summary>True for the collider tagged "Player", whatever ball it belongs to.</summary>
    public static bool IsPlayer(Collider other) => other.CompareTag(Vexibeat.Level.GameConstance.PlayerTag);
}
