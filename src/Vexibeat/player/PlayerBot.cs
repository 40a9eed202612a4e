using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Zorvek.QBL01.Player;
using Zorvek.Utils;

namespace Vexibeat.Player;

/// <summary>
/// A headless auto-player for tests and demos. It plays through the same finger a person uses: it presses
/// the primary pointer to start the run and then drags it sideways, so steering goes through the touch
/// gestures, the sensitivity and the interface scale like a real drag. Each frame it looks at the row the
/// ball will be over next (where it lands, when airborne), picks the standable cell nearest to the ball
/// that also carries on for a few rows, and drags towards the middle of that cell at a bounded speed. A star
/// in the rows ahead draws it aside when a detour planned step by step (see <c>Detour</c>) takes the star and
/// gets back over plain floor; afterwards it steers back to the line it left.
/// </summary>
public sealed partial class PlayerBot
{
    /// <summary>Rows after the target row that a good lane should still have floor on.</summary>
    public const int LaneLookAhead = 3;

    private readonly PlayerController _player;
    private readonly Func<IPlayTrack?> _track;
    private bool _pressed;

    /// <param name="track">The track, asked for every frame (a scene reload brings a new one).</param>
    public PlayerBot(PlayerController player, Func<IPlayTrack?> track)
    {
        _player = player;
        _track = track;
    }

    /// <summary>How far ahead (in seconds of rolling) a grounded ball looks for its next cell.</summary>
    public float LookAheadSeconds { get; set; } = 0.3f;

    /// <summary>Fastest sideways move the bot drags for, in units per second.</summary>
    public float MaxSteerSpeed { get; set; } = 10f;

    /// <summary>Where the finger goes down: the middle of the screen, clear of the HUD's buttons.</summary>
    public Vector2? PressPoint { get; set; }

    /// <summary>Which tiles the ball may roll over.</summary>
    public Func<ETile, bool> IsStandable { get; set; } = DefaultStandable;

    /// <summary>The lateral position steered for in the last frame (NaN before the first choice).</summary>
    public float TargetZ { get; private set; } = float.NaN;

    /// <summary>Rows ahead of the ball in which the bot looks for a star to take.</summary>
    public const int StarLookAhead = 12;

    /// <summary>
    /// How far the ball's middle may pass beside a star's middle and still take it (its box is 0.8 wide, the
    /// ball 0.89: 0.85 touches; this keeps clear of the edge), and half the box along the track.
    /// </summary>
    public const float StarReach = 0.5f;
    public const float StarBoxHalf = 0.4f;

    /// <summary>The share of the steering speed a detour for a star counts on, so a late start still arrives.</summary>
    public const float StarSteerShare = 0.6f;

    /// <summary>Lateral middle of the star the bot is going for in the last frame; NaN when none.</summary>
    public float StarZ { get; private set; } = float.NaN;

    // The line the bot left for a star, to come back to, and the row after which it stops trying; NaN: no detour.
    private float _homeZ = float.NaN;
    private int _homeUntilRow;
    // The star last reached, so the bot turns back at once even before (or without) the track booking it.
    private (int Row, float Z)? _done;

    /// <summary>
    /// Floors, jumps, arrows, stars, portals, markers: anything but walls, lasers, hammers, stomps, the sides
    /// along the edges (a bounce side throws the ball back, a portal side carries it across: the bot only
    /// steers into one on purpose).
    /// </summary>
    public static bool DefaultStandable(ETile tile) => tile switch
    {
        ETile.WS or ETile.WR => false,
        ETile.SN or ETile.SB or ETile.SL or ETile.SR => false,
        >= ETile.LL and <= ETile.LB4 => false,
        >= ETile.XA and <= ETile.ZH => false,
        ETile.SF or ETile.SC => false,
        _ => true,
    };

    /// <summary>Sets this frame's finger; call before the engine frame (the headless host's BeforeFrame).</summary>
    public void Drive(InputState input, float frameSeconds)
    {
        if (!EngineObject.IsLive(_player)) return;
        var press = PressPoint ?? input.ScreenSize * 0.5f + new Vector2(0f, input.ScreenSize.Y * 0.15f);
        switch (_player.PlayerState)
        {
            case PlayerState.Prepare:
                // A new run (a restart reuses the bot): its rows are numbered afresh.
                _done = null;
                _homeZ = float.NaN;
                if (!_pressed) { input.SetPointer(press, true); _pressed = true; }
                else { input.SetPointer(press, false); _pressed = false; }
                return;
            case PlayerState.Live:
                break;
            default:
                if (input.PointerHeld) input.SetPointer(input.PointerPosition, false);
                _pressed = false;
                return;
        }
        if (!input.PointerHeld)
        {
            // A fresh finger: the press frame carries no drag, so nothing is lost.
            input.SetPointer(press, true);
            _pressed = true;
            return;
        }

        var track = _track();
        if (track is null) return;
        float? target = ChooseTargetZ(track);
        if (target is not { } z) return;
        TargetZ = z;
        float dz = z - _player.Transform.Position.Z;
        float step = MaxSteerSpeed * frameSeconds;
        dz = Math.Clamp(dz, -step, step);
        // The ball moves by -dx / division × ratio / scale: invert that for the drag that moves it by dz.
        float scale = PlayHooks.Dialogs.GetScaleUI(true);
        if (!(scale > 0f)) scale = 1f;
        float ratio = _player.horizontalSpeedRatio != 0f ? _player.horizontalSpeedRatio : 1f;
        float dx = -dz * _player.horizontalSpeedDivision * scale / ratio;
        input.SetPointer(input.PointerPosition + new Vector2(dx, 0f), true);
    }

    /// <summary>
    /// The lateral position to steer for, or null when no row ahead has floor. It is the middle of the
    /// chosen cell of the row ahead, held inside the floor the ball rolls on now (and, near the end of its
    /// row, inside the part that carries on into the next), so a bend is taken lane by lane, not cut.
    /// </summary>
    public float? ChooseTargetZ(IPlayTrack track)
    {
        var p = _player.Transform.Position;
        int from = Math.Max(0, _player.currIndexNode - 1);
        int row = RowAt(track, from, AimX(p));
        if (row < 0) return null;
        float? target = null;
        // A row without floor under the aim point (a gap a jump clears) hands over to the next one with some.
        for (int r = row; r < row + 8 && target is null; r++) target = BestLane(track, r, p.Z);
        if (target is not { } z || !_player.IsPlayerInGround) return target;

        int here = RowAt(track, from, p.X);
        if (here < 0 || Run(track, here, p.Z) is not { } run) return z;
        // The floor goes on only across the track: a portal side at the edge of this stretch carries the ball there.
        if ((z > run.Hi || z < run.Lo) && PortalSideTowards(track, here, run, z > run.Hi) is { } side) return side;
        z = StarDetour(track, row, here, p, z);
        var node = track.GetNodeByIndex(here);
        float rowEnd = (node?.Transform.Position.X ?? p.X) + GameConstance.SizeOfPlatform * 0.5f;
        if (rowEnd - p.X < GameConstance.SizeOfPlatform * 0.45f
            && Run(track, here + 1, Math.Clamp(z, run.Lo, run.Hi)) is { } next && next.Lo < run.Hi && next.Hi > run.Lo)
            run = (Math.Max(run.Lo, next.Lo), Math.Min(run.Hi, next.Hi));
        float margin = SkinTemplates.BallRadius + 0.05f;
        return run.Hi - run.Lo < 2f * margin ? (run.Lo + run.Hi) * 0.5f : Math.Clamp(z, run.Lo + margin, run.Hi - margin);
    }

    /// <summary>
    /// The star to go for instead of <paramref name="safe"/>, or, once one is taken or passed, the way back to
    /// the line the bot left for it; <paramref name="safe"/> when there is neither.
    /// </summary>
    private float StarDetour(IPlayTrack track, int aimRow, int here, Vector3 p, float safe)
    {
        if (_player.IsDisableControl())
        {
            _homeZ = float.NaN;
            return safe;
        }
        float home = float.IsNaN(_homeZ) ? safe : _homeZ;
        if (FindStar(track, here, p, home) is { } star)
        {
            _homeZ = home;
            _homeUntilRow = star.Row + StarLookAhead;
            StarZ = star.Z;
            return star.Aim;
        }
        StarZ = float.NaN;
        if (float.IsNaN(_homeZ)) return safe;
        // Back towards the line the bot left: the good lane nearest to it rather than the one nearest the ball,
        // which after a star at the edge would be the edge.
        float? back = null;
        for (int r = aimRow; r < aimRow + 8 && back is null; r++) back = BestLane(track, r, _homeZ);
        if (back is not { } z || here > _homeUntilRow || MathF.Abs(z - p.Z) < 0.05f)
        {
            _homeZ = float.NaN;
            return back ?? safe;
        }
        return z;
    }

    /// <summary>
    /// The first star in the rows ahead that the bot can take and come back from safely, with the lateral
    /// position to steer for; null when there is none. Each candidate is flown through <see cref="Detour"/>.
    /// </summary>
    private (int Row, float Z, float Aim)? FindStar(IPlayTrack track, int here, Vector3 p, float home)
    {
        float speed = _player.forwardSpeed;
        if (!(speed > 0f)) return null;
        float margin = SkinTemplates.BallRadius + 0.05f;
        var runs = new Dictionary<int, List<(float Lo, float Hi)>>();
        for (int r = here; r <= here + StarLookAhead; r++)
        {
            var node = track.GetNodeByIndex(r);
            if (node is null) break;
            float sx = node.Transform.Position.X;
            if (p.X > sx + StarBoxHalf || PlayHooks.RunState.IsStarHit(node.NodeNumber)) continue;
            foreach (float sz in StarsOf(track, r))
            {
                // Done with once the ball is sure to touch it, as in the detour's plan (the track may book it a moment later).
                if (Takes(p.X, p.Z, sx, sz)) _done = (r, sz);
                if (_done is { } done && done.Row == r && MathF.Abs(done.Z - sz) < 0.01f) continue;
                if (NearestRun(PlainRuns(track, r, runs), sz) is not { } run || sz < run.Lo || sz > run.Hi) continue;
                float aim = run.Hi - run.Lo < 2f * margin ? (run.Lo + run.Hi) * 0.5f : Math.Clamp(sz, run.Lo + margin, run.Hi - margin);
                if (MathF.Abs(aim - sz) > StarReach * 0.5f) continue;
                if (Detour(track, here, p, sx, sz, aim, home, speed, runs)) return (r, sz, aim);
            }
        }
        return null;
    }

    /// <summary>
    /// Rolls the ball ahead in thought the way the bot steers it: towards <paramref name="aim"/> until the star
    /// is taken or passed, then back to <paramref name="home"/>, at a share of the steering speed, held inside
    /// the floor under it and, near the end of a row, inside the part that carries on. True when it takes the
    /// star and gets back to the line with its middle and its front over plain floor all along (no hole,
    /// hazard, jump, portal or active arrow: those change the ball's way).
    /// </summary>
    private bool Detour(IPlayTrack track, int here, Vector3 p, float starX, float starZ, float aim, float home,
        float speed, Dictionary<int, List<(float Lo, float Hi)>> runs)
    {
        const float dx = 0.05f;
        // The middle may stray this much towards an edge while a row's end holds it in (the bot's own margin
        // is kept when the ball rolls steadily).
        const float slack = 0.1f;
        float size = GameConstance.SizeOfPlatform;
        float margin = SkinTemplates.BallRadius + 0.05f;
        float lateral = MaxSteerSpeed * StarSteerShare / speed * dx;
        float x = p.X, z = p.Z;
        bool taken = false;
        int row = here;
        // A way back that takes longer than the look-ahead is no way back.
        float giveUpX = starX + StarLookAhead * size;
        while (x < giveUpX)
        {
            // The rows under the ball's middle and under its front.
            if (!RowOf(track, ref row, x, size, out float rowX)) return false;
            int front = row;
            if (!RowOf(track, ref front, x + SkinTemplates.BallRadius, size, out _)) return false;
            if (!Holds(PlainRuns(track, row, runs), z, margin - slack) || !Holds(PlainRuns(track, front, runs), z, margin - slack)) return false;

            bool back = taken || x > starX + StarBoxHalf;
            if (!taken && x > starX + StarBoxHalf) return false;
            float goal = aim;
            if (back)
            {
                // Home as the bot steers for it: the floor nearest to it in the row it looks at.
                int ahead = row;
                if (!RowOf(track, ref ahead, x + speed * LookAheadSeconds + SkinTemplates.BallRadius, size, out _)) return false;
                goal = NearestRun(PlainRuns(track, ahead, runs), home) is { } road
                    ? (road.Hi - road.Lo < 2f * margin ? (road.Lo + road.Hi) * 0.5f : Math.Clamp(home, road.Lo + margin, road.Hi - margin))
                    : home;
                // Back on the line: from here on the bot steers as it would have without the star.
                if (MathF.Abs(z - goal) < 0.05f) return true;
            }
            var run = NearestRun(PlainRuns(track, row, runs), z)!.Value;
            float lo = run.Lo, hi = run.Hi;
            if (rowX + size * 0.5f - x < size * 0.45f
                && NearestRun(PlainRuns(track, row + 1, runs), Math.Clamp(goal, lo, hi)) is { } next && next.Lo < hi && next.Hi > lo)
            {
                lo = MathF.Max(lo, next.Lo);
                hi = MathF.Min(hi, next.Hi);
            }
            float target = hi - lo < 2f * margin ? (lo + hi) * 0.5f : Math.Clamp(goal, lo + margin, hi - margin);
            z += Math.Clamp(target - z, -lateral, lateral);
            x += dx;
            if (!taken) taken = Takes(x, z, starX, starZ);
        }
        return false;
    }

    /// <summary>True when a ball with its middle at (<paramref name="x"/>, <paramref name="z"/>) is sure to touch the star there.</summary>
    private static bool Takes(float x, float z, float starX, float starZ)
        => MathF.Abs(x - starX) <= StarBoxHalf && MathF.Abs(z - starZ) <= StarReach;

    /// <summary>Moves <paramref name="row"/> on to the row whose length holds <paramref name="x"/>; false when that row is not live.</summary>
    private static bool RowOf(IPlayTrack track, ref int row, float x, float size, out float rowX)
    {
        for (int guard = 0; guard < 64; guard++)
        {
            var node = track.GetNodeByIndex(row);
            if (node is null) break;
            rowX = node.Transform.Position.X;
            if (x <= rowX + size * 0.5f) return true;
            row++;
        }
        rowX = 0f;
        return false;
    }

    /// <summary>True when <paramref name="z"/> lies inside one of <paramref name="runs"/>, at least <paramref name="inset"/> from its edges.</summary>
    private static bool Holds(List<(float Lo, float Hi)> runs, float z, float inset)
    {
        foreach (var (lo, hi) in runs)
        {
            float d = MathF.Min(inset, (hi - lo) * 0.5f);
            if (z >= lo + d - 0.001f && z <= hi - d + 0.001f) return true;
        }
        return false;
    }

    private static (float Lo, float Hi)? NearestRun(List<(float Lo, float Hi)> runs, float z)
    {
        (float Lo, float Hi)? best = null;
        float bestGap = float.MaxValue;
        foreach (var run in runs)
        {
            float gap = z < run.Lo ? run.Lo - z : z > run.Hi ? z - run.Hi : 0f;
            if (gap < bestGap) { bestGap = gap; best = run; }
        }
        return best;
    }

    /// <summary>The stretches of touching cells of <paramref name="row"/> a detour may use: standable and plain (see <see cref="Detour"/>).</summary>
    private List<(float Lo, float Hi)> PlainRuns(IPlayTrack track, int row, Dictionary<int, List<(float Lo, float Hi)>> cache)
    {
        if (cache.TryGetValue(row, out var known)) return known;
        var runs = new List<(float Lo, float Hi)>();
        float lo = float.NaN, hi = float.NaN;
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane + 1; lane++)
        {
            var block = lane <= GameConstance.LastLane ? track.GetBlock(row, lane) : null;
            if (Standable(block) && block!.Attribute is { } att
                && !Utils.IsJumpTile(att.tile) && att.tile != ETile.PO && !Utils.IsArrowActivedTile(att.tile))
            {
                float cz = CellZ(block);
                if (!float.IsNaN(hi) && cz - 0.5f > hi + 0.01f)
                {
                    runs.Add((lo, hi));
                    lo = float.NaN;
                }
                if (float.IsNaN(lo)) lo = cz - 0.5f;
                hi = cz + 0.5f;
                continue;
            }
            if (!float.IsNaN(lo)) runs.Add((lo, hi));
            lo = hi = float.NaN;
        }
        cache[row] = runs;
        return runs;
    }

    /// <summary>The lateral middles of the stars of <paramref name="row"/>: a star cell's own, or a group's (3A with 3B …) once.</summary>
    private List<float> StarsOf(IPlayTrack track, int row)
    {
        var stars = new List<float>();
        List<string>? groups = null;
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
        {
            if (track.GetBlock(row, lane) is not { Attribute: { isEmpty: false, tile: ETile.ST } att } block) continue;
            string group = att.relationship.fistChar;
            if (!int.TryParse(group, out _))
            {
                stars.Add(CellZ(block));
                continue;
            }
            groups ??= new List<string>();
            if (groups.Contains(group)) continue;
            groups.Add(group);
            float sum = 0f;
            int n = 0;
            for (int k = lane; k <= GameConstance.LastLane; k++)
                if (track.GetBlock(row, k) is { Attribute: { isEmpty: false, tile: ETile.ST } other } cell && other.relationship.fistChar == group)
                {
                    sum += CellZ(cell);
                    n++;
                }
            stars.Add(sum / n);
        }
        return stars;
    }

    /// <summary>
    /// The middle of a portal side cell next to <paramref name="run"/> in <paramref name="row"/> whose crossing
    /// heads the right way: a side on the low-z edge (SL) carries the ball to high z, one on the high-z edge (SR) to low z.
    /// </summary>
    private float? PortalSideTowards(IPlayTrack track, int row, (float Lo, float Hi) run, bool towardsHighZ)
    {
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
        {
            var block = track.GetBlock(row, lane);
            if (block?.Attribute is not { isEmpty: false } att) continue;
            float cz = CellZ(block);
            if (towardsHighZ && att.tile == ETile.SL && MathF.Abs(cz + 0.5f - run.Lo) < 0.01f) return cz;
            if (!towardsHighZ && att.tile == ETile.SR && MathF.Abs(cz - 0.5f - run.Hi) < 0.01f) return cz;
        }
        return null;
    }

    /// <summary>The middle of the standable cell of <paramref name="row"/> nearest to <paramref name="z"/>, preferring lanes that carry on.</summary>
    private float? BestLane(IPlayTrack track, int row, float z)
    {
        float? best = null;
        float bestScore = float.MaxValue;
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
        {
            var block = track.GetBlock(row, lane);
            if (!Standable(block)) continue;
            float cz = CellZ(block!);
            float score = MathF.Abs(cz - z);
            for (int k = 1; k <= LaneLookAhead; k++)
                if (!Standable(track.GetBlock(row + k, lane)) && track.GetNodeByIndex(row + k) is not null && RowHasFloor(track, row + k))
                    score += 1.5f / k;
            if (score < bestScore) { bestScore = score; best = cz; }
        }
        return best;
    }

    /// <summary>The stretch of touching standable cells of <paramref name="row"/> around <paramref name="z"/> (or the nearest stretch), as world z edges.</summary>
    private (float Lo, float Hi)? Run(IPlayTrack track, int row, float z)
    {
        (float Lo, float Hi)? best = null;
        float bestGap = float.MaxValue;
        float lo = float.NaN, hi = float.NaN;
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane + 1; lane++)
        {
            var block = lane <= GameConstance.LastLane ? track.GetBlock(row, lane) : null;
            if (Standable(block))
            {
                float cz = CellZ(block!);
                if (float.IsNaN(lo)) lo = cz - 0.5f;
                hi = cz + 0.5f;
                continue;
            }
            if (float.IsNaN(lo)) continue;
            float gap = z < lo ? lo - z : z > hi ? z - hi : 0f;
            if (gap < bestGap) { bestGap = gap; best = (lo, hi); }
            lo = hi = float.NaN;
        }
        return best;
    }

    /// <summary>Where the ball will be when it next touches down, or a little ahead of it while it rolls.</summary>
    private float AimX(Vector3 p)
    {
        float speed = _player.forwardSpeed;
        if (_player.IsPlayerInGround) return p.X + speed * LookAheadSeconds + SkinTemplates.BallRadius;
        float vy = _player.moveDirection.Y, g = _player.gravity, h = p.Y - _player.defaultHeight;
        if (!(g > 0f)) return p.X + speed * LookAheadSeconds;
        float t = (vy + MathF.Sqrt(MathF.Max(0f, vy * vy + 2f * g * h))) / g;
        return p.X + speed * t;
    }

    private static int RowAt(IPlayTrack track, int from, float x)
    {
        float half = GameConstance.SizeOfPlatform * 0.5f;
        int last = -1;
        for (int i = from; i < from + 64; i++)
        {
            var node = track.GetNodeByIndex(i);
            if (node is null) { if (last >= 0) break; continue; }
            last = i;
            if (x <= node.Transform.Position.X + half) return i;
        }
        return last;
    }

    private bool Standable(IPlayBlock? block)
        => block?.Attribute is { isEmpty: false } att && IsStandable(att.tile) && InPlaceOnArrival(block) && !InHazardReach(block);

    private bool RowHasFloor(IPlayTrack track, int row)
    {
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            if (Standable(track.GetBlock(row, lane))) return true;
        return false;
    }
}
