using Vexibeat.Engine;
using Vexibeat.Player;
using Zorvek.QBL01.Player;

namespace Zorvek.QBL01.Map;

/// <summary>
/// On a hazard's deadly part: the ball that touches it dies where it is (the barrier death), with the hit effect
/// at the ball. A ball inside a portal is out of reach.
/// </summary>
public class HitObstacleCollider : Behaviour
{
    public const float HitEffectSeconds = 1f;

    /// <summary>What the death is put down to in the trace and the run's summary ("laser", "hammer", …).</summary>
    public string kind = "barrier";

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = ItemLinks.Ball(other);
        if (ball is null || ball.isPlayerInPortal) return;
        var before = ball.PlayerState;
        ball.HandlePlayerHitBarrierPrepareDie(kind);
        if (ball.PlayerState != before)
            FXManager.Instance.PlayFXPlayerHitObstacle(ball.Transform.Position, HitEffectSeconds);
    }
}
