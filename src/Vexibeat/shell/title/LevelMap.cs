using Vexibeat.Content;
using Vexibeat.Level;
using Vexibeat.Profile;

namespace Vexibeat.Shell;

/// <summary>
/// The rules of the level map that do not need a screen: which places of a map row are set, where the map
/// opens, which song a row shows, which songs are not out yet, and how a locked song tells the player what
/// is missing. The title scene's components draw what these decide.
/// </summary>
public static class LevelMap
{
    /// <summary>Orders from here on are shown on the map as "?" and cannot be played or heard.</summary>
    public const int FirstComingSoonOrder = GameConstance.NumOfSongsRelease / 2;

    public const int Empty = -1;

    public static bool IsSet(int order) => order >= 0;

    /// <summary>The song orders of a row's set places, left, middle, right.</summary>
    public static List<int> Places(ConfigMenuItems row)
    {
        var list = new List<int>(3);
        if (IsSet(row.M2)) list.Add(row.M2);
        if (IsSet(row.M3)) list.Add(row.M3);
        if (IsSet(row.M4)) list.Add(row.M4);
        return list;
    }

    /// <summary>The number of set places of row <paramref name="i"/>; 0 outside the table.</summary>
    public static int StepPointCount(IReadOnlyList<ConfigMenuItems> rows, int i)
        => i < 0 || i >= rows.Count ? 0 : Places(rows[i]).Count;

    public static bool IsCommingSoonLevel(int sort) => sort >= FirstComingSoonOrder;

    /// <summary>
    /// Where the map opens: the last row (scanning right to left within it) that holds a song with a star;
    /// row 0 and order 0 for a player who has none.
    /// </summary>
    public static (int Row, int Order) StartingRow(IReadOnlyList<ConfigMenuItems> rows, IReadOnlyList<PlayerSongsInfomation> statuses)
    {
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            foreach (int order in new[] { rows[i].M4, rows[i].M3, rows[i].M2 })
            {
                if (!IsSet(order)) continue;
                var status = FindStatus(statuses, order);
                if (status is not null && status.star > 0) return (i, order);
            }
        }
        return (0, 0);
    }

    /// <summary>
    /// The song a row shows when the map arrives on it: the one asked for; else the right-hand song when the
    /// row before showed its right-hand song and this row has one; else the left, middle or right song.
    /// </summary>
    public static int ShownOrder(IReadOnlyList<ConfigMenuItems> rows, int row, int targetLevel, int previousRow, int previousOrder)
    {
        if (targetLevel != -1) return targetLevel;
        if (row < 0 || row >= rows.Count) return 0;
        var next = rows[row];
        if (previousRow >= 0 && previousRow < rows.Count && rows[previousRow].M4 == previousOrder && IsSet(previousOrder)
            && IsSet(next.M4))
            return next.M4;
        if (IsSet(next.M2)) return next.M2;
        if (IsSet(next.M3)) return next.M3;
        if (IsSet(next.M4)) return next.M4;
        return 0;
    }

    /// <summary>
    /// Which places of the next row a place of this row leads to, as place indices into
    /// <see cref="Places"/> of the next row: a lone point fans out to all, points meeting a lone point join
    /// it, and otherwise left goes left (or middle), middle goes middle, right goes right (or middle).
    /// </summary>
    public static List<int> LinkTargets(ConfigMenuItems row, ConfigMenuItems next, int place)
    {
        var targets = new List<int>();
        var here = Places(row);
        var there = Places(next);
        if (there.Count == 0 || place < 0 || place >= here.Count) return targets;
        if (here.Count == 1)
        {
            for (int k = 0; k < there.Count; k++) targets.Add(k);
            return targets;
        }
        if (there.Count == 1)
        {
            targets.Add(0);
            return targets;
        }
        int order = here[place];
        int column = order == row.M2 ? 2 : order == row.M3 ? 3 : 4;
        int target = column switch
        {
            2 => IsSet(next.M2) ? next.M2 : IsSet(next.M3) ? next.M3 : Empty,
            3 => IsSet(next.M3) ? next.M3 : Empty,
            _ => IsSet(next.M4) ? next.M4 : IsSet(next.M3) ? next.M3 : Empty,
        };
        if (IsSet(target)) targets.Add(there.IndexOf(target));
        return targets;
    }

    /// <summary>The unlock bar's share: the stars the player has over the stars the song asks for; full when it asks for none.</summary>
    public static float UnlockFill(int totalStars, int unlockCondition)
        => unlockCondition <= 0 ? 1f : Math.Clamp(totalStars / (float)unlockCondition, 0f, 1f);

    /// <summary>What stops a locked song from opening: too few stars (the requirement is shown), or the song before it not won yet.</summary>
    public static bool NeedsStars(int totalStars, int unlockCondition) => totalStars < unlockCondition;

    public static PlayerSongsInfomation? FindStatus(IReadOnlyList<PlayerSongsInfomation> statuses, int order)
    {
        for (int i = 0; i < statuses.Count; i++)
            if (statuses[i].Order == order) return statuses[i];
        return null;
    }
}
