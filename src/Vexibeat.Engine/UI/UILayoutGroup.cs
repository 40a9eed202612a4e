using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// Lines up the active children that have a <see cref="UIRect"/> along one axis, each at its own size,
/// <see cref="Spacing"/> apart, the row centred in this node (left-to-right, or top-to-bottom). Hidden
/// children take no room, so a button that a dialog hides closes its gap. It lays out late in the frame,
/// after the dialogs chose what to show; <see cref="LayoutNow"/> does it at once.
/// </summary>
public sealed class UILayoutGroup : Behaviour
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Horizontal;
    public float Spacing { get; set; } = 24f;
    /// <summary>Lays the children out right to left (or bottom to top) instead.</summary>
    public bool Reverse { get; set; }

    protected override void LateUpdate() => LayoutNow();

    public void LayoutNow()
    {
        var children = Transform.Children;
        float total = 0;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Participates(children[i], out var rect)) continue;
            total += Extent(rect!);
            count++;
        }
        if (count == 0) return;
        total += Spacing * (count - 1);
        float cursor = -total * 0.5f;
        for (int k = 0; k < children.Count; k++)
        {
            int i = Reverse ? children.Count - 1 - k : k;
            if (!Participates(children[i], out var rect)) continue;
            float extent = Extent(rect!);
            float centre = cursor + extent * 0.5f;
            rect!.SetAnchors(new Vector2(0.5f));
            rect.Pivot = new Vector2(0.5f);
            rect.AnchoredPosition = Axis == LayoutAxis.Horizontal ? new Vector2(centre, 0) : new Vector2(0, -centre);
            cursor += extent + Spacing;
        }
    }

    private float Extent(UIRect rect) => Axis == LayoutAxis.Horizontal ? rect.SizeDelta.X : rect.SizeDelta.Y;

    private static bool Participates(Transform child, out UIRect? rect)
    {
        rect = child.GameObject.ActiveSelf ? child.GameObject.GetComponent<UIRect>() : null;
        return rect is not null;
    }
}
