using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track.Floor;

namespace Vexibeat.Player;

/// <summary>
/// Keeps the play scene's look in step with the level: the floor's row seams follow the row length, which the
/// tempo set-up writes after the scene is built (a song with a new tempo has longer rows).
/// </summary>
public sealed class PlayLook : Behaviour
{
    protected override void LateUpdate() => FloorMaterials.Current.FitRows(GameConstance.SizeOfPlatform);
}
