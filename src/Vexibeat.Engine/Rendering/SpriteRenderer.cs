namespace Vexibeat.Engine;

/// <summary>A flat sprite in the 3D world (glows, markers), drawn facing the camera, ordered by layer and order.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;
    public int SortingLayerID { get; set; }
    public int SortingOrder { get; set; }
    /// <summary>World size of the sprite's longer side.</summary>
    public float Size { get; set; } = 1f;
}
