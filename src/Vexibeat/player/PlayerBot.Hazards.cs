using Vexibeat.Level;
using Vexibeat.Track.Floor;
using Zorvek.QBL01.Map;
using Zorvek.Utils;

namespace Vexibeat.Player;

/// <summary>
/// What the bot knows of the hazards: the floor cells a hazard can reach beyond its own. A striking hammer's
/// head lands the arm's length away in its direction, a swinging hammer's wide head sweeps its lane (and the
/// lanes beside it for the long heads) a couple of rows either side, a wall's beam crosses the cells between
/// its posts. Those cells count as not standable, whatever the time: a hammer's strike or a beam is deadly
/// for longer than the ball needs to cross a row, so the bot plans its line round them.
/// </summary>
public sealed partial class PlayerBot
{
    /// <summary>How far (rows or lanes) a hazard reaches beyond its own cell at most.</summary>
    public const int HazardReach = 3;

    /// <summary>Longest wall the bot looks along for a beam over a cell.</summary>
    public const int WallReach = 12;

    /// <summary>True when a hazard other than the cell's own tile can hit a ball on <paramref name="block"/>.</summary>
    private bool InHazardReach(IPlayBlock block)
    {
        var track = _track();
        if (track is null) return false;
        int row = block.IndexNode, lane = block.IndexOfBlock;
        for (int dr = -HazardReach; dr <= HazardReach; dr++)
            for (int dl = -HazardReach; dl <= HazardReach; dl++)
            {
                if (dr == 0 && dl == 0) continue;
                if (track.GetBlock(row + dr, lane + dl)?.Attribute is not { isEmpty: false } att) continue;
                if (Reaches(att.tile, -dr, -dl)) return true;
            }
        return InWallBeam(row, lane);
    }

    /// <summary>
    /// True when the hazard tile <paramref name="tile"/> reaches the cell <paramref name="rows"/> ahead and
    /// <paramref name="lanes"/> to the left of its own.
    /// </summary>
    public static bool Reaches(ETile tile, int rows, int lanes)
    {
        if (!Utils.IsHammerStrikeTile(tile) && !Utils.IsHammerSwingTile(tile)) return false;
        var (kind, _) = HammerItem.Decode(tile);
        float length = HammerItem.Lenght(tile);
        int reach = (int)MathF.Ceiling(length);
        switch (kind)
        {
            case 0: return lanes == 0 && rows >= 1 && rows <= reach;    // A: forward
            case 1: return lanes == 0 && rows <= -1 && rows >= -reach;  // B: back
            case 4: return rows == 0 && lanes <= -1 && lanes >= -reach; // E: towards lower lanes
            case 5: return rows == 0 && lanes >= 1 && lanes <= reach;   // F: towards higher lanes
            default:
                // A swinging head sweeps its lane near the bottom of its turn, as wide as its length.
                float halfWidth = HazardTemplates.SwingHeadWidth * length * 0.5f + SkinTemplates.BallRadius;
                return Math.Abs(rows) <= 2 && Math.Abs(lanes) < halfWidth;
        }
    }

    /// <summary>True when a wall's beam runs over (<paramref name="row"/>, <paramref name="lane"/>).</summary>
    private static bool InWallBeam(int row, int lane)
    {
        var ends = WallEnds();
        if (ends is null || ends.Count == 0) return false;
        for (int k = 1; k <= WallReach; k++)
        {
            // The beam goes from the end post back to the start post: look for an end post ahead or to the left.
            if (ends.TryGetValue((row + k, lane), out var v) && v.dir == EWallDirection.Vertical && v.leght >= k) return true;
            if (ends.TryGetValue((row, lane + k), out var h) && h.dir == EWallDirection.Horizontal && h.leght >= k) return true;
        }
        return false;
    }

    // The compiler files walls under text cell keys; the bot asks about many cells every frame, so it keeps the
    // end posts by number, made again whenever a compile hands out a new wall table.
    private static Dictionary<string, WallItemData>? s_wallsSeen;
    private static readonly Dictionary<(int Row, int Lane), WallItemData> s_wallEnds = new();

    private static Dictionary<(int Row, int Lane), WallItemData>? WallEnds()
    {
        var walls = FloorServices.Map?.dicWallStatic;
        if (walls is null) return null;
        if (!ReferenceEquals(walls, s_wallsSeen))
        {
            s_wallsSeen = walls;
            s_wallEnds.Clear();
            foreach (var (key, wall) in walls)
            {
                if (wall.type != EWallType.End) continue;
                int cut = key.IndexOf('_', 1);
                if (cut > 0
                    && int.TryParse(key.AsSpan(0, cut), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int r)
                    && int.TryParse(key.AsSpan(cut + 1), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int l))
                    s_wallEnds[(r, l)] = wall;
            }
        }
        return s_wallEnds;
    }
}
