using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlRectangle = Raylib_cs.Rectangle;

namespace Vexibeat.Engine.Raylib;

/// <summary>
/// Draws the interface draw list of the current world on top of the 3D image, in the window's back buffer
/// (which is multisampled, so rounded corners come out smooth). Coordinates arrive in render pixels of the
/// game viewport and are moved to the viewport's place in the window.
/// </summary>
internal sealed class UIRenderer
{
    private readonly UIDrawList _list = new();
    private readonly FontSet _fonts;
    private readonly TextureCache _textures;

    public UIRenderer(FontSet fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public int ItemCount => _list.Items.Count;

    /// <param name="origin">The viewport's top-left corner in window coordinates.</param>
    /// <param name="windowPerRender">Window coordinates per render pixel (1 unless the framebuffer is scaled).</param>
    public void Draw(Vector2 origin, float windowPerRender)
    {
        _list.Build(_fonts);
        if (_list.Items.Count == 0) return;
        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X, origin.Y, 0);
        Rlgl.Scalef(windowPerRender, windowPerRender, 1);
        try
        {
            foreach (var item in _list.Items)
            {
                switch (item.Kind)
                {
                    case UIDrawKind.Image: DrawImage(item, origin, windowPerRender); break;
                    case UIDrawKind.Ring: DrawRing(item); break;
                    default: DrawText(item); break;
                }
            }
        }
        finally { Rlgl.PopMatrix(); }
    }

    private void DrawImage(in UIDrawItem item, Vector2 origin, float scale)
    {
        var r = item.Rect;
        var color = item.Color.ToRl();
        if (item.Sprite is { } sprite && _textures.Get(sprite.Texture) is { } tex)
        {
            float fill = item.FillAmount;
            var src = new RlRectangle(0, 0, tex.Width * fill, tex.Height);
            var dst = new RlRectangle(r.X, r.Y, r.Width * fill, r.Height);
            RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
            return;
        }
        float radius = MathF.Min(item.CornerRadius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.5f)
        {
            RL.DrawRectangleRec(new RlRectangle(r.X, r.Y, r.Width * item.FillAmount, r.Height), color);
            return;
        }
        float roundness = radius / (MathF.Min(r.Width, r.Height) * 0.5f);
        bool cut = item.FillAmount < 1f;
        if (cut)
        {
            // A progress bar keeps its rounded shape and is revealed from the left, as a filled image is.
            RL.BeginScissorMode((int)MathF.Floor(origin.X + r.X * scale), (int)MathF.Floor(origin.Y + r.Y * scale),
                (int)MathF.Ceiling(r.Width * item.FillAmount * scale), (int)MathF.Ceiling(r.Height * scale) + 1);
        }
        RL.DrawRectangleRounded(r.ToRl(), roundness, 0, color);
        if (cut) RL.EndScissorMode();
        if (item.OutlineWidth >= 0.5f && !cut) DrawOutline(r, radius, item);
    }

    private static void DrawOutline(Rect r, float radius, in UIDrawItem item)
    {
        float w = item.OutlineWidth;
        // The line is centred on its rectangle: inset by half the width so the border stays inside the edge.
        var inner = new RlRectangle(r.X + w * 0.5f, r.Y + w * 0.5f, r.Width - w, r.Height - w);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        float innerRadius = MathF.Max(0f, radius - w * 0.5f);
        float roundness = innerRadius <= 0 ? 0f : innerRadius / (MathF.Min(inner.Width, inner.Height) * 0.5f);
        RL.DrawRectangleRoundedLinesEx(inner, roundness, 0, w, item.OutlineColor.ToRl());
    }

    // Enough segments for a smooth circle at any loading-screen size, few enough to stay cheap.
    private const int RingSegmentsPerTurn = 96;

    private static void DrawRing(in UIDrawItem item)
    {
        var r = item.Rect;
        float outer = MathF.Min(r.Width, r.Height) * 0.5f;
        float inner = MathF.Max(0f, outer - item.Thickness);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // raylib's angles run clockwise on screen from the +x axis; the ring starts at the top.
        float start = -90f, end = -90f + 360f * item.FillAmount;
        int segments = Math.Max(4, (int)MathF.Ceiling(RingSegmentsPerTurn * item.FillAmount));
        RL.DrawRing(centre, inner, outer, start, end, segments, item.Color.ToRl());
    }

    private void DrawText(in UIDrawItem item)
    {
        var font = _fonts.Pick(item.FontSize, item.Bold);
        // Whole pixels keep small glyphs crisp.
        var pos = new Vector2(MathF.Round(item.Position.X), MathF.Round(item.Position.Y));
        RL.DrawTextEx(font, item.Text!, pos, item.FontSize, FontSet.Spacing, item.Color.ToRl());
    }
}
