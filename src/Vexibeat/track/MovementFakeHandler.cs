using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Zorvek.Utils;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The invisible leader of a moving relationship family: a bare object that makes the family's movement
/// from where the family's head stood, started at once. Cells of the family set up later (still ahead of
/// the ball) follow its place, so the whole family moves as one however late its cells are built.
/// </summary>
public class MovementFakeHandler : Behaviour
{
    public MapAttribute? mAttribute;
    public Ease mEase = Ease.Linear;
    public float targetPosZ;
    public float realRange;
    public int mRange;
    /// <summary>Time factor of slides and swings: a leader takes 6.5 times as long as a cell.</summary>
    public float roundLeftRightSpeed = 3.25f;

    public readonly MovementPlan plan = new();

    public void Handle(MapAttribute mapAttribute, Vector3 startPos)
    {
        Tweens.Kill(Transform, false);
        mAttribute = mapAttribute;
        Transform.Position = startPos;
        mRange = MovementPlan.RangeNumber(mapAttribute.range);
        mEase = global::Zorvek.Utils.Utils.SetEase(mapAttribute);
        Setup(mapAttribute);
        plan.Plan(mapAttribute.movement, mRange, mEase, Transform.LocalPosition, targetPosZ, realRange, roundLeftRightSpeed,
            GameConstance.SpeedPerUnit, GameConstance.SizeOfPlatform, Time.TimeAsDouble);
        MovementTweens.Play(Transform, plan, static () => true);
    }

    /// <summary>Puts the leader at its start offset; its slides start from other places than a cell's.</summary>
    public void Setup(MapAttribute mapAttribute)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = StartOffset(mapAttribute.movement, mapAttribute.range, mRange, p, GameConstance.SizeOfPlatform, ref realRange, ref targetPosZ);
    }

    public static Vector3 StartOffset(EMovement movement, ERange range, int L, Vector3 p, float S, ref float realRange, ref float targetPosZ)
    {
        float z0 = p.Z;
        switch (movement)
        {
            case EMovement.RL or EMovement.RR:
            {
                float sign = movement == EMovement.RL ? 1f : -1f;
                float target, start;
                switch (range)
                {
                    case ERange.R1: realRange = 0.1f; target = 1f; start = 1f; break;
                    case ERange.R2 or ERange.R4 or ERange.R5:
                        realRange = range switch { ERange.R2 => 1.5f, ERange.R4 => 3.5f, _ => 0.5f };
                        target = L;
                        start = -realRange;
                        break;
                    case ERange.R3: realRange = 6.5f; target = 3f; start = -3f; break;
                    case ERange.R6 or ERange.R7 or ERange.R8:
                        realRange = range switch { ERange.R6 => 9.5f, ERange.R7 => 8.5f, _ => 7.5f };
                        target = -L;
                        start = L;
                        break;
                    case ERange.R9: realRange = 6.5f; target = -9f; start = 6.5f; break;
                    case ERange.RM: realRange = 20.5f; target = -20f; start = 20f; break;
                    default: return p;
                }
                targetPosZ = z0 + sign * target;
                return p with { Z = z0 + sign * start };
            }
            case EMovement.TL:
            {
                if (range == ERange.R0) return p;
                realRange = range switch { ERange.R1 or ERange.R2 => 0f, ERange.R3 => 4.5f, ERange.R4 => 0.5f, _ => 16f };
                targetPosZ = z0;
                return p with { Z = range >= ERange.R6 ? z0 + 16f : z0 - realRange };
            }
            default:
                return MovementHandler.StartOffset(movement, range, L, p, S, ref realRange, ref targetPosZ);
        }
    }

    /// <summary>Where the leader's local position will be at game time <paramref name="time"/>.</summary>
    public Vector3 PredictLocalPosition(double time) => plan.PositionAt(time);
}
