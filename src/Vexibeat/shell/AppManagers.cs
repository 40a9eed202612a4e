using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Profile;
using Vexibeat.Services;

namespace Vexibeat.Shell;

/// <summary>
/// The managers that live for the whole run, made once on a kept object: analytics, the profile and the
/// game-services account (the sound manager has a kept object of its own, with its sound sources). The
/// start-up brings them up in the order the profile needs: content, texts and stored settings first, then
/// the profile file, then the sign-ins that may sync it.
/// </summary>
public static class AppManagers
{
    public const string ObjectName = "AppManagers";

    public static void Create()
    {
        if (UserProfileManager.IsInstanceValid()) return;
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<TrackingLog>();
        go.AddComponent<GooglePlayGameManager>();
        go.AddComponent<UserProfileManager>();
        SoundManager.Create();

        if (!ZuConfigManager.IsInit) ZuConfigManager.Instance.LoadAll();
        ZuConfigManager.Instance.LoadMapData();
        SaveProblemBanner.Create();
        UserProfileManager.Instance.Init();
        UserProfileManager.Instance.UnlockAllRewardedSkin();
        GooglePlayGameManager.Instance.Activate(null);
    }
}
