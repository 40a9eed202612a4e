using Vexibeat.Level;

namespace Vexibeat.Player;

/// <summary>
/// The way the ball takes, without the player, from the start of the win to the end tile. The win glides it
/// to the centre line; a level whose last notes lie to one side (a road that drifts, a split ending) has no
/// floor there, so the ball would roll off into the void with its controls gone. Such a finale is followed
/// along its floor instead: every physics step the ball heads for the point nearest the centre line that
/// stays on the floor under it and on the rows just ahead.
/// </summary>
public static class FinaleGlide
{
    /// <summary>Rows ahead of the ball whose floor the followed way keeps to.</summary>
    public const int FollowLookAhead = 6;

    /// <summary>How fast the followed way moves the ball sideways, in lanes per row.</summary>
    public const float FollowLanesPerRow = 1.5f;

    /// <summary>How many rows the straight glide to the centre line takes.</summary>
    public const float GlideRows = 2f;

    /// <summary>Rows searched for the end tile before the last live row counts as the end.</summary>
    private const int EndSearchRows = 200;

    /// <summary>
    /// True when the straight glide from <paramref name="z"/> to the centre line, starting on row
    /// <paramref name="fromRow"/>, has floor under it on every row up to the end tile. Rows with no floor at all
    /// (a gap a jump clears) do not count against it.
    /// </summary>
    public static bool CentreLineHolds(IPlayTrack track, int fromRow, float z)
    {
        int end = EndRow(track, fromRow);
        for (int r = fromRow; r <= end; r++)
        {
            if (!HasFloor(track, r)) continue;
            float t = Math.Clamp((r - fromRow) / GlideRows, 0f, 1f);
            float zr = z + (0f - z) * t;
            if (!FloorUnder(track, r, zr)) return false;
        }
        return true;
    }

    /// <summary>
    /// Where the ball at (<paramref name="x"/>, <paramref name="z"/>) should head for: the point nearest to the
    /// centre line inside the floor that carries on under it for the next rows; null when there is no floor
    /// under it or ahead.
    /// </summary>
    public static float? FollowTarget(IPlayTrack track, int fromRow, float x, float z)
    {
        int here = RowAt(track, fromRow, x);
        if (here < 0) return null;
        // A row with no floor (the ball is flying over it) hands over to the first row ahead that has some.
        int first = here;
        while (first < here + FollowLookAhead && !HasFloor(track, first) && track.GetNodeByIndex(first + 1) is not null) first++;
        if (NearestRun(track, first, z) is not { } corridor) return null;
        float lo = corridor.Lo, hi = corridor.Hi;
        for (int r = first + 1; r <= first + FollowLookAhead; r++)
        {
            if (track.GetNodeByIndex(r) is null) break;
            if (!HasFloor(track, r)) continue;
            if (OverlappingRun(track, r, lo, hi) is not { } next) break;
            float nlo = MathF.Max(lo, next.Lo), nhi = MathF.Min(hi, next.Hi);
            // Floor that only touches at a seam carries the ball across, not along: the way turns there.
            if (nhi - nlo < 0.01f) break;
            lo = nlo;
            hi = nhi;
        }
        float margin = MathF.Min(SkinTemplates.BallRadius + 0.05f, (hi - lo) * 0.5f);
        return Math.Clamp(0f, lo + margin, hi - margin);
    }

    /// <summary>The row of the end tile at or after <paramref name="fromRow"/>, or the last live row when none is built.</summary>
    public static int EndRow(IPlayTrack track, int fromRow)
    {
        int last = fromRow;
        for (int r = fromRow; r < fromRow + EndSearchRows; r++)
        {
            if (track.GetNodeByIndex(r) is null) break;
            last = r;
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
                if (track.GetBlock(r, lane)?.Attribute is { isEmpty: false, tile: ETile.JE }) return r;
        }
        return last;
    }

    /// <summary>The live row whose length holds <paramref name="x"/>, searching from <paramref name="fromRow"/>; -1 when none.</summary>
    public static int RowAt(IPlayTrack track, int fromRow, float x)
    {
        float half = GameConstance.SizeOfPlatform * 0.5f;
        int last = -1;
        for (int r = Math.Max(0, fromRow); r < fromRow + 64; r++)
        {
            var node = track.GetNodeByIndex(r);
            if (node is null) { if (last >= 0) break; continue; }
            last = r;
            if (x <= node.Transform.Position.X + half) return r;
        }
        return last;
    }

    private static bool Standable(IPlayBlock? block)
        => block?.Attribute is { isEmpty: false } att && PlayerBot.DefaultStandable(att.tile);

    private static bool HasFloor(IPlayTrack track, int row)
    {
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            if (Standable(track.GetBlock(row, lane))) return true;
        return false;
    }

    // A lane's cell is one unit wide around its middle; a ball on the seam between two rests on either.
    private static bool FloorUnder(IPlayTrack track, int row, float z)
    {
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
        {
            var block = track.GetBlock(row, lane);
            if (Standable(block) && MathF.Abs(block!.Transform.Position.Z - z) <= 0.5f + 1e-3f) return true;
        }
        return false;
    }

    /// <summary>The stretches of touching standable cells of <paramref name="row"/>, as world z edges, low to high.</summary>
    private static List<(float Lo, float Hi)> Runs(IPlayTrack track, int row)
    {
        var cells = new List<float>();
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
        {
            var block = track.GetBlock(row, lane);
            if (Standable(block)) cells.Add(block!.Transform.Position.Z);
        }
        cells.Sort();
        var runs = new List<(float Lo, float Hi)>();
        foreach (float cz in cells)
        {
            if (runs.Count > 0 && cz - 0.5f <= runs[^1].Hi + 0.01f) runs[^1] = (runs[^1].Lo, MathF.Max(runs[^1].Hi, cz + 0.5f));
            else runs.Add((cz - 0.5f, cz + 0.5f));
        }
        return runs;
    }

    private static (float Lo, float Hi)? NearestRun(IPlayTrack track, int row, float z)
    {
        (float Lo, float Hi)? best = null;
        float bestGap = float.MaxValue;
        foreach (var run in Runs(track, row))
        {
            float gap = z < run.Lo ? run.Lo - z : z > run.Hi ? z - run.Hi : 0f;
            if (gap < bestGap) { bestGap = gap; best = run; }
        }
        return best;
    }

    // Of the stretches of the next row that the way can roll onto, the one reaching nearest the centre line.
    private static (float Lo, float Hi)? OverlappingRun(IPlayTrack track, int row, float lo, float hi)
    {
        (float Lo, float Hi)? best = null;
        float bestGap = float.MaxValue;
        foreach (var run in Runs(track, row))
        {
            if (run.Hi < lo || run.Lo > hi) continue;
            float gap = run.Lo > 0f ? run.Lo : run.Hi < 0f ? -run.Hi : 0f;
            if (gap < bestGap) { bestGap = gap; best = run; }
        }
        return best;
    }
}
