using Vexibeat.Engine;

namespace Vexibeat.Player;

/// <summary>
/// Where play finds the track, the sound manager, the run state, the dialogs and the services. Each is a
/// service of the current world; until a real one is set, a stand-in answers (silent sound, a fresh run,
/// dialogs that only log, quiet services; no track). A fresh world starts with the stand-ins again.
/// </summary>
public static class PlayHooks
{
    public static IPlayTrack? Track
    {
        get => World.Current.Services.Get<IPlayTrack>();
        set => Set(value);
    }

    public static ISoundHooks Sound
    {
        get => GetOrStandIn<ISoundHooks>(static () => new SilentSoundHooks());
        set => Set(value);
    }

    public static IRunState RunState
    {
        get => GetOrStandIn<IRunState>(static () => new RunStateStandIn());
        set => Set(value);
    }

    public static IPlayDialogs Dialogs
    {
        get => GetOrStandIn<IPlayDialogs>(static () => new QuietPlayDialogs());
        set => Set(value);
    }

    public static IPlayServices Services
    {
        get => GetOrStandIn<IPlayServices>(static () => new QuietPlayServices());
        set => Set(value);
    }

    private static T GetOrStandIn<T>(Func<T> make) where T : class
    {
        var services = World.Current.Services;
        var s = services.Get<T>();
        if (s is null) services.Set(s = make());
        return s;
    }

    // A null entry reads back as null: that is how a track is unset again.
    private static void Set<T>(T? value) where T : class => World.Current.Services.Set<T>(value!);
}
