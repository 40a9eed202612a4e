/*
 * Builds the contents of the message box, pause, lose and result dialogs. Register ties a resource
 * path to each builder; a builder gets an empty root, calls Content to add the stretched
 * "UIContent" child, puts the dialog's component on the root and fills that component's fields
 * with the widgets it creates. Clicks lead to the component's own methods, so no dialog logic sits
 * here. Fixed labels are looked up through PlayHooks.Services while a builder runs, which means
 * the services must be set by then. Alternative widgets often share one place, and the dialog's
 * component decides which one shows.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Player;

namespace Vexibeat.Shell;

/// <summary>
/// The dialog layouts, registered as the templates "Dialogs/…" the containers load. Each content has a
/// "UIContent" child (the part the container animates) holding a dim backdrop that takes every click and
/// the dialog's panel. Texts are filled in when a dialog is shown, so the layouts carry only placeholders.
/// </summary>
public static class DialogTemplates
{
    /// <summary>
    /// These names are the last part of the template path and also what DialogSetup.dialogPrefab
    /// holds, so both sides must use the same constants to find each other.
    /// </summary>
    public const string MessageBox = "UIMessageBox";
    public const string Result = "UIResultDialog";
    public const string Lose = "UILoseDialog";
    public const string Pause = "UIPauseDialog";
    /// <summary>
    /// Number of markers built in advance on the pause dialog's bar. A song with more checkpoints
    /// than this has no marker for the rest.
    /// </summary>
    public const int CheckpointMarkers = 8;

    /// <summary>
    /// Must run before a container asks for its content. It hands over the builders as delegates,
    /// so the layouts themselves are not made by these lines.
    /// </summary>
    public static void Register(ResourceStore store)
    {
        store.RegisterTemplate(GUIDialogBase.GUI_PATH_PREFAB + MessageBox, BuildMessageBox, MessageBox);
        store.RegisterTemplate(GUIDialogBase.GUI_PATH_PREFAB + Result, BuildResult, Result);
        store.RegisterTemplate(GUIDialogBase.GUI_PATH_PREFAB + Lose, BuildLose, Lose);
        store.RegisterTemplate(GUIDialogBase.GUI_PATH_PREFAB + Pause, BuildPause, Pause);
    }

    /// <summary>
    /// Gives the text as it is when the builder runs; a content that already exists keeps its old
    /// label.
    /// </summary>
    private static string T(string key) => PlayHooks.Services.GetString(key);

    /// <summary>
    /// First step of each builder. The root needs its own stretched rect before the child can fill
    /// it, and widgets belong under the returned transform, because the container animates that
    /// child and not the root.
    /// </summary>
    private static Transform Content(GameObject root)
    {
        root.AddComponent<UIRect>().StretchToParent();
        var content = UIWidgets.Stretch(root.Transform, "UIContent");
        return content.Transform;
    }

    // ---- message box ----------------------------------------------------------------------------

    public static void BuildMessageBox(GameObject root)
    {
        var content = Content(root);
        // Added before the panel, so it lies behind and takes clicks that miss the panel, while
        // the panel's buttons stay reachable.
        UIWidgets.Backdrop(content);
        var panel = UIWidgets.Panel(content, "Panel", new Vector2(UITheme.PanelWidth, 640)).Transform;
        var box = root.AddComponent<UIMessageBox>();
        box.txtContent = UIWidgets.Label(panel, "txtContent", string.Empty, new Vector2(UITheme.PanelWidth - 2 * UITheme.Padding - 60, 340),
            new Vector2(0, 90), UITheme.BodySize, color: UITheme.Notice);
        box.btnOK = UIWidgets.Button(panel, "btnOK", "OK", UITheme.WideButtonSize, new Vector2(0, -200));
        box.btnOkText = UIWidgets.ButtonLabel(box.btnOK);
        box.btnClose = UIWidgets.CloseButton(panel);
        // Has to stay last: it runs once the texts and both buttons are assigned.
        box.Bind();
    }

    // ---- pause ----------------------------------------------------------------------------------

    public static void BuildPause(GameObject root)
    {
        var content = Content(root);
        // "Dialog" and "Countdown" are siblings with a CanvasGroup each, so the panel and its
        // backdrop can vanish while the countdown is still on screen.
        var dialog = UIWidgets.Stretch(content, "Dialog");
        var pause = root.AddComponent<UIPauseDialog>();
        pause.canvasGroup = dialog.AddComponent<CanvasGroup>();
        UIWidgets.Backdrop(dialog.Transform);
        var panel = UIWidgets.Panel(dialog.Transform, "Panel", new Vector2(UITheme.PanelWidth, 1280)).Transform;

        var title = UIWidgets.Label(panel, "Title", T("Pause_Title"), new Vector2(760, 110), new Vector2(0, 530), UITheme.TitleSize, bold: true, UITheme.Title);
        title.Wrap = false;
        pause.levelText = UIWidgets.Label(panel, "levelText", string.Empty, new Vector2(700, 70), new Vector2(0, 440), UITheme.BodySize, color: UITheme.Muted);
        pause.Star = UIWidgets.Stars(panel, new Vector2(0, 300), 110f).ToArray();
        pause.ScoreText = TotalStarsLine(panel, new Vector2(0, 175));

        // One BarMargin is added at each end of BarLength, so the drawn bar reaches past the
        // stretch that BarLength measures. The bar and its parent node use the same width, and the
        // markers are children of that node; change the sizes together.
        var bar = UIWidgets.Node(panel, "Progress", new Vector2(UIPauseDialog.BarLength + 2 * UIPauseDialog.BarMargin, 30), new Vector2(0, 60));
        pause.sdProgessBar = UIWidgets.Bar(bar.Transform, "Bar", new Vector2(UIPauseDialog.BarLength + 2 * UIPauseDialog.BarMargin, 30), Vector2.Zero);
        pause.lstObjectCheckPoint = Markers(bar.Transform);

        var switches = UIWidgets.Node(panel, "Switches", new Vector2(800, 110), new Vector2(0, -90));
        var music = UIWidgets.Node(switches.Transform, "Music", new Vector2(370, 110), new Vector2(-195, 0));
        var sound = UIWidgets.Node(switches.Transform, "Sound", new Vector2(370, 110), new Vector2(195, 0));
        (pause.btnMusicOn, pause.btnMusicOff) = Switch(music.Transform, "\u266A " + T("Settings_Music"), pause.OnMusicClick);
        (pause.btnSoundOn, pause.btnSoundOff) = Switch(sound.Transform, "\u266B " + T("Settings_Sound"), pause.OnSoundClick);

        pause.btnContinue = UIWidgets.Button(panel, "btnContinue", "\u25B6  " + T("Btn_Continue"), UITheme.WideButtonSize, new Vector2(0, -270));
        pause.btnContinue.OnClick.AddListener(pause.OnbtnContinueClicked);
        var row = UIWidgets.Node(panel, "Buttons", new Vector2(800, UITheme.ButtonHeight), new Vector2(0, -440));
        var layout = row.AddComponent<UILayoutGroup>();
        layout.Spacing = UITheme.Spacing;
        UIWidgets.Button(row.Transform, "btnRestart", T("Btn_Restart"), UITheme.ButtonSize, style: ButtonStyle.Secondary).OnClick.AddListener(pause.OnbtnReStartClicked);
        UIWidgets.Button(row.Transform, "btnHome", T("Btn_Home"), UITheme.ButtonSize, style: ButtonStyle.Secondary).OnClick.AddListener(pause.OnbtnBackToTitleClicked);
        // Runs after both buttons are in the row, as they were created without a position of their
        // own.
        layout.LayoutNow();

        var countdown = UIWidgets.Stretch(content, "Countdown");
        pause.countDownTextcanvasGroup = countdown.AddComponent<CanvasGroup>();
        // The "3" is a placeholder for the dialog to overwrite. Best fit is switched off so the
        // digit keeps its size of 320 whatever the number is.
        pause.countDownText = UIWidgets.Label(countdown.Transform, "countDownText", "3", new Vector2(600, 400), Vector2.Zero, 320f, bold: true, UITheme.Title);
        pause.countDownText.BestFit = false;
        // While counting the group takes the clicks, so the ball does not start steering early.
        var catcher = countdown.AddComponent<UIImage>();
        // Fully transparent, yet still a raycast target, so it blocks clicks without being seen.
        catcher.Color = Color.Clear;
        // Starts hidden; left active, the invisible catcher would cover the pause panel and
        // swallow its clicks.
        countdown.SetActive(false);
    }

    /// <summary>
    /// Makes two buttons on the same spot and returns both objects. Each calls the same toggle, and
    /// the caller has to swap which one is active. On is visible at first, so a setting that is
    /// stored as off must be applied when the dialog is shown.
    /// </summary>
    private static (GameObject On, GameObject Off) Switch(Transform parent, string label, Action toggle)
    {
        var on = UIWidgets.Button(parent, "On", label, new Vector2(370, 110));
        on.OnClick.AddListener(toggle);
        var off = UIWidgets.Button(parent, "Off", label + "  \u2715", new Vector2(370, 110), style: ButtonStyle.Secondary);
        UIWidgets.ButtonLabel(off).Color = UITheme.Muted;
        off.OnClick.AddListener(toggle);
        off.GameObject.SetActive(false);
        return (on.GameObject, off.GameObject);
    }

    /// <summary>
    /// Builds a fixed set of hidden markers that the dialog can reuse instead of creating them per
    /// song. List order equals marker number.
    /// </summary>
    private static List<GameObject> Markers(Transform bar)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < CheckpointMarkers; i++)
        {
            // Anchored to the bar's left end, so a marker's x counts from there. They start at x =
            // 0 on top of one another; whoever shows a marker must also place it.
            var m = UIWidgets.Node(bar, "CheckPoint" + i, new Vector2(40, 40), Vector2.Zero, new Vector2(0, 0.5f));
            var dot = m.AddComponent<UIImage>();
            dot.Color = UITheme.PanelInset;
            dot.CornerRadius = 20f;
            dot.OutlineWidth = 4f;
            dot.OutlineColor = UITheme.PanelEdge;
            dot.RaycastTarget = false;
            // A filled child over the base dot, with its own active flag: the marker can be
            // visible while its "Reached" part is still off.
            var reached = UIWidgets.Stretch(m.Transform, "Reached").AddComponent<UIImage>();
            reached.Color = UITheme.Star;
            reached.CornerRadius = 20f;
            reached.RaycastTarget = false;
            reached.GameObject.SetActive(false);
            // Hides the marker with its child, so markers beyond a song's checkpoints stay out of
            // sight.
            m.SetActive(false);
            list.Add(m);
        }
        return list;
    }

    /// <summary>
    /// Returns just the number's text, since the star beside it does not change. The star spans x
    /// -75 to -5 and the number starts at 5, left-aligned, so more digits grow to the right and
    /// never push the star.
    /// </summary>
    private static UIText TotalStarsLine(Transform panel, Vector2 pos)
    {
        var line = UIWidgets.Node(panel, "TotalStars", new Vector2(500, 70), pos);
        var icon = UIWidgets.Label(line.Transform, "Icon", "\u2605", new Vector2(70, 70), new Vector2(-40, 0), 56f, color: UITheme.Star);
        icon.BestFit = false;
        return UIWidgets.Label(line.Transform, "Count", "0", new Vector2(200, 70), new Vector2(105, 0), UITheme.BodySize, bold: true, UITheme.Title, TextAlignment.MiddleLeft);
    }

    // ---- lose -----------------------------------------------------------------------------------

    public static void BuildLose(GameObject root)
    {
        var content = Content(root);
        var dialog = UIWidgets.Stretch(content, "Dialog");
        var lose = root.AddComponent<UILoseDialog>();
        lose.canvasGroup = dialog.AddComponent<CanvasGroup>();
        UIWidgets.Backdrop(dialog.Transform);
        var panelImage = UIWidgets.Panel(dialog.Transform, "Panel", new Vector2(UITheme.PanelWidth, 1060));
        // The slide moves just the panel, while the CanvasGroup above covers panel and backdrop.
        // The dimmed background can therefore fade without moving along.
        lose.slideRoot = panelImage.GetComponent<UIRect>();
        var panel = panelImage.Transform;

        var title = UIWidgets.Label(panel, "Title", T("Result_Lose"), new Vector2(760, 110), new Vector2(0, 410), UITheme.TitleSize, bold: true, UITheme.Title);
        title.Wrap = false;
        UIWidgets.Label(panel, "Question", T("Lose_Continue"), new Vector2(760, 130), new Vector2(0, 290), UITheme.BodySize, color: UITheme.Body);
        // Placeholder until the dialog writes the real count.
        lose.txtCountdown = UIWidgets.Label(panel, "txtCountdown", "6", new Vector2(300, 200), new Vector2(0, 110), 180f, bold: true, UITheme.Title);
        lose.txtCountdown.BestFit = false;

        const float segW = 96f, segH = 22f, gap = 18f;
        for (int i = 0; i < UILoseDialog.Segments; i++)
        {
            // Centres the row on x = 0 for any number of segments. The step is 96 + 18 = 114; with
            // five segments, i = 0 gives -2 * 114 = -228, i = 2 gives 0 and i = 4 gives 228.
            float x = (i - (UILoseDialog.Segments - 1) * 0.5f) * (segW + gap);
            var b = UIWidgets.Box(panel, "SegmentBase" + i, new Vector2(segW, segH), new Vector2(x, -30), UITheme.Track, segH * 0.5f);
            b.RaycastTarget = false;
            // The lit piece lies exactly over its base and starts hidden, so the row looks empty
            // until the dialog switches pieces on one by one.
            var l = UIWidgets.Box(panel, "Segment" + i, new Vector2(segW, segH), new Vector2(x, -30), UITheme.Warning, segH * 0.5f);
            l.RaycastTarget = false;
            l.GameObject.SetActive(false);
            // Both lists are filled in the same pass, so one index means the same segment in each.
            lose.lstLoadingBase.Add(b.GameObject);
            lose.lstLoading.Add(l.GameObject);
        }
        lose.StarText = TotalStarsLine(panel, new Vector2(0, -120));

        lose.btnReviveAd = UIWidgets.Button(panel, "btnReviveAd", "\u25B6  " + T("Btn_Revive"), UITheme.WideButtonSize, new Vector2(0, -260));
        lose.btnReviveAd.OnClick.AddListener(lose.OnbtnWatchAdToContinueClicked);
        // Same place and size as the ad button above, but with its own handler. This one starts
        // hidden; show one and hide the other, or they overlap and a single one gets the click.
        lose.btnReviveNoAd = UIWidgets.Button(panel, "btnReviveNoAd", T("Btn_Revive"), UITheme.WideButtonSize, new Vector2(0, -260));
        lose.btnReviveNoAd.OnClick.AddListener(lose.OnbtnContinueClicked);
        lose.btnReviveNoAd.GameObject.SetActive(false);
        UIWidgets.Button(panel, "btnNo", T("Btn_No_Thanks"), UITheme.WideButtonSize, new Vector2(0, -410), ButtonStyle.Secondary)
            .OnClick.AddListener(lose.OnbtnNoClicked);
    }

    // ---- result ---------------------------------------------------------------------------------

    public static void BuildResult(GameObject root)
    {
        var content = Content(root);
        var result = root.AddComponent<UIResultDialog>();
        UIWidgets.Backdrop(content);
        var panel = UIWidgets.Panel(content, "Panel", new Vector2(940, 1220)).Transform;

        var c0 = UIWidgets.Stretch(panel, "Content0");
        // The song part, the next-song card and the button row each have a CanvasGroup, so the
        // dialog can bring them in at different times.
        result.Content0 = c0.AddComponent<CanvasGroup>();
        result.txtSongName = UIWidgets.Label(c0.Transform, "txtSongName", string.Empty, new Vector2(800, 110), new Vector2(0, 520), UITheme.TitleSize, bold: true, UITheme.Title);
        result.txtLevel = UIWidgets.Label(c0.Transform, "txtLevel", string.Empty, new Vector2(700, 70), new Vector2(0, 435), UITheme.BodySize, color: UITheme.Muted);
        result.listStar = UIWidgets.Stars(c0.Transform, new Vector2(0, 290), 150f);
        result.StarText = TotalStarsLine(c0.Transform, new Vector2(0, 150));

        // The next song: a card that slides in from the left once the stars are in.
        var info = UIWidgets.Node(panel, "LevelInfo1", new Vector2(820, 340), UIResultDialog.LevelInfoRest);
        result.LevelInfo1 = info.AddComponent<CanvasGroup>();
        var card = UIWidgets.Stretch(info.Transform, "Card");
        var cardBg = card.AddComponent<UIImage>();
        cardBg.Color = UITheme.PanelInset;
        cardBg.CornerRadius = UITheme.InsetRadius;
        cardBg.RaycastTarget = false;
        UIWidgets.Label(card.Transform, "Heading", T("Result_Next_Song"), new Vector2(700, 56), new Vector2(0, 120), UITheme.SmallSize, color: UITheme.Muted);
        var song = UIWidgets.Stretch(card.Transform, "SongInfo");
        result.songInfoGo1 = song;
        result.txtNextSong1_Name = UIWidgets.Label(song.Transform, "Name", string.Empty, new Vector2(470, 70), new Vector2(-140, 40), UITheme.BodySize, bold: true, UITheme.Title, TextAlignment.MiddleLeft);
        result.txtNextSong1_Info1 = UIWidgets.Label(song.Transform, "Artist", string.Empty, new Vector2(470, 56), new Vector2(-140, -25), UITheme.SmallSize, color: UITheme.Body, align: TextAlignment.MiddleLeft);
        result.txtNextSong1_Info3 = UIWidgets.Label(song.Transform, "Version", string.Empty, new Vector2(470, 56), new Vector2(-140, -85), UITheme.SmallSize, color: UITheme.Muted, align: TextAlignment.MiddleLeft);
        result.playButton1 = UIWidgets.Button(song.Transform, "playButton1", T("Btn_Play"), new Vector2(230, 110), new Vector2(260, -30));
        // Passes 1, the number of the card on screen. The button below passes the same value, so
        // both start the same song.
        result.playButton1.OnClick.AddListener(() => result.OnbtnStartNextSongClicked(1));
        // Covers the play button exactly, and both are active after the build. The dialog has to
        // hide one of them before the card is shown.
        result.adsButton1 = UIWidgets.Button(song.Transform, "adsButton1", T("Locked") + " \u25B6", new Vector2(230, 110), new Vector2(260, -30), ButtonStyle.Secondary);
        result.adsButton1.OnClick.AddListener(() => result.OnbtnStartNextSongClicked(1));
        result.btnPreview = UIWidgets.Button(song.Transform, "btnPreview", string.Empty, new Vector2(96, 96), new Vector2(260, 95), ButtonStyle.Secondary);
        // Replaces the position given at creation. At 96 high, the button now spans y 62 to 158,
        // clear of the play button, whose top is at -30 + 55 = 25, and its right edge at 393 stays
        // within the card's 410.
        result.btnPreview.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(345, 110);
        result.btnPreview.OnClick.AddListener(result.OnbtnPreviewMusicClicked);
        result.iconPreviewMusicPlay = UIWidgets.Label(result.btnPreview.Transform, "Play", "\u266A", new Vector2(80, 80), Vector2.Zero, 52f, color: UITheme.Title).GameObject;
        result.iconPreviewMusicPause = UIWidgets.Label(result.btnPreview.Transform, "Stop", "\u25A0", new Vector2(80, 80), Vector2.Zero, 44f, color: UITheme.Title).GameObject;
        // The two icons share the button's centre, so one must be off; the note shows first
        // because no preview is playing yet.
        result.iconPreviewMusicPause.SetActive(false);

        var buttons = UIWidgets.Node(panel, "Buttons", new Vector2(820, UITheme.ButtonHeight), new Vector2(0, -380));
        result.groupButton = buttons.AddComponent<CanvasGroup>();
        var layout = buttons.AddComponent<UILayoutGroup>();
        layout.Spacing = UITheme.Spacing;
        result.btnRestart = UIWidgets.Button(buttons.Transform, "btnRestart", T("Btn_Restart"), UITheme.ButtonSize, style: ButtonStyle.Secondary);
        result.btnRestart.OnClick.AddListener(result.OnbtnReStartClicked);
        result.btnHome = UIWidgets.Button(buttons.Transform, "btnHome", T("Btn_Home"), UITheme.ButtonSize, style: ButtonStyle.Secondary);
        result.btnHome.OnClick.AddListener(result.OnbtnBackToTitleClicked);
        // Needed after both buttons exist, since the layout gives them their places side by side.
        layout.LayoutNow();

        result.txtCountdownText = UIWidgets.Label(panel, "txtCountdownText", string.Empty, new Vector2(800, 70), new Vector2(0, -520), UITheme.SmallSize, color: UITheme.Muted);

        // A child of the content and not of the panel, made last so it lies over the panel. It can
        // be moved or hidden without affecting the panel's parts.
        result.WinText = UIWidgets.Label(content, "WinText", T("Result_Win"), new Vector2(1000, 220), new Vector2(0, -100), UITheme.HeadlineSize, bold: true, UITheme.Star);
        result.WinText.Wrap = false;
    }
}
