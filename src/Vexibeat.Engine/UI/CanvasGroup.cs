namespace Vexibeat.Engine;

/// <summary>
/// Fades and gates a whole subtree: <see cref="Alpha"/> multiplies the colour alpha of every graphic below
/// (and nested groups multiply), <see cref="Interactable"/> false makes the buttons below ignore the
/// pointer, and <see cref="BlocksRaycasts"/> false lets the pointer pass through the subtree to what lies under it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False when this object or an ancestor carries a group that is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { IsAlive: true, Interactable: false }) return false;
        }
        return true;
    }
}
