using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Zorvek.QBL01.Player;

namespace Vexibeat.Player;

/// <summary>The ball, the camera, the HUD and the effects of the play scene, as built by <see cref="PlayerSceneBuilder"/>.</summary>
public sealed record PlayerSceneObjects(PlayerController Player, CameraController Camera, HUDGamePlayManager Hud, FXManager Effects);

/// <summary>
/// Builds the player's side of the play scene: the ball with its skin root, glow and spark stream; the
/// following camera; the HUD with the far fog and the light at the end of the road; the effects manager.
/// The play scene's builder calls <see cref="BuildAll"/> (or the parts) and hands the ball to the driver.
/// </summary>
public static class PlayerSceneBuilder
{
    /// <summary>The night under and beside the track, at the bottom of the screen.</summary>
    public static readonly Color Background = Color.FromHex("#0A0824");

    /// <summary>The haze at the top of the screen, where the track runs off into the distance.</summary>
    public static readonly Color BackgroundTop = Color.FromHex("#36296E");
    public static readonly Color Accent = Color.FromHex("#5EF2FF");
    public static readonly Color StarGold = Color.FromHex("#FFD447");

    /// <summary>
    /// Distance of the far fog in front of the camera: past the ball by some fifty units, where the engine fog
    /// has mostly taken the track, so the veil only deepens the distance and hides the far end of the rows.
    /// </summary>
    public const float FogFarDistance = 72f;

    public const float FogStart = 34f;
    public const float FogEnd = 92f;
    public const int CheckPointMarkers = 5;

    /// <summary>
    /// Height of the walkable top of a floor tile, as the track lays it: the ball (radius
    /// <see cref="SkinTemplates.BallRadius"/>) rests on it at its resting height. A floor lower than this by
    /// more than a few thousandths of a unit reads as a fall.
    /// </summary>
    public const float FloorTop = 0.5f;

    public static PlayerSceneObjects BuildAll()
    {
        ApplyLook();
        var player = BuildPlayer();
        var camera = BuildCamera(player.Transform);
        var hud = BuildHud(camera.GetComponent<Camera>()!);
        SongTitleCard.Build(hud.GameObject, player);
        var fx = BuildEffects();
        return new PlayerSceneObjects(player, camera, hud, fx);
    }

    /// <summary>
    /// Fog and light of the play scene: the road melts into a dusky haze some forty rows ahead. The fog takes the
    /// background's gradient at every pixel, so the far track fades into exactly the sky behind it.
    /// </summary>
    public static void ApplyLook()
    {
        RenderSettings.Reset();
        RenderSettings.FogColor = Background;
        RenderSettings.FogColorTop = BackgroundTop;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        // Light and ambient add up to about one on the floor's top, so its colour reads as authored
        // instead of washing out to white; the slant keeps the side walls a shade darker.
        RenderSettings.LightDirection = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0.55f, -1f, -0.35f));
        RenderSettings.LightColor = new Color(0.66f, 0.64f, 0.62f);
        RenderSettings.Ambient = new Color(0.34f, 0.34f, 0.44f);
    }

    /// <summary>The ball: a capsule mover the size of the model, resting at the ball's height above the floor.</summary>
    public static PlayerController BuildPlayer(Transform? parent = null)
    {
        SkinTemplates.Register();
        var go = new GameObject("Player", parent) { Tag = GameConstance.PlayerTag };
        var controller = go.AddComponent<CharacterController>();
        controller.Radius = SkinTemplates.BallRadius;
        controller.Height = SkinTemplates.BallRadius * 2f;
        var player = go.AddComponent<PlayerController>();
        player.characterController = controller;
        player.aniJumpEnd = PlayerController.DefaultJumpEndCurve();
        go.Transform.Position = new Vector3(0f, player.defaultHeight, 0f);

        player.skinRoot = new GameObject("SkinRoot", go.Transform).Transform;

        var glow = new GameObject("GlowFake", go.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, -SkinTemplates.BallRadius + 0.02f, 0f);
        glow.Transform.LocalScale = new Vector3(2.1f, 1f, 2.1f);
        var glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.Mesh = PlayMeshes.FloorQuad;
        glowRenderer.Material = new Material("Glow") { Unlit = true, Texture = PlayTextures.RadialGlow, Color = new Color(1f, 1f, 1f, 0.7f) };
        player.glowFake = glow;

        var shadow = new GameObject("ShadowLight", go.Transform);
        shadow.SetActive(false);
        player.shadowLight = shadow;

        var emit = new GameObject("EmitEffect", go.Transform);
        emit.Transform.LocalPosition = new Vector3(-0.15f, -0.12f, 0f);
        emit.Transform.LocalScale = new Vector3(0.5f);
        PlayEffects.Emitter(emit, PlayEffects.Cyan);
        player.emitEffect = emit.Transform;
        return player;
    }

    public static CameraController BuildCamera(Transform target)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.Background = Background;
        camera.BackgroundTop = BackgroundTop;
        camera.FarClip = 150f;
        camera.FieldOfView = CameraController.FieldOfViewTall;
        var follow = go.AddComponent<CameraController>();
        go.AddComponent<PlayLook>();
        follow.target = target;
        go.Transform.EulerAngles = CameraController.DefaultEuler;
        var t = target.Position;
        go.Transform.Position = new Vector3(t.X + follow.offset.X, follow.offset.Y, t.Z + follow.offset.Z);
        return follow;
    }

    public static FXManager BuildEffects() => new GameObject("FXManager").AddComponent<FXManager>();

    /// <summary>The overlay and the two pieces of the world it drives, hung under the camera so they keep their place on screen.</summary>
    public static HUDGamePlayManager BuildHud(Camera camera)
    {
        var root = new GameObject("HUDGamePlay");
        root.SetActive(false); // wakes once its parts are in place
        var hud = root.AddComponent<HUDGamePlayManager>();
        root.AddComponent<Canvas>();

        BuildProgressBar(root, hud);
        BuildStars(root, hud);
        BuildPauseButton(root, hud);
        BuildTutorial(root, hud);

        var fake = Node(root, "FakeUI");
        Rect(fake).StretchToParent();
        var fakeImage = fake.AddComponent<UIImage>();
        fakeImage.Color = new Color(1f, 1f, 1f, 0f);
        fakeImage.RaycastTarget = false;
        fake.SetActive(false);
        hud.fakeUI = fakeImage;

        BuildWorldPieces(camera.Transform, hud);
        root.SetActive(true);
        return hud;
    }

    private static void BuildProgressBar(GameObject root, HUDGamePlayManager hud)
    {
        const float Height = 8f;
        float length = HUDGamePlayManager.ProgressBarLength, margin = HUDGamePlayManager.ProgressBarMargin;
        var bar = Node(root, "ProgressBar");
        var r = Rect(bar);
        r.SetAnchors(new Vector2(0.5f, 1f));
        r.AnchoredPosition = new Vector2(0f, -92f);
        r.SizeDelta = new Vector2(length + 2 * margin, 20f);
        bar.Transform.LocalScale = new Vector3(2.7f, 2.7f, 1f);

        var track = Image(bar, "Track", new Color(1f, 1f, 1f, 0.16f), Height / 2);
        LeftAligned(Rect(track), margin, length, Height);
        var fill = Image(bar, "Fill", Accent, Height / 2);
        LeftAligned(Rect(fill), margin, length, Height);
        hud.sdProgessBar = fill.GetComponent<UIImage>();
        hud.sdProgessBar!.FillAmount = 0f;

        for (int i = 0; i < CheckPointMarkers; i++)
        {
            var marker = Image(bar, "CheckPoint" + i, new Color(1f, 1f, 1f, 0.55f), 5f);
            var mr = Rect(marker);
            mr.SetAnchors(new Vector2(0f, 0.5f));
            mr.SizeDelta = new Vector2(10f, 10f);
            var reached = Image(marker, "Reached", StarGold, 5f);
            Rect(reached).StretchToParent();
            reached.SetActive(false);
            marker.SetActive(false);
            hud.lstObjectCheckPoint.Add(marker);
        }

        var flagOff = Image(bar, "FlagOff", new Color(1f, 1f, 1f, 0.3f), 8f);
        var fr = Rect(flagOff);
        fr.SetAnchors(new Vector2(0f, 0.5f));
        fr.AnchoredPosition = new Vector2(margin + length + 10f, 0f);
        fr.SizeDelta = new Vector2(16f, 16f);
        var flagOn = Image(bar, "FlagOn", StarGold, 8f);
        var fo = Rect(flagOn);
        fo.SetAnchors(new Vector2(0f, 0.5f));
        fo.AnchoredPosition = fr.AnchoredPosition;
        fo.SizeDelta = fr.SizeDelta;
        var tick = Text(flagOn, "Tick", "\u2713", 13f, Background, bold: true);
        Rect(tick).StretchToParent();
        flagOn.SetActive(false);
        hud.flagOff = flagOff;
        hud.flagOn = flagOn;
    }

    private static void BuildStars(GameObject root, HUDGamePlayManager hud)
    {
        var stars = Node(root, "Stars");
        var r = Rect(stars);
        r.SetAnchors(new Vector2(0.5f, 1f));
        r.AnchoredPosition = new Vector2(0f, -172f);
        r.SizeDelta = new Vector2(330f, 104f);
        for (int i = 0; i < 3; i++)
        {
            var slot = Text(stars, "Star" + i, "\u2606", 96f, new Color(1f, 1f, 1f, 0.5f), bold: false);
            var sr = Rect(slot);
            sr.AnchoredPosition = new Vector2((i - 1) * 104f, 0f);
            sr.SizeDelta = new Vector2(104f, 104f);
            var full = Text(slot, "Full", "\u2605", 96f, StarGold, bold: false);
            Rect(full).StretchToParent();
            full.SetActive(false);
            hud.lstStarsFull.Add(full);
        }
    }

    private static void BuildPauseButton(GameObject root, HUDGamePlayManager hud)
    {
        var button = Image(root, "BtnPause", new Color(0f, 0f, 0f, 0.35f), 62f);
        var r = Rect(button);
        r.SetAnchors(new Vector2(1f, 1f));
        r.Pivot = new Vector2(1f, 1f);
        r.AnchoredPosition = new Vector2(-36f, -36f);
        r.SizeDelta = new Vector2(124f, 124f);
        foreach (float x in new[] { -15f, 15f })
        {
            var stripe = Image(button, "Bar", Color.White, 5f);
            stripe.GetComponent<UIImage>()!.RaycastTarget = false;
            var sr = Rect(stripe);
            sr.AnchoredPosition = new Vector2(x, 0f);
            sr.SizeDelta = new Vector2(16f, 52f);
        }
        button.AddComponent<UIButton>().OnClick.AddListener(() => hud.OnbtnPauseClicked());
        hud.btnPause = button;
    }

    private static void BuildTutorial(GameObject root, HUDGamePlayManager hud)
    {
        var services = PlayHooks.Services;
        var tutorial = Node(root, "Tutorial");
        Rect(tutorial).StretchToParent();
        var group = tutorial.AddComponent<CanvasGroup>();
        // The hint lies over the play field: the touch that starts the run must go through it.
        group.BlocksRaycasts = false;
        hud.tutorial = group;

        // Arrows either side of the ball (it rests a little below the middle of a portrait screen).
        var arrows = Text(tutorial, "Arrows", "\u25C0                \u25B6", 84f, new Color(1f, 1f, 1f, 0.85f), bold: false);
        var ar = Rect(arrows);
        ar.AnchorMin = new Vector2(0f, 0.38f);
        ar.AnchorMax = new Vector2(1f, 0.38f);
        ar.SizeDelta = new Vector2(0f, 120f);
        var backdrop = Image(tutorial, "Backdrop", new Color(0.03f, 0.02f, 0.1f, 0.45f), 40f);
        backdrop.GetComponent<UIImage>()!.RaycastTarget = false;
        Bottom(Rect(backdrop), 90f, 215f);
        Rect(backdrop).SizeDelta = new Vector2(-90f, 215f);
        var main = Text(tutorial, "Hint", services.GetString("Tutorial_Start_Hint"), 62f, Color.White, bold: true);
        Bottom(Rect(main), 190f, 96f);
        hud.tutorialText = main.GetComponent<UIText>();
        var keys = Text(tutorial, "Keys", services.GetString("Tutorial_Start_Hint_Keys"), 38f, new Color(0.85f, 0.9f, 1f, 0.8f), bold: false);
        Bottom(Rect(keys), 110f, 70f);
    }

    private static void BuildWorldPieces(Transform camera, HUDGamePlayManager hud)
    {
        var fog = new GameObject("FogFar", camera);
        fog.Transform.LocalPosition = new Vector3(0f, 0f, FogFarDistance);
        fog.Transform.LocalScale = new Vector3(140f, 90f, 1f);
        var fogRenderer = fog.AddComponent<MeshRenderer>();
        fogRenderer.Mesh = PlayMeshes.Quad;
        // The veil takes the background's colour at its pixel, so it darkens the distance into the sky's own gradient.
        var fogMaterial = new Material("FogFar") { Unlit = true, Color = Color.White.WithAlpha(HUDGamePlayManager.FogFarAlpha) };
        fogMaterial.SetFloat(SurfaceProperties.FogTint, 1f);
        fogRenderer.Material = fogMaterial;
        hud.matFogFar = fogMaterial;
        hud.colorFogFarStart = Color.White;
        hud.colorFogFarEnd = Color.White.WithAlpha(0f);

        var light = new GameObject("LightOfEndRoad", camera);
        light.Transform.LocalPosition = new Vector3(0f, 4.05f, 21f);
        light.Transform.LocalScale = new Vector3(0.2f, 1.2f, 1f);
        var glow = new GameObject("Glow", light.Transform);
        glow.Transform.LocalScale = new Vector3(4.6f, 1.4f, 1f);
        var glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.Mesh = PlayMeshes.Quad;
        glowRenderer.Material = new Material("EndRoadLight")
        {
            Unlit = true,
            Texture = PlayTextures.RadialGlow,
            Color = new Color(1f, 0.86f, 0.62f, 0.95f),
            Emission = new Color(0.35f, 0.28f, 0.2f),
        };
        hud.lightOfEndRoad = light.Transform;
    }

    // ---- small interface helpers ----------------------------------------------------------------

    private static GameObject Node(GameObject parent, string name) => new(name, parent.Transform);

    private static UIRect Rect(GameObject go) => go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();

    private static GameObject Image(GameObject parent, string name, Color color, float radius)
    {
        var go = Node(parent, name);
        Rect(go);
        var image = go.AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = radius;
        return go;
    }

    private static GameObject Text(GameObject parent, string name, string text, float size, Color color, bool bold)
    {
        var go = Node(parent, name);
        Rect(go);
        var t = go.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = TextAlignment.MiddleCenter;
        return go;
    }

    private static void LeftAligned(UIRect r, float x, float width, float height)
    {
        r.SetAnchors(new Vector2(0f, 0.5f));
        r.Pivot = new Vector2(0f, 0.5f);
        r.AnchoredPosition = new Vector2(x, 0f);
        r.SizeDelta = new Vector2(width, height);
    }

    private static void Bottom(UIRect r, float bottom, float height)
    {
        r.AnchorMin = new Vector2(0f, 0f);
        r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.AnchoredPosition = new Vector2(0f, bottom);
        r.SizeDelta = new Vector2(-60f, height);
    }
}
