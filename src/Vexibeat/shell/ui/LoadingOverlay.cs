/*
 * Builds the loading screen's widgets in code and hands the ones that change to the SceneFader
 * through its fields. Build creates the overlay under the fader's transform, fills it with title,
 * captions and ring, then adds a set of hidden touch rings beside it. It keeps no state of its
 * own, and the fader must already have its transform and caption list.
 */
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>The loading overlay's layout: the game's name, the language's caption, the progress ring with its glow and percentage.</summary>
public static class LoadingOverlay
{
    public const float RingThickness = 18f;
    public const float GlowSize = 44f;
    /// <summary>
    /// Sets both the number of touch rings made and the length of the array given to the fader.
    /// </summary>
    public const int TouchFxCount = 4;
    public const float TouchFxSize = 150f;

    public static void Build(SceneFader fader)
    {
        var root = fader.Transform;
        var overlay = UIWidgets.Stretch(root, "Overlay");
        // Everything parented to the overlay comes under this one group, so the fader can fade it
        // as a whole.
        fader.canvasGroup = overlay.AddComponent<CanvasGroup>();
        var bg = UIWidgets.Backdrop(overlay.Transform, UITheme.Overlay);
        bg.GameObject.Name = "Background";
        // A soft band of light behind the title, like the glow at the end of the road.
        var band = UIWidgets.Box(overlay.Transform, "Band", new Vector2(1400, 520), new Vector2(0, 380), new Color(0.20f, 0.14f, 0.42f, 0.55f), 260f);
        // Decoration only, so it is kept out of pointer hit testing.
        band.RaycastTarget = false;

        var title = UIWidgets.Label(overlay.Transform, "Title", "VEXIBEAT", new Vector2(960, 200), new Vector2(0, 420), 150f, bold: true, UITheme.Title);
        title.Wrap = false;
        fader.loadingImg = UIWidgets.Label(overlay.Transform, "Caption", "ride the beat", new Vector2(900, 80), new Vector2(0, 290), UITheme.SmallSize, color: UITheme.Muted);
        // Repeats the caption label's text as the EN entry, so change both together. Build appends
        // to the list, so a second call on the same fader would add a duplicate.
        fader.lstLoadingImg.Add(new ImgLoading { type = E_ImgLoading.EN, caption = "ride the beat" });

        var ringPos = new Vector2(0, -260);
        // The track shares the progress ring's size, position and thickness, so the two line up
        // exactly as the progress ring fills over it.
        var track = UIWidgets.Node(overlay.Transform, "RingTrack", new Vector2(SceneFader.RingSize, SceneFader.RingSize), ringPos).AddComponent<UIRing>();
        track.Thickness = RingThickness;
        track.Color = UITheme.Track;
        var ringGo = UIWidgets.Node(overlay.Transform, "LoadingCircle", new Vector2(SceneFader.RingSize, SceneFader.RingSize), ringPos);
        fader.loadingCir = ringGo.AddComponent<UIRing>();
        fader.loadingCir.Thickness = RingThickness;
        fader.loadingCir.Color = UITheme.Progress;
        // Parented to the ring, with an offset of half the ring's size less half its thickness (18
        // / 2 = 9), which centres the glow on the ring's band instead of its outer edge.
        var glowGo = UIWidgets.Node(ringGo.Transform, "Glow", new Vector2(GlowSize, GlowSize), new Vector2(0, SceneFader.RingSize * 0.5f - RingThickness * 0.5f));
        fader.loadingGlow = glowGo.GetComponent<UIRect>();
        fader.imgGlow = glowGo.AddComponent<UIImage>();
        fader.imgGlow.Color = new Color(0.85f, 0.95f, 1f, 1f);
        // A radius of half the side, 22 for a 44-unit square, rounds it into a circle.
        fader.imgGlow.CornerRadius = GlowSize * 0.5f;
        fader.imgGlow.RaycastTarget = false;
        // Uses the ring's own position, so the percentage sits in its middle.
        fader.txtProgess = UIWidgets.Label(overlay.Transform, "Progress", "0%", new Vector2(200, 80), ringPos, UITheme.BodySize, bold: true, UITheme.Title);
        fader.txtTextContent = UIWidgets.Label(overlay.Transform, "LoadingText", "Loading...", new Vector2(800, 80), ringPos - new Vector2(0, 230), UITheme.BodySize, color: UITheme.Body);

        var fxs = new GameObject[TouchFxCount];
        for (int i = 0; i < fxs.Length; i++)
        {
            // Parented to the root, not the overlay, so the overlay's CanvasGroup does not fade
            // these rings. Each starts inactive.
            var fx = UIWidgets.Node(root, "TouchFx" + i, new Vector2(TouchFxSize, TouchFxSize));
            var ring = fx.AddComponent<UIRing>();
            ring.Thickness = 8f;
            ring.Color = new Color(0.8f, 0.9f, 1f, 0.8f);
            fx.SetActive(false);
            fxs[i] = fx;
        }
        fader.touchFxs = fxs;
    }
}
