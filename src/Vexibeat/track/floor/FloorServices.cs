using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Track.Floor;

/// <summary>
/// What the floor reads from the rest of the track: the compiled level, the live cells and the pool. They live
/// in the current world's services, so a new world (a new play scene, a test) starts without stale ones.
/// </summary>
public static class FloorServices
{
    public static ParseDataManager? Map
    {
        get => World.Current.Services.Get<MapHolder>()?.Map;
        set => World.Current.Services.Set(new MapHolder(value));
    }

    public static IFloorCells? Cells
    {
        get => World.Current.Services.Get<IFloorCells>();
        set { if (value is not null) World.Current.Services.Set(value); }
    }

    public static IFloorPool Pool
    {
        get
        {
            var p = World.Current.Services.Get<IFloorPool>();
            if (p is null) World.Current.Services.Set(p = new FloorJumpPool());
            return p;
        }
        set => World.Current.Services.Set(value);
    }

    private sealed record MapHolder(ParseDataManager? Map);
}
