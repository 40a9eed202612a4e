using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>A dialog's fade: whether it fades, its ease and its length in seconds.</summary>
public sealed class GUIAnimationFade
{
    public bool isFade;
    public Ease ease = Ease.Linear;
    public float time = 0.3f;
}
