namespace Vexibeat.Engine;

/// <summary>A perspective camera looking along its object's +z.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color Background { get; set; } = new(0.05f, 0.05f, 0.1f);
    /// <summary>When set, the background is a vertical gradient from <see cref="Background"/> at the bottom of the view to this at the top.</summary>
    public Color? BackgroundTop { get; set; }
    public bool Enabled { get; set; } = true;
    public int Depth { get; set; }

    /// <summary>The enabled camera with the highest depth in the loaded scenes, or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in GameObject.FindObjectsOfType<Camera>())
                if (c.Enabled && (best is null || c.Depth > best.Depth)) best = c;
            return best;
        }
    }
}
