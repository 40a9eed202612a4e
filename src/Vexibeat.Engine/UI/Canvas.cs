using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// The root of an interface tree, drawn over the 3D scene. Its layout space is the reference resolution
/// (1080 x 1920, portrait) scaled to the screen: with <see cref="MatchWidthOrHeight"/> 0 the reference width
/// fills the screen width (the default: the game is laid out for portrait phones, and the steering rule
/// counts screen pixels per unit of a width-matched canvas), with 1 the height fills the screen height, and
/// values between blend the two logarithmically. The canvas's own transform scale and position are ignored.
/// A canvas below another canvas is simply part of that canvas's tree.
/// Canvases draw in ascending <see cref="SortOrder"/>; equal orders keep the order they were enabled in.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    public int SortOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0: match the width, 1: match the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per reference unit for the current screen size.</summary>
    public float ScaleFactor => ComputeScaleFactor(World.Current.Input.ScreenSize, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>The canvas size in reference units: the screen divided by the scale factor.</summary>
    public Vector2 Size => World.Current.Input.ScreenSize / ScaleFactor;

    /// <summary>True when no ancestor carries a canvas: this canvas covers the screen and is drawn on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    internal UIFrame RootFrame => UIFrame.ForScreen(World.Current.Input.ScreenSize, ScaleFactor);

    public static float ComputeScaleFactor(Vector2 screenSize, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(screenSize.X / referenceResolution.X);
        float logH = MathF.Log2(screenSize.Y / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    // The system of the world the canvas was enabled in, so a canvas torn down after a world reset does not touch the new world.
    private UIEventSystem? _system;

    protected override void OnEnable()
    {
        _system = UIEventSystem.Current;
        _system.AddCanvas(this);
    }

    protected override void OnDisable()
    {
        _system?.RemoveCanvas(this);
        _system = null;
    }
}
