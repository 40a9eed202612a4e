/*
 * Builds the title scene in code through the delegate that Register hands to the scene system.
 * Build makes the camera and an inactive canvas root carrying MainMenuManager, MainMenuUI and
 * HUDTitleManager, then passes these to BuildHeader, BuildMap and BuildPanel, which create the
 * widgets and store them in the components' public fields. Clicks are wired to methods of the same
 * components, so behaviour lives there and layout here. The root is activated last, once the
 * references are set. PlayHooks.Services and the menu config are read during the build, so both
 * must be ready by then.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Player;

namespace Vexibeat.Shell;

/// <summary>
/// The title scene: the game's name and the player's stars along the top, the level map in the middle
/// (one row of songs per page, the row looked at in the centre, its neighbours fading at the sides), and
/// the panel of the song picked with its play button at the bottom. Escape asks whether to quit.
/// </summary>
public static class TitleSceneBuilder
{
    /// <summary>
    /// Map and panel are stacked by centre and height: the map covers 170 ± 440, so -270 to 610,
    /// and the panel -600 ± 280, so -880 to -320. The 50 units between them hold the page dots, so
    /// a change to one of these values can make them overlap.
    /// </summary>
    public const float MapCentreY = 170f;
    public const float MapHeight = 880f;
    public const float PanelCentreY = -600f;
    public const float PanelHeight = 560f;
    /// <summary>
    /// Shared by the scrolling content, the level steps and the snap component. They have to agree,
    /// or a row would not come to rest in the centre lane.
    /// </summary>
    public const float PageWidth = 380f;

    public static void Register() => World.Current.Scenes.Register(SceneName.Title, Build);

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.Background = UITheme.Overlay;
        camera.BackgroundTop = new Color(0.16f, 0.10f, 0.34f);

        var root = new GameObject("TitleCanvas");
        // Kept inactive while the parts are added and wired, so that the components do not start
        // work with empty references. The matching SetActive(true) must stay after the three Build
        // calls.
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = 10;
        var manager = root.AddComponent<MainMenuManager>();
        var ui = root.AddComponent<MainMenuUI>();
        var hud = root.AddComponent<HUDTitleManager>();
        manager.mainMenuUI = ui;
        ui.mainMenuManager = manager;
        BuildHeader(root.Transform, manager, ui, hud);
        BuildMap(root.Transform, manager, ui);
        BuildPanel(root.Transform, ui);
        root.SetActive(true);
    }

    /// <summary>
    /// Looks the text up while the scene is being built, so a label keeps the string it got then
    /// unless something sets it again.
    /// </summary>
    private static string T(string key) => PlayHooks.Services.GetString(key);

    private static void BuildHeader(Transform root, MainMenuManager manager, MainMenuUI ui, HUDTitleManager hud)
    {
        // Anchored to the middle of the top edge: half the height of 300 is 150, so the offset of
        // -150 puts the group's upper side on the screen's edge. Children are placed relative to
        // the group's centre.
        var top = UIWidgets.Node(root, "TopGroup", new Vector2(1080, 300), new Vector2(0, -150), new Vector2(0.5f, 1f));
        hud.topGroup = top.GetComponent<UIRect>();
        var t = top.Transform;

        var pill = UIWidgets.Box(t, "StarPill", new Vector2(250, 92), new Vector2(-365, 70), new Color(0.10f, 0.09f, 0.22f, 0.92f), 46f);
        pill.OutlineWidth = 3f;
        pill.OutlineColor = UITheme.PanelEdge;
        var icon = UIWidgets.Label(pill.Transform, "Icon", "\u2605", new Vector2(70, 70), new Vector2(-70, 2), 60f, color: UITheme.Star);
        icon.BestFit = false;
        ui.StarText = UIWidgets.Label(pill.Transform, "StarText", "0", new Vector2(130, 70), new Vector2(35, 0), UITheme.BodySize, bold: true, UITheme.Title, TextAlignment.MiddleLeft);

        var preview = UIWidgets.Button(t, "btnPreviewMusic", string.Empty, new Vector2(92, 92), new Vector2(395, 70), ButtonStyle.Secondary);
        preview.OnClick.AddListener(manager.OnbtnPreviewMusicClicked);
        manager.icUnlockPlaying = UIWidgets.Label(preview.Transform, "Playing", "\u266B", new Vector2(80, 80), Vector2.Zero, 52f, color: UITheme.Title).GameObject;
        manager.icUnlockPause = UIWidgets.Label(preview.Transform, "Paused", "\u266A", new Vector2(80, 80), Vector2.Zero, 52f, color: UITheme.Muted).GameObject;
        // Comes after both icon fields are filled, since the two notes lie on the same spot and
        // the starting state is "not playing".
        manager.UpdateUIPreviewMusic(false);

        var title = UIWidgets.Label(t, "Title", "VEXIBEAT", new Vector2(900, 150), new Vector2(0, -50), 132f, bold: true, UITheme.Title);
        title.Wrap = false;
        UIWidgets.Label(t, "Tagline", "ride the beat", new Vector2(700, 56), new Vector2(0, -130), UITheme.SmallSize, color: UITheme.Muted);

        // The other screens' buttons: shown as their screens arrive.
        var left = UIWidgets.Node(root, "LeftGroup", new Vector2(130, 420), new Vector2(80, 350), new Vector2(0f, 0.5f));
        // The two columns hang on the left and right edges with mirrored offsets (80 and -80), so
        // they follow the edges when the screen's width changes. At 130 wide, each keeps 15 units
        // of margin.
        hud.leftGroup = left.GetComponent<UIRect>();
        var right = UIWidgets.Node(root, "RightGroup", new Vector2(130, 420), new Vector2(-80, 350), new Vector2(1f, 0.5f));
        hud.rightGroup = right.GetComponent<UIRect>();
        // Buttons sit 140 apart; at 104 high that leaves 36 units between neighbours, and three of
        // them fill the column's 420.
        AddRound(hud, left.Transform, "btnSkin", "\u25CF", 140, DialogName.Skin, hud.OnbtnSkinClicked);
        AddRound(hud, left.Transform, "btnGift", "\u2756", 0, DialogName.Gift, hud.OnbtnGiftClicked);
        AddRound(hud, left.Transform, "btnAchievement", "\u2691", -140, DialogName.Achievement, hud.OnbtnAchievementClicked);
        AddRound(hud, right.Transform, "btnSettings", "\u2699", 140, DialogName.Settings, hud.OnbtnSettingsClicked);
        AddRound(hud, right.Transform, "btnLeaderboard", "\u265B", 0, DialogName.Leaderboard, hud.OnbtnLeaderboardClicked);
    }

    private static void AddRound(HUDTitleManager hud, Transform parent, string name, string glyph, float y, DialogName dialog, Action click)
    {
        var b = UIWidgets.Button(parent, name, glyph, new Vector2(104, 104), new Vector2(0, y), ButtonStyle.Secondary);
        b.OnClick.AddListener(() => click());
        // The pair lets the HUD find which dialog a button belongs to, so a button added without
        // it would be unknown there.
        hud.dialogButtons.Add((b, dialog));
    }

    private static void BuildMap(Transform root, MainMenuManager manager, MainMenuUI ui)
    {
        var zone = UIWidgets.Node(root, "LevelZone", new Vector2(1080, MapHeight), new Vector2(0, MapCentreY));
        ui.LevelZone = zone.GetComponent<UIRect>();
        // The column the selected row comes to rest in.
        var lane = UIWidgets.Box(zone.Transform, "CentreLane", new Vector2(PageWidth - 70, MapHeight - 40), Vector2.Zero, new Color(0.55f, 0.50f, 1f, 0.07f), 150f);
        lane.RaycastTarget = false;
        var content = UIWidgets.Node(zone.Transform, "LevelContent", new Vector2(PageWidth, MapHeight));
        manager.LevelContent = content.Transform;
        // The snap component sits on the fixed zone and gets the content as the part to move. The
        // manager needs it too, hence the second reference below.
        var snap = zone.AddComponent<LevelScrollSnap>();
        snap.content = content.GetComponent<UIRect>();
        snap.zone = zone.GetComponent<UIRect>();
        snap.PageWidth = PageWidth;
        manager.scrollSnap = snap;
        // A factory in place of a stored prefab: a call makes one page-sized step under the given
        // parent. The CanvasGroup gives the step an alpha of its own, so a neighbouring row can
        // fade without touching its songs one by one.
        manager.LevelStepPrefab = parent =>
        {
            var step = UIWidgets.Node(parent, "LevelStep", new Vector2(PageWidth, MapHeight));
            step.AddComponent<CanvasGroup>();
            return step;
        };
        manager.LevelVisualPrefab = LevelPoint.Create;

        // Works out to 170 - 440 - 10 = -280, just under the map's lower edge.
        var dots = UIWidgets.Node(root, "rootRatio", new Vector2(900, 30), new Vector2(0, MapCentreY - MapHeight * 0.5f - 10f));
        ui.rootRatio = dots;
        var layout = dots.AddComponent<UILayoutGroup>();
        layout.Spacing = 18f;
        // One dot per menu row, counted once at build time. The config must be loaded before this,
        // and rows added later get no dot; an empty menu simply gives an empty strip.
        int rows = Vexibeat.Content.ZuConfigManager.configMenu.GetAllItem().Count;
        for (int i = 0; i < rows; i++)
        {
            var dot = UIWidgets.Box(dots.Transform, "Dot" + i, new Vector2(18, 18), Vector2.Zero, ui.ratioOff, 9f);
            dot.RaycastTarget = false;
            // Added in row order, so the list index equals the row index.
            ui.lstRatio.Add(dot);
        }
        // The dots were all created at zero, so the layout has to run after the loop to spread
        // them. With 18 wide dots and 18 between them, 25 rows take 882 of the 900 units; more
        // would run past the strip.
        layout.LayoutNow();
    }

    private static void BuildPanel(Transform root, MainMenuUI ui)
    {
        var panel = UIWidgets.Panel(root, "LevelInfoPanel", new Vector2(UITheme.PanelWidth + 40, PanelHeight), new Vector2(0, PanelCentreY));
        ui.LevelInfoBgImage = panel;
        var p = panel.Transform;

        var badge = UIWidgets.Box(p, "SortBadge", new Vector2(140, 140), new Vector2(-350, 150), UITheme.PanelInset, 70f);
        badge.OutlineWidth = 4f;
        badge.OutlineColor = UITheme.PanelEdge;
        badge.RaycastTarget = false;
        ui.LevelSortText = UIWidgets.Label(badge.Transform, "LevelSortText", string.Empty, new Vector2(120, 100), new Vector2(0, 2), 70f, bold: true, UITheme.Title);
        ui.LevelSortText.Wrap = false;
        ui.lockIcon = LevelPoint.BuildLockBadge(badge.Transform, Vector2.Zero, 1.7f);

        ui.LevelName = UIWidgets.Label(p, "LevelName", string.Empty, new Vector2(640, 96), new Vector2(95, 190), UITheme.TitleSize, bold: true, UITheme.Title, TextAlignment.MiddleLeft);
        ui.LevelName.Wrap = false;
        // The text line has the size of its mask and does not wrap, so a long line runs out past
        // 640 units instead of breaking. LevelInfo gets both rects and can compare or shift them.
        var mask = UIWidgets.Node(p, "LevelInfo1Mask", new Vector2(640, 56), new Vector2(95, 118));
        var line = UIWidgets.Label(mask.Transform, "LevelInfo1Text", string.Empty, new Vector2(640, 56), Vector2.Zero, UITheme.SmallSize, color: UITheme.Body, align: TextAlignment.MiddleLeft);
        line.Wrap = false;
        ui.LevelInfo1Text = line;
        var strip = mask.AddComponent<LevelInfo>();
        strip.LevelInfo1Rect = line.GetComponent<UIRect>();
        strip.LevelInfo1MaskRect = mask.GetComponent<UIRect>();
        ui.LevelInfo2Text = UIWidgets.Label(p, "LevelInfo2Text", string.Empty, new Vector2(640, 50), new Vector2(95, 62), UITheme.SmallSize, color: UITheme.Muted, align: TextAlignment.MiddleLeft);

        // The open song: its stars and the play button.
        var open = UIWidgets.Node(p, "UnlockedGroup", new Vector2(900, 300), new Vector2(0, -110));
        // Slot 0 is the open song's group and slot 1 the locked one's. Both groups lie at the same
        // place in the panel, so just one of them should be active at a time.
        ui.LevelInfoLockGo[0] = open;
        ui.LevelInfoStarImage = UIWidgets.Stars(open.Transform, new Vector2(0, 70), 84f);
        // Made before the button so that it lies behind it, 20 units wider on each side and 18
        // taller above and below. Its alpha starts at 0, so the glow is unseen until something
        // raises it through the CanvasGroup.
        var glow = UIWidgets.Box(open.Transform, "PlayGlow", UITheme.WideButtonSize + new Vector2(40, 36), new Vector2(0, -70), UITheme.Primary, UITheme.ButtonRadius + 18f);
        glow.RaycastTarget = false;
        ui.playBntGlowCanvasGroup = glow.GameObject.AddComponent<CanvasGroup>();
        ui.playBntGlowCanvasGroup.Alpha = 0f;
        ui.btnPlay = UIWidgets.Button(open.Transform, "btnPlay", "\u25B6  " + T("Btn_Play"), UITheme.WideButtonSize, new Vector2(0, -70));
        ui.btnPlay.OnClick.AddListener(ui.PlayLevelClick);

        // A locked song: what it asks for, how far the player is, and a button that plays it all the same.
        var locked = UIWidgets.Node(p, "LockedGroup", new Vector2(900, 300), new Vector2(0, -110));
        ui.LevelInfoLockGo[1] = locked;
        ui.goLock = locked;
        ui.lockConditonText = UIWidgets.Label(locked.Transform, "lockConditonText", string.Empty, new Vector2(820, 100), new Vector2(0, 118), UITheme.BodySize - 4f, color: UITheme.Body);
        // Bar, number and star form one line: the bar ends at x = 190, the right-aligned number
        // ends at 350 and the star starts at 357.
        ui.LevelFillImage = UIWidgets.Bar(locked.Transform, "LevelFill", new Vector2(520, 24), new Vector2(-70, 44));
        ui.LevelFillText = UIWidgets.Label(locked.Transform, "LevelFillText", string.Empty, new Vector2(170, 50), new Vector2(265, 44), UITheme.SmallSize, bold: true, UITheme.Title, TextAlignment.MiddleRight);
        var need = UIWidgets.Label(locked.Transform, "lockConditonStar", "\u2605", new Vector2(56, 56), new Vector2(385, 46), 48f, color: UITheme.Star);
        need.BestFit = false;
        ui.lockConditonStar = need.GameObject;
        var adGlow = UIWidgets.Box(locked.Transform, "PlayGlow", UITheme.WideButtonSize + new Vector2(40, 36), new Vector2(0, -70), UITheme.Secondary, UITheme.ButtonRadius + 18f);
        adGlow.RaycastTarget = false;
        ui.adBntGlowCanvasGroup = adGlow.GameObject.AddComponent<CanvasGroup>();
        ui.adBntGlowCanvasGroup.Alpha = 0f;
        ui.btnAdPlay = UIWidgets.Button(locked.Transform, "btnAdPlay", "\u25B6  " + T("Btn_Play"), UITheme.WideButtonSize, new Vector2(0, -70), ButtonStyle.Secondary);
        // Same handler as the open song's button, so PlayLevelClick has to tell the two cases
        // apart by itself if they should differ.
        ui.btnAdPlay.OnClick.AddListener(ui.PlayLevelClick);
        ui.goAdPlay = ui.btnAdPlay.GameObject;

        // Lies across the song's name and the first info line, and starts empty. When it gets a
        // text, those two should be blank or hidden, or the words overlap.
        ui.comingSoonText = UIWidgets.Label(p, "comingSoonText", string.Empty, new Vector2(620, 110), new Vector2(95, 150), UITheme.TitleSize, bold: true, UITheme.Muted, TextAlignment.MiddleLeft);

        UIWidgets.Label(root, "KeysHint", T("Title_Keys_Hint"), new Vector2(1000, 50), new Vector2(0, PanelCentreY - PanelHeight * 0.5f - 45f), UITheme.SmallSize - 6f, color: UITheme.Muted);
    }
}
