using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// The interface's pointer handling, one per world. It knows every enabled canvas, ray casts a screen point
/// through all of them (topmost first: higher sort order first, then later in the hierarchy first), and
/// once per frame turns the world's pointer input into pointer down, up, click, enter and exit events.
/// It runs as a frame system of its world (after the updates and routines, before the tweens), hooked in
/// when the first canvas is enabled or <see cref="Current"/> is first asked for, so the headless host
/// dispatches clicks exactly like the window does.
/// </summary>
public sealed class UIEventSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<UIElement> _scratch = new();
    private GameObject? _pressObject, _clickObject, _hoverObject;
    private Vector2 _pressPosition;

    private UIEventSystem() { }

    /// <summary>The current world's event system, created (and hooked into the frame) on first use.</summary>
    public static UIEventSystem Current
    {
        get
        {
            var world = World.Current;
            var system = world.Services.Get<UIEventSystem>();
            if (system is null)
            {
                system = new UIEventSystem();
                world.Services.Set(system);
                world.AddFrameSystem(system.Process);
            }
            return system;
        }
    }

    /// <summary>When false no pointer events are sent (ray casts still answer).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Every enabled canvas, nested ones included, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The object that received the current press, until the pointer is released.</summary>
    public GameObject? PressedObject => _pressObject;

    internal void AddCanvas(Canvas canvas) { if (!_canvases.Contains(canvas)) _canvases.Add(canvas); }
    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The root canvases in drawing order: ascending sort order, ties in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> RootCanvasesInDrawOrder()
    {
        _roots.Clear();
        foreach (var c in _canvases)
            if (c.IsAlive && c.IsActiveAndEnabled && c.IsRootCanvas) _roots.Add(c);
        // Insertion sort: stable, and the list is a handful of canvases.
        for (int i = 1; i < _roots.Count; i++)
        {
            var c = _roots[i];
            int j = i - 1;
            while (j >= 0 && _roots[j].SortOrder > c.SortOrder) { _roots[j + 1] = _roots[j]; j--; }
            _roots[j + 1] = c;
        }
        return _roots;
    }

    /// <summary>Every drawable graphic in drawing order (the same order the host draws).</summary>
    internal void CollectElements(List<UIElement> into)
    {
        into.Clear();
        // By index: this runs every frame, and a foreach over the interface would box its enumerator.
        var roots = RootCanvasesInDrawOrder();
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            Walk(canvas.GameObject, canvas.RootFrame, 1f, true, canvas, isRoot: true, into);
        }
    }

    private static void Walk(GameObject go, in UIFrame parentFrame, float alpha, bool blocks, Canvas canvas, bool isRoot, List<UIElement> into)
    {
        if (!go.IsAlive || !go.ActiveInHierarchy) return;
        var frame = isRoot ? parentFrame : UILayout.Local(go, parentFrame);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { IsAlive: true } g:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    break;
                // A switched-off nested canvas hides its part of the tree.
                case Canvas { IsAlive: true, Enabled: false } when !isRoot:
                    return;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIGraphic { IsAlive: true, Enabled: true } graphic)
                into.Add(new UIElement(graphic, frame, alpha, blocks, canvas));
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].GameObject, frame, alpha, blocks, canvas, isRoot: false, into);
    }

    /// <summary>Every ray-cast target under the point, topmost first. Graphics below a group that does not block rays are skipped.</summary>
    public List<UIRaycastHit> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<UIRaycastHit>();
        RaycastAll(screenPoint, hits);
        return hits;
    }

    public void RaycastAll(Vector2 screenPoint, List<UIRaycastHit> results)
    {
        results.Clear();
        CollectElements(_scratch);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            var e = _scratch[i];
            if (!e.BlocksRaycasts || !e.Graphic.RaycastTarget) continue;
            var rect = e.Frame.ScreenRect;
            if (rect.Contains(screenPoint)) results.Add(new UIRaycastHit(e.Graphic, rect, e.Canvas));
        }
    }

    /// <summary>The topmost ray-cast target under the point, or null.</summary>
    public UIRaycastHit? Raycast(Vector2 screenPoint)
    {
        CollectElements(_scratch);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            var e = _scratch[i];
            if (!e.BlocksRaycasts || !e.Graphic.RaycastTarget) continue;
            var rect = e.Frame.ScreenRect;
            if (rect.Contains(screenPoint)) return new UIRaycastHit(e.Graphic, rect, e.Canvas);
        }
        return null;
    }

    /// <summary>True when the current pointer position is over any ray-cast target of any canvas.</summary>
    public bool IsPointerOverUI() => IsPointerOverUI(World.Current.Input.PointerPosition);

    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    // ---- per-frame dispatch ----------------------------------------------------------------

    internal void Process()
    {
        if (!Enabled) { ReleaseAll(); return; }
        var input = World.Current.Input;
        var pos = input.PointerPosition;
        var hit = Raycast(pos);
        var target = hit?.Graphic;
        var hitObject = hit?.GameObject;
        var e = new UIPointerEvent { Position = pos, PressPosition = _pressPosition, Target = target };

        UpdateHover(hitObject, e);

        if (input.PointerDown && input.PointerUp && input.PointerHeld)
        {
            // Released and pressed again within one frame: finish the old press first.
            Release(hitObject, e);
            Press(hitObject, pos, target);
        }
        else
        {
            if (input.PointerDown) Press(hitObject, pos, target);
            if (input.PointerUp) Release(hitObject, new UIPointerEvent { Position = pos, PressPosition = _pressPosition, Target = target });
        }
    }

    private void Press(GameObject? hitObject, Vector2 pos, UIGraphic? target)
    {
        _pressPosition = pos;
        var e = new UIPointerEvent { Position = pos, PressPosition = pos, Target = target };
        _pressObject = FindHandler<IPointerDownHandler>(hitObject);
        _clickObject = FindHandler<IPointerClickHandler>(hitObject);
        Send<IPointerDownHandler>(_pressObject, h => h.OnPointerDown(e));
    }

    private void Release(GameObject? hitObject, UIPointerEvent e)
    {
        var pressed = _pressObject;
        var click = _clickObject;
        _pressObject = null;
        _clickObject = null;
        if (pressed is not null && pressed.IsAlive) Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(e));
        // A click needs the release over the same object that took the press.
        if (click is not null && click.IsAlive && click.ActiveInHierarchy && FindHandler<IPointerClickHandler>(hitObject) == click)
            Send<IPointerClickHandler>(click, h => h.OnPointerClick(e));
    }

    private void UpdateHover(GameObject? hitObject, UIPointerEvent e)
    {
        var now = FindHandler<IPointerEnterHandler>(hitObject) ?? FindHandler<IPointerExitHandler>(hitObject);
        if (now == _hoverObject) return;
        var old = _hoverObject;
        _hoverObject = now;
        if (old is not null && old.IsAlive) Send<IPointerExitHandler>(old, h => h.OnPointerExit(e));
        if (now is not null) Send<IPointerEnterHandler>(now, h => h.OnPointerEnter(e));
    }

    private void ReleaseAll()
    {
        var e = new UIPointerEvent { Position = World.Current.Input.PointerPosition, PressPosition = _pressPosition };
        if (_pressObject is { IsAlive: true } p) Send<IPointerUpHandler>(p, h => h.OnPointerUp(e));
        if (_hoverObject is { IsAlive: true } o) Send<IPointerExitHandler>(o, h => h.OnPointerExit(e));
        _pressObject = _clickObject = _hoverObject = null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with a live handler of that kind.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && IsLiveHandler(comps[i])) return t.GameObject;
        }
        return null;
    }

    private static bool IsLiveHandler(Component c) => c.IsAlive && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static void Send<T>(GameObject? go, Action<T> call) where T : class
    {
        if (go is null) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T handler || !IsLiveHandler(c)) continue;
            try { call(handler); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} pointer event on '{go.Name}'"); }
        }
    }
}
