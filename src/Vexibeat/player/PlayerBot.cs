using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Zorvek.QBL01.Player;

namespace Vexibeat.Player;

/// <summary>
/// A headless auto-player for tests and demos. It plays through the same finger a person uses: it presses
/// the primary pointer to start the run and then drags it sideways, so steering goes through the touch
/// gestures, the sensitivity and the interface scale like a real drag. Each frame it looks at the row the
/// ball will be over next (where it lands, when airborne), picks the standable cell nearest to the ball
/// that also carries on for a few rows, and drags towards the middle of that cell at a bounded speed.
/// </summary>
public sealed class PlayerBot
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
        var node = track.GetNodeByIndex(here);
        float rowEnd = (node?.Transform.Position.X ?? p.X) + GameConstance.SizeOfPlatform * 0.5f;
        if (rowEnd - p.X < GameConstance.SizeOfPlatform * 0.45f
            && Run(track, here + 1, Math.Clamp(z, run.Lo, run.Hi)) is { } next && next.Lo < run.Hi && next.Hi > run.Lo)
            run = (Math.Max(run.Lo, next.Lo), Math.Min(run.Hi, next.Hi));
        float margin = SkinTemplates.BallRadius + 0.05f;
        return run.Hi - run.Lo < 2f * margin ? (run.Lo + run.Hi) * 0.5f : Math.Clamp(z, run.Lo + margin, run.Hi - margin);
    }

    /// <summary>
    /// The middle of a portal side cell next to <paramref name="run"/> in <paramref name="row"/> whose crossing
    /// heads the right way: a side on the low-z edge (SL) carries the ball to high z, one on the high-z edge (SR) to low z.
    /// </summary>
    private static float? PortalSideTowards(IPlayTrack track, int row, (float Lo, float Hi) run, bool towardsHighZ)
    {
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
        {
            var block = track.GetBlock(row, lane);
            if (block?.Attribute is not { isEmpty: false } att) continue;
            float cz = block.Transform.Position.Z;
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
            float cz = block!.Transform.Position.Z;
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
                float cz = block!.Transform.Position.Z;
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
        => block?.Attribute is { isEmpty: false } att && IsStandable(att.tile);

    private bool RowHasFloor(IPlayTrack track, int row)
    {
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            if (Standable(track.GetBlock(row, lane))) return true;
        return false;
    }
}
