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
                if (item.Kind == UIDrawKind.Image) DrawImage(item, origin, windowPerRender);
                else DrawText(item);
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
    }

    private void DrawText(in UIDrawItem item)
    {
        var font = _fonts.Pick(item.FontSize, item.Bold);
        // Whole pixels keep small glyphs crisp.
        var pos = new Vector2(MathF.Round(item.Position.X), MathF.Round(item.Position.Y));
        RL.DrawTextEx(font, item.Text!, pos, item.FontSize, FontSet.Spacing, item.Color.ToRl());
    }
}
