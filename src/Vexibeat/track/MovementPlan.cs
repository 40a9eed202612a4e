using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>
/// One movement of a cell or a family leader, worked out once when it starts: the same numbers drive the
/// tweens and answer "where will this cell be at time t" for the bot, so what it plans on is what moves.
/// All positions are local positions of the moving object; times are seconds of the scaled game clock.
/// </summary>
public sealed class MovementPlan
{
    /// <summary>How many swing cycles a sliding code runs after its first slide.</summary>
    public const int SwingCycles = 10;

    /// <summary>How many plays (each way counts once) the up-and-down bobbing makes.</summary>
    public const int BobLoops = 100;

    /// <summary>Rows a far swing (range RM) waits before its first slide.</summary>
    public const float FarSwingDelayRows = 17f;

    /// <summary>Beyond this range an outgoing move throws the cell ten times as far.</summary>
    public const int FarOutRange = 8;

    public EMovement Movement;
    public int Range;
    public Ease Ease;
    public double StartTime = double.NaN;
    public Vector3 Start;

    // The phases, in order: an optional wait, a first move, then either a second move or a run of swings.
    public float Delay;
    public int Axis; // 0 = x, 1 = y, 2 = z
    public float FirstTo;
    public float FirstSeconds;
    public Ease FirstEase;
    public float SecondBy;
    public float SecondSeconds;
    public Ease SecondEase;
    public int SecondLoops; // 1: once; more: yo-yo plays
    public float SwingBy; // signed: the first half of each cycle moves by this, the second half back
    public float SwingHalfSeconds;
    public int SwingCount;

    public bool IsStarted => !double.IsNaN(StartTime);

    /// <summary>Whether nothing moves at all (NM, or a sliding code without a range).</summary>
    public bool IsStill => Movement == EMovement.NM || (IsSlide(Movement) && Range == 0);

    /// <summary>The range number L: 0 to 9 for R0 to R9, 20 for RM (its text after the "R" is not a number).</summary>
    public static int RangeNumber(ERange range)
        // R0 … R9 are numbered as they read; read from the value, not the name, since every cell of every row
        // asks (an enum's name is a new string each time).
        => range is >= ERange.R0 and <= ERange.R9 ? (int)range - (int)ERange.R0 : 20;

    public static bool IsSlide(EMovement m) => m is EMovement.RL or EMovement.RR or EMovement.TL or EMovement.TR or EMovement.TB or EMovement.TF;

    /// <summary>
    /// Plans the movement of <paramref name="movement"/> from local position <paramref name="from"/>, with the
    /// first slide ending at <paramref name="targetPosZ"/> after <paramref name="realRange"/> rows scaled by
    /// <paramref name="roundLeftRightSpeed"/>; T and S are the row time and the row length.
    /// </summary>
    public void Plan(EMovement movement, int range, Ease ease, Vector3 from, float targetPosZ, float realRange,
        float roundLeftRightSpeed, float T, float S, double now)
    {
        Movement = movement;
        Range = range;
        Ease = ease;
        Start = from;
        StartTime = now;
        Delay = 0f;
        Axis = 2;
        FirstTo = 0f;
        FirstSeconds = 0f;
        FirstEase = ease;
        SecondBy = 0f;
        SecondSeconds = 0f;
        SecondEase = ease;
        SecondLoops = 0;
        SwingBy = 0f;
        SwingHalfSeconds = 0f;
        SwingCount = 0;
        if (IsStill) return;
        float L = range;
        switch (movement)
        {
            case EMovement.RL or EMovement.RR or EMovement.TL or EMovement.TR or EMovement.TB or EMovement.TF:
            {
                Axis = movement is EMovement.TB or EMovement.TF ? 0 : 2;
                FirstTo = targetPosZ;
                FirstSeconds = T * realRange * roundLeftRightSpeed * S;
                bool far = range == 20 && movement is EMovement.RL or EMovement.RR;
                if (far) Delay = FarSwingDelayRows * T * S;
                // +1: swing towards +z (round right) or +x (touch back) first; -1 the other way.
                int dir = movement switch
                {
                    EMovement.RL => far || range > 5 ? 1 : -1,
                    EMovement.RR => far || range > 5 ? -1 : 1,
                    EMovement.TL => -1,
                    EMovement.TR => 1,
                    EMovement.TB => 1,
                    _ => -1,
                };
                SwingBy = dir * 2f * L;
                SwingHalfSeconds = S * roundLeftRightSpeed * T * 2f * L;
                SwingCount = SwingCycles;
                break;
            }
            case EMovement.RF or EMovement.RB:
                Axis = 0;
                FirstTo = from.X + (movement == EMovement.RF ? L : -L);
                FirstSeconds = T * 2f * L;
                SecondBy = movement == EMovement.RF ? -L : L;
                SecondSeconds = T * 2f * L;
                SecondEase = Tweens.DefaultEase;
                SecondLoops = 1;
                break;
            case EMovement.RU:
                Axis = 1;
                Delay = 0.25f * T;
                FirstTo = from.Y - L;
                FirstSeconds = T * L * L;
                FirstEase = Ease.OutCirc;
                SecondBy = L + 1f;
                SecondSeconds = T * (L + 1f) * (L + 1f);
                SecondEase = Ease.OutCirc;
                SecondLoops = BobLoops;
                break;
            case EMovement.RD:
                Axis = 1;
                FirstTo = from.Y + 1f;
                FirstSeconds = T;
                FirstEase = Ease.OutCirc;
                SecondBy = -L - 1f;
                SecondSeconds = T * (L + 1f) * (L + 1f);
                SecondEase = Ease.InCubic;
                SecondLoops = BobLoops;
                break;
            case EMovement.IL or EMovement.IR:
                FirstTo = from.Z + (movement == EMovement.IL ? L : -L);
                FirstSeconds = T * L;
                break;
            case EMovement.IF or EMovement.IB:
                Axis = 0;
                FirstTo = from.X + (movement == EMovement.IF ? S * L : -S * L);
                FirstSeconds = T * L;
                break;
            case EMovement.IU or EMovement.ID:
                Axis = 1;
                FirstTo = from.Y + (movement == EMovement.IU ? L : -L);
                FirstSeconds = T * L;
                break;
            case EMovement.OL or EMovement.OR or EMovement.OU or EMovement.OD:
            {
                bool far = range > FarOutRange;
                float by = far ? 10f * L : L;
                float sign = movement is EMovement.OL or EMovement.OD ? -1f : 1f;
                Axis = movement is EMovement.OL or EMovement.OR ? 2 : 1;
                FirstTo = Get(from, Axis) + sign * by;
                FirstSeconds = far ? T * L * 3f : T * L;
                break;
            }
            case EMovement.OF or EMovement.OB:
            {
                bool far = range > FarOutRange;
                float by = far ? 10f * S * L : S * L;
                Axis = 0;
                FirstTo = from.X + (movement == EMovement.OF ? by : -by);
                FirstSeconds = far ? S * T * L * 3f : T * L;
                break;
            }
        }
    }

    /// <summary>Seconds from the start until the last tween ends.</summary>
    public double TotalSeconds => Delay + FirstSeconds + SecondSeconds * SecondLoops + SwingHalfSeconds * 2.0 * SwingCount;

    /// <summary>The planned local position at <paramref name="time"/>; the start position before the plan starts.</summary>
    public Vector3 PositionAt(double time)
    {
        if (!IsStarted || IsStill) return Start;
        double e = time - StartTime - Delay;
        float from = Get(Start, Axis);
        if (e <= 0) return Start;
        if (e < FirstSeconds) return With(Start, Axis, Lerp(from, FirstTo, FirstEase, (float)(e / FirstSeconds)));
        e -= FirstSeconds;
        float v = FirstTo;
        if (SecondLoops > 0)
        {
            float a = FirstTo, b = FirstTo + SecondBy;
            if (SecondSeconds <= 0f) return With(Start, Axis, SecondLoops % 2 == 0 ? a : b);
            double plays = e / SecondSeconds;
            if (plays >= SecondLoops) return With(Start, Axis, SecondLoops % 2 == 0 ? a : b);
            int k = (int)plays;
            float p = (float)(plays - k);
            // Yo-yo: odd plays run the same curve backwards.
            float s = k % 2 == 0 ? EaseFunctions.Evaluate(SecondEase, p) : EaseFunctions.Evaluate(SecondEase, 1f - p);
            return With(Start, Axis, a + (b - a) * s);
        }
        if (SwingCount > 0 && SwingHalfSeconds > 0f)
        {
            double half = e / SwingHalfSeconds;
            if (half >= SwingCount * 2) return With(Start, Axis, v);
            int k = (int)half;
            float p = (float)(half - k);
            float s = EaseFunctions.Evaluate(Ease, p);
            return With(Start, Axis, k % 2 == 0 ? v + SwingBy * s : v + SwingBy - SwingBy * s);
        }
        return With(Start, Axis, v);
    }

    public static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    public static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };

    private static float Lerp(float a, float b, Ease ease, float p) => a + (b - a) * EaseFunctions.Evaluate(ease, p);
}
