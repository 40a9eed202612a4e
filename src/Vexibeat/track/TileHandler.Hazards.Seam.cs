using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Track;

/// <summary>
/// Where a relationship family starts the hammer or stomp its trigger cell holds. The hazards replace these
/// bodies; until then the family's call is only logged, so a level that asks for it still plays.
/// </summary>
public partial class TileHandler
{
    /// <summary>Starts this cell's striking (<paramref name="strike"/>) or swinging hammer.</summary>
    public void StartHammer(bool strike)
        => Log.Info($"TileHandler: cell {MapCellKey.Of(IndexNode, IndexBlock)} would start its {(strike ? "striking" : "swinging")} hammer (not yet)");

    /// <summary>Starts this cell's stomp.</summary>
    public void StartStomp()
        => Log.Info($"TileHandler: cell {MapCellKey.Of(IndexNode, IndexBlock)} would start its stomp (not yet)");
}
