using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;

namespace Zorvek.QBL01.Player;

/// <summary>
/// The ball's way from the start of the win to the end tile, when the player no longer steers it.
/// </summary>
public partial class PlayerController
{
    // Set when the centre line has no floor on the last rows: the ball follows the floor instead.
    private bool _finaleFollowsFloor;

    /// <summary>True while the win steers the ball along the floor because the centre line has none.</summary>
    public bool IsFinaleFollowingFloor => _finaleFollowsFloor;

    /// <summary>
    /// Starts the glide of the win: straight to the centre line over two rows where the floor lies there, as
    /// every shipped level has it; otherwise along the floor (see <see cref="FinaleGlide"/>).
    /// </summary>
    private void StartFinaleGlide()
    {
        var track = PlayHooks.Track;
        float z = Transform.Position.Z;
        if (track is null || FinaleGlide.CentreLineHolds(track, currIndexNode, z))
        {
            Transform.DoMoveZ(0f, GameConstance.SpeedPerUnit * FinaleGlide.GlideRows);
            return;
        }
        _finaleFollowsFloor = true;
        Log.Info(Name + ": the last rows have no floor on the centre line; the win follows the floor to the end");
    }

    /// <summary>One physics step of the followed way: the ball moves sideways towards the floor's best point.</summary>
    private void FollowFinaleFloor(float dt)
    {
        if (!_finaleFollowsFloor || mPlayerState != PlayerState.PrepareWin) return;
        var track = PlayHooks.Track;
        if (track is null) return;
        var p = Transform.Position;
        if (FinaleGlide.FollowTarget(track, Math.Max(0, currIndexNode - 1), p.X, p.Z) is not { } target) return;
        float rowSeconds = GameConstance.SpeedPerUnit * GameConstance.SizeOfPlatform;
        float step = rowSeconds > 0f ? FinaleGlide.FollowLanesPerRow / rowSeconds * dt : 0f;
        Transform.Position = new Vector3(p.X, p.Y, p.Z + Math.Clamp(target - p.Z, -step, step));
    }

    /// <summary>
    /// A ball that drops off the track after the win has started cannot be steered back, and a fall no longer
    /// ends the run: without this it would fall for ever, with no result and the win never booked. It takes
    /// its final flight from where it is instead.
    /// </summary>
    private void CatchFinaleDrop()
    {
        Log.Warning(Name + ": the ball left the floor during the win (row " + currIndexNode.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "); it flies off to the end from there");
        StartEndFlight();
    }
}
