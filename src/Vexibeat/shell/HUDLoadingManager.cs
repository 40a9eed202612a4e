using System.Collections;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Profile;
using Vexibeat.Services;

namespace Vexibeat.Shell;

/// <summary>
/// The loading scene's controller: it reports the first-time funnel, waits for analytics to be ready and
/// then picks where the launch goes: the tutorial on the very first launch, the title scene on every
/// later one. The scene fader's overlay is the loading screen the player sees meanwhile.
/// </summary>
public sealed class HUDLoadingManager : Behaviour
{
    public const float AfterAnalyticsSeconds = 1f;

    protected override void Awake()
    {
        if (!ZuConfigManager.IsInit) ZuConfigManager.Instance.LoadAll();
    }

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        yield return new WaitForEndOfFrame();
        PlayHooks.Services.LogFirstTimeEvent("ux_funnel00_open");
        PlayHooks.Services.LogFirstTimeEvent("ux_funnel01_logo");
        OnAssetbundleLoadedAll(true);
        PlayHooks.Services.LogFirstTimeEvent("ux_funnel02_loading");
    }

    public void OnAssetbundleLoadedAll(bool isSuccess)
    {
        Log.Info("OnAssetbundleLoadedAll: " + isSuccess);
        // The map data and the profile were brought up with the app's managers, before this scene was built
        // (the profile must exist before anything books into it); a second load would only repeat them.
        if (!ZuLocalizationManager.isInited) ZuConfigManager.Instance.LoadMapData();
        StartRoutine(OnAssetbundleLoadedAllIEnumerator(AfterAnalyticsSeconds, ChooseScene));
    }

    public IEnumerator OnAssetbundleLoadedAllIEnumerator(float time, Action action)
    {
        while (TrackingLog.IsInstanceValid() && !TrackingLog.Instance.DoneInit) yield return null;
        yield return new WaitForSecondsRealtime(time);
        action();
    }

    /// <summary>Where a launch goes once everything is loaded.</summary>
    public static void ChooseScene()
    {
        var store = SaveDataManager.Instance;
        var fader = SceneFader.Create();
        if (store.isFirstOpen)
        {
            store.FirstDatePlaying = DateTime.Now;
            // Flipped before the tutorial starts, so a launch interrupted in the tutorial opens the title next time.
            store.isFirstOpen = false;
            store.SelectedSongSort = SaveDataManager.TutorialSort;
            PlayHooks.Services.LogEvent("gameplay_stage00_start", ("game_level", SaveDataManager.TutorialSort));
            PlayDialogFlow.Screen(GameScreen.action_phase);
            store.isPlayByAd = false;
            var tutorial = ZuConfigManager.configSongs.GetAllItem().OrderBy(s => s.Order).FirstOrDefault();
            fader.LoadSceneGamePlay(tutorial, SceneName.Title, false, null, SignIn);
        }
        else
        {
            PlayDialogFlow.Screen(GameScreen.main_menu);
            fader.LoadSceneNoFadeIn(SceneName.Title, SignIn);
        }
    }

    // The game-services sign-in starts with the app's managers already; asking again here would only
    // bring up the "already signed in" notice.
    private static void SignIn() { }
}
