using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>A dialog's zoom: whether it scales, from and to which uniform scale, its length and ease.</summary>
public sealed class GUIAnimationScale
{
    public bool isScale;
    public float from;
    public float to = 1f;
    public float time = 0.3f;
    public Ease ease = Ease.Linear;
}
