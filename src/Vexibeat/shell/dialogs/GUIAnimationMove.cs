using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>A dialog's slide: which way, its ease and its length in seconds.</summary>
public sealed class GUIAnimationMove
{
    public EAnimationMove move;
    public Ease ease = Ease.Linear;
    public float time = 0.3f;
}
