/*
 * Runs a simple title screen: Awake builds the widgets, Start settles which song is current and
 * fills in the texts, and Update turns Enter or Space into a press of the play button. Both
 * keyboard and pointer thus end in OnPlayClicked, which resets the play state in SaveDataManager
 * and hands the song to the scene fader. The selected song lives in the save data; the song field
 * is the fallback when the store yields none.
 */
using System.Numerics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Profile;

namespace Vexibeat.Shell;

/// <summary>The plain title screen's behaviour: it shows the song the play button starts and starts it.</summary>
public sealed class TitleScreen : Behaviour
{
    public UIText? txtSong, txtStars, txtLevel;
    public UIButton? btnPlay;
    public ConfigSongItems? song;

    protected override void Awake()
    {
        var t = Transform;
        var band = UIWidgets.Box(t, "Band", new Vector2(1400, 560), new Vector2(0, 520), new Color(0.22f, 0.15f, 0.46f, 0.5f), 280f);
        band.RaycastTarget = false;
        var title = UIWidgets.Label(t, "Title", "VEXIBEAT", new Vector2(980, 220), new Vector2(0, 560), 170f, bold: true, UITheme.Title);
        title.Wrap = false;
        UIWidgets.Label(t, "Tagline", "ride the beat", new Vector2(800, 70), new Vector2(0, 420), UITheme.SmallSize, color: UITheme.Muted);

        var card = UIWidgets.Panel(t, "SongCard", new Vector2(UITheme.PanelWidth, 620), new Vector2(0, -220)).Transform;
        txtLevel = UIWidgets.Label(card, "Level", string.Empty, new Vector2(760, 64), new Vector2(0, 210), UITheme.SmallSize, color: UITheme.Muted);
        txtSong = UIWidgets.Label(card, "Song", string.Empty, new Vector2(780, 110), new Vector2(0, 120), UITheme.TitleSize, bold: true, UITheme.Title);
        var stars = UIWidgets.Node(card, "Stars", new Vector2(500, 70), new Vector2(0, 20));
        var icon = UIWidgets.Label(stars.Transform, "Icon", "\u2605", new Vector2(70, 70), new Vector2(-40, 0), 56f, color: UITheme.Star);
        icon.BestFit = false;
        txtStars = UIWidgets.Label(stars.Transform, "Count", "0", new Vector2(200, 70), new Vector2(105, 0), UITheme.BodySize, bold: true, UITheme.Title, TextAlignment.MiddleLeft);
        btnPlay = UIWidgets.Button(card, "btnPlay", "\u25B6  " + PlayHooks.Services.GetString("Btn_Play"), UITheme.WideButtonSize, new Vector2(0, -170));
        btnPlay.OnClick.AddListener(OnPlayClicked);
    }

    protected override void Start()
    {
        var store = SaveDataManager.Instance;
        song = PickSong(store);
        // Stored first so that the next line reads back the selection just made. The invariant
        // culture keeps the number's text the same on each system. With no songs at all, nothing
        // is written and the name stays empty.
        if (song is not null) store.SelectedSongSort = song.Order.ToString(System.Globalization.CultureInfo.InvariantCulture);
        song = store.GetCurrentSong() ?? song;
        if (txtSong is not null) txtSong.Text = song?.Name ?? string.Empty;
        if (txtStars is not null) txtStars.Text = PlayDialogFlow.Number(PlayDialogFlow.TotalStars);
        PlayDialogFlow.SetLevelLine(txtLevel);
    }

    protected override void Update()
    {
        // Enter or Space plays, as the one button of the screen, unless a dialog (the quit question) is up.
        if (UIManager.IsInstanceValid() && UIManager.Instance.IsAnyDialogShowed()) return;
        // Goes through the button rather than calling OnPlayClicked, so keys and clicks share one
        // path.
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) btnPlay?.Press();
    }

    /// <summary>The song the player was on unless it was the tutorial, else the furthest open song, else the first.</summary>
    public static ConfigSongItems? PickSong(SaveDataManager store)
    {
        var songs = ZuConfigManager.configSongs.GetAllItem();
        var current = store.GetCurrentSong();
        if (current is not null && !store.isTutorial) return current;
        // Walks the unlocked entries from the highest order down and takes the first that still
        // has a song in the config. With 1, 2 and 5 unlocked but no song of order 5, the result is
        // song 2.
        var open = store.LoadDictSongStatus().Where(s => s.isUnLock).OrderByDescending(s => s.Order)
            .Select(s => songs.Find(c => c.Order == s.Order)).FirstOrDefault(c => c is not null);
        // The lowest order wins when nothing is unlocked; an empty config gives null.
        return open ?? songs.OrderBy(s => s.Order).FirstOrDefault();
    }

    public void OnPlayClicked()
    {
        // A second press while the fader is already loading would otherwise clear the play state
        // again and start another load.
        if (SceneFader.IsInstanceValid() && SceneFader.Instance.IsLoadingScene) return;
        var store = SaveDataManager.Instance;
        // The previous run's state is cleared before the current song is read, so the song passed
        // on reflects the store after the reset.
        store.Clear();
        store.isPlayByAd = false;
        var current = store.GetCurrentSong() ?? song;
        PlayHooks.Services.LogEvent("gameplay_stage00_start", ("game_level", store.SelectedSongVersion));
        SceneFader.Create().LoadSceneGamePlay(current, SceneName.Title, true, null, null);
    }
}
