using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;
using Zorvek.Utils;

namespace Zorvek.QBL01.Map;

/// <summary>
/// Moves a cell from its movement, range and acceleration codes: it puts the cell at its start offset when
/// the cell is set up (beside, above, below, ahead of or behind its home) and, once started, slides it into
/// place, away, swings it across the lanes or bobs it up and down on the song's row time.
/// </summary>
public class MovementHandler : BaseBlockHandler
{
    public EMovement mMovement;
    /// <summary>L, the range number: 0 to 9 for R0 to R9, 20 for RM.</summary>
    public int mRange;
    public int mNodeNumber = -1;
    public int mIndexBlock = -1;
    /// <summary>Time factor of slides and swings.</summary>
    public float roundLeftRightSpeed = 0.5f;
    public Ease mEase = Ease.Linear;
    /// <summary>Where the first slide ends: a z value, or an x value for TB and TF.</summary>
    public float targetPosZ;
    /// <summary>Time length of the first slide, in rows.</summary>
    public float realRange;

    /// <summary>The movement as planned when it started (or, before that, where the cell waits).</summary>
    public readonly MovementPlan plan = new();

    private MapAttribute? _attribute;
    private int _setupCount;
    private Func<bool>? _isCurrentSetup;
    private int _isCurrentFor = -1;

    public override void Setup(MapAttribute mapAttribute, int nodeNumber, int indexOfBlock)
    {
        isActive = false;
        Tweens.Kill(Transform, false);
        _setupCount++;
        _attribute = mapAttribute;
        mNodeNumber = nodeNumber;
        mIndexBlock = indexOfBlock;
        mMovement = mapAttribute.movement;
        activeNode = GameObjectUtils.GetTriggerNodeMovement(mapAttribute.movement);
        mRange = MovementPlan.RangeNumber(mapAttribute.range);

        var p = Transform.LocalPosition;
        var start = StartOffset(mMovement, mapAttribute.range, mRange, p, GameConstance.SizeOfPlatform, ref realRange, ref targetPosZ);
        if (start != p) Transform.LocalPosition = start;
        mEase = global::Zorvek.Utils.Utils.SetEase(mapAttribute);

        plan.StartTime = double.NaN;
        plan.Movement = mMovement;
        plan.Range = mRange;
        plan.Start = start;
    }

    /// <summary>
    /// Where a cell waits before it moves, from its home <paramref name="p"/>; also sets the first slide's
    /// length and end. A sliding code without a range (R0) leaves everything as it was.
    /// </summary>
    public static Vector3 StartOffset(EMovement movement, ERange range, int L, Vector3 p, float S, ref float realRange, ref float targetPosZ)
    {
        float x0 = p.X, y0 = p.Y, z0 = p.Z;
        switch (movement)
        {
            case EMovement.RL or EMovement.RR:
            {
                float sign = movement == EMovement.RL ? 1f : -1f;
                float target, start;
                switch (range)
                {
                    case ERange.R1: realRange = 0.1f; target = 1f; start = 1f; break;
                    case ERange.R2 or ERange.R3 or ERange.R4 or ERange.R5:
                        realRange = range switch { ERange.R2 => 1.5f, ERange.R3 => 6.5f, ERange.R4 => 3.5f, _ => 0.5f };
                        target = L;
                        start = L - realRange;
                        break;
                    case ERange.R6 or ERange.R7 or ERange.R8 or ERange.R9:
                        realRange = range switch { ERange.R6 => 9.5f, ERange.R7 => 8.5f, ERange.R8 => 7.5f, _ => 6.5f };
                        target = -L;
                        start = -L + realRange;
                        break;
                    case ERange.RM: realRange = 20.5f; target = -20f; start = 20f; break;
                    default: return p;
                }
                targetPosZ = z0 + sign * target;
                return p with { Z = z0 + sign * start };
            }
            case EMovement.TL or EMovement.TR or EMovement.TB or EMovement.TF:
            {
                if (range == ERange.R0) return p;
                realRange = range switch { ERange.R1 or ERange.R2 => 0f, ERange.R3 => 4.5f, ERange.R4 => 0.5f, _ => 16f };
                // The short ranges wait on one side, the long ones (R5 on) on the other; TR has the same side for all.
                bool longRange = range >= ERange.R5;
                float offset = movement switch
                {
                    EMovement.TL => longRange ? 16f : -realRange,
                    EMovement.TR => realRange,
                    EMovement.TB => longRange ? 16f : -realRange,
                    _ => longRange ? -16f : realRange,
                };
                if (movement is EMovement.TB or EMovement.TF)
                {
                    targetPosZ = x0;
                    return p with { X = x0 + offset };
                }
                targetPosZ = z0;
                return p with { Z = z0 + offset };
            }
            case EMovement.IL: return p with { Z = z0 - L };
            case EMovement.IR: return p with { Z = z0 + L };
            case EMovement.IF: return p with { X = x0 - S * L };
            case EMovement.IB: return p with { X = x0 + S * L };
            case EMovement.IU: return p with { Y = y0 - L };
            case EMovement.ID: return p with { Y = y0 + L };
            default: return p;
        }
    }

    public override void Handle(MapAttribute mapAttribute)
    {
        isActive = true;
        plan.Plan(mMovement, mRange, mEase, Transform.LocalPosition, targetPosZ, realRange, roundLeftRightSpeed,
            GameConstance.SpeedPerUnit, GameConstance.SizeOfPlatform, Time.TimeAsDouble);
        if (PlayTrace.IsOn && mMovement != EMovement.NM)
            PlayTrace.Write("move", mNodeNumber, mIndexBlock, ("movement", mMovement), ("range", mapAttribute.range), ("acceleration", mapAttribute.acceleration));
        // Most cells do not move: their test of being still the same setup (a closure) is made only for one that does.
        if (plan.IsStill) return;
        if (_isCurrentFor != _setupCount) _isCurrentSetup = IsSameSetup(_isCurrentFor = _setupCount);
        MovementTweens.Play(Transform, plan, _isCurrentSetup!);
    }

    // Its own method: the compiler makes a lambda's captures when the method that holds them starts, so in
    // Handle every cell would pay for the closure, moving or not.
    private Func<bool> IsSameSetup(int setup) => () => setup == _setupCount;

    /// <summary>Swings the cell by -2L across the lanes and back, <paramref name="loop"/> times.</summary>
    public void HandleRoundLeft(int lenght, int loop) => Swing(2, -2f * lenght, lenght, loop);

    /// <summary>Swings the cell by +2L across the lanes and back, <paramref name="loop"/> times.</summary>
    public void HandleRoundRight(int lenght, int loop) => Swing(2, 2f * lenght, lenght, loop);

    /// <summary>Swings the cell by +2L along the track and back, <paramref name="loop"/> times.</summary>
    public void HandleTouchBack(int lenght, int loop) => Swing(0, 2f * lenght, lenght, loop);

    /// <summary>Swings the cell by -2L along the track and back, <paramref name="loop"/> times.</summary>
    public void HandleTouchForward(int lenght, int loop) => Swing(0, -2f * lenght, lenght, loop);

    private void Swing(int axis, float by, int lenght, int loop)
        => MovementTweens.Swing(Transform, axis, by, GameConstance.SizeOfPlatform * roundLeftRightSpeed * GameConstance.SpeedPerUnit * 2f * lenght, mEase, loop);

    /// <summary>Where the cell's local position will be at game time <paramref name="time"/> by its own movement.</summary>
    public Vector3 PredictLocalPosition(double time) => plan.PositionAt(time);

    /// <summary>Whether the cell's own movement may still change its place after <paramref name="time"/>.</summary>
    public bool MovesAfter(double time)
        => !plan.IsStill && (!plan.IsStarted || plan.StartTime + plan.TotalSeconds > time);
}
