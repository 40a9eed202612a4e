using Vexibeat.Level;
using Vexibeat.Track;
using Zorvek.Utils;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The grouping shared by the active and the static arrows: the arrow cells of one row split into runs of
/// touching cells, each run keyed in lane order, and the runs of every placed row kept until the ball lights them.
/// </summary>
internal static class ArrowGroups
{
    /// <summary>
    /// Groups the arrow cells of row <paramref name="indexNode"/> into <paramref name="groups"/> (cleared first):
    /// lanes walked from the lowest, a cell that is not an arrow (or a missing cell) ends a run, and, when
    /// <paramref name="byRelationship"/>, so does a change to a relationship of another group.
    /// </summary>
    public static void Build(Vexibeat.Player.IPlayTrack track, int indexNode, Func<ETile, bool> isArrow, bool byRelationship, Dictionary<int, List<int>> groups)
    {
        groups.Clear();
        int key = 0;
        RelationShip? previous = null;
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
        {
            var att = track.GetBlock(indexNode, lane)?.Attribute;
            if (att is { isEmpty: false } a && isArrow(a.tile))
            {
                if (byRelationship && previous is not null && !Zorvek.Utils.Utils.IsSameGroup(a.relationship, previous)) key++;
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
                list.Add(lane);
            }
            else if (groups.Count > 0 && groups.ContainsKey(key)) key++;
            previous = att?.relationship ?? RelationShip.Empty;
        }
    }

    /// <summary>The group of <paramref name="groups"/> holding <paramref name="indexBlock"/>, or null.</summary>
    public static List<int>? GroupOf(Dictionary<int, List<int>>? groups, int indexBlock)
    {
        if (groups is null) return null;
        foreach (var list in groups.Values)
            if (list.Contains(indexBlock)) return list;
        return null;
    }
}

