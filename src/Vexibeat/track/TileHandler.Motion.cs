using Vexibeat.Engine;
using Vexibeat.Level;
using Zorvek.QBL01.Map;

namespace Vexibeat.Track;

/// <summary>
/// The tile handler's answer to the ball landing on an active arrow: the cell slides one lane (or one row)
/// the arrow's way, and its body dips and comes back up under the ball.
/// </summary>
public partial class TileHandler
{
    /// <summary>How far the stepped-on cell's body dips.</summary>
    public const float TriggerDip = 0.4f;

    private NodeBlock? _cell;

    private void HandleTriggerMotion()
    {
        float T = GameConstance.SpeedPerUnit;
        float S = GameConstance.SizeOfPlatform;
        var tile = mAtt?.tile ?? ETile.FL;
        (int Axis, float By)? slide = tile switch
        {
            ETile.AL => (2, 1f),
            ETile.AR => (2, -1f),
            ETile.AF => (0, S),
            ETile.AB => (0, -S),
            _ => null,
        };
        _cell ??= GameObject.GetComponent<NodeBlock>();
        if (slide is { } s)
        {
            MovementTweens.Move(Transform, s.Axis, s.By, T, true).SetEase(Ease.Linear);
            _cell?.NoteSlide(s.Axis, s.By, 0f, T);
        }
        var body = _cell?.renderAni?.Transform;
        if (body is null) return;
        float y = body.LocalPosition.Y;
        body.DoLocalMoveY(y - TriggerDip, T).OnComplete(() => body.DoLocalMoveY(y, T));
    }
}
