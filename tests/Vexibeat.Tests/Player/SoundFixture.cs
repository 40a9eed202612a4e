using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.Player;

/// <summary>
/// A fresh game with a headless host (silent audio on its clock), a settings file of its own, the shipped
/// catalogue and the sound manager. Music comes from clips made on the spot: every "Audios…" path nobody
/// ships gives a clip of <see cref="ClipSeconds"/>, and every path asked for is recorded.
/// </summary>
internal sealed class SoundFixture : IDisposable
{
    /// <summary>A frame length a float holds exactly, so runs of frames add up to their seconds exactly.</summary>
    public const float FrameSeconds = 1f / 64f;
    public const float ClipSeconds = 150f;
    public const string TutorialId = "UP00SI00_S";

    public readonly string Dir = Directory.CreateTempSubdirectory("vexibeat-sound-").FullName;
    public readonly List<LogEntry> Log = new();
    public readonly List<string> Requested = new();
    public readonly PlaySelection Selection = new();
    public HeadlessHost Host { get; private set; } = null!;

    /// <summary>Paths that have no music.</summary>
    public readonly HashSet<string> Missing = new(StringComparer.Ordinal);

    public SoundFixture()
    {
        Engine.Log.ToConsole = false;
        Engine.Log.MessageLogged += Log.Add;
        StoredSettings.Open(Path.Combine(Dir, StoredSettings.FileName));
        Restart();
    }

    /// <summary>Everything made again, as when the game is started anew; the stored settings stay on disk.</summary>
    public void Restart()
    {
        World.Reset();
        SoundManager.ResetForTests();
        ZuConfigManager.ResetForTests();
        DelegateCallback.ResetForTests();
        PlatformPool.ResetForTests();
        SingletonMono<GamePlayManager>.ResetForTests();
        GameConstance.SizeOfPlatform = 1f;
        GameConstance.SpeedPerUnit = 1f;
        Host = new HeadlessHost(FrameSeconds);
        World.Current.Services.Set<IPlayRunState>(Selection);
        ResourceStore.Current.RegisterPrefixProvider("Audios", path =>
        {
            Requested.Add(path);
            if (Missing.Contains(path)) return null;
            return new AudioClip(new AudioClipData { Length = ClipSeconds }) { Name = Path.GetFileName(path), Path = path };
        });
        SoundManager.Create();
    }

    public void Dispose()
    {
        Engine.Log.MessageLogged -= Log.Add;
        SoundManager.ResetForTests();
        DelegateCallback.ResetForTests();
        PlatformPool.ResetForTests();
        ZuConfigManager.ResetForTests();
        StoredSettings.Open(null);
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    public SoundManager Sound => SoundManager.Instance;

    public MusicTrack Song => Sound.currAudio ?? throw new InvalidOperationException("no song was played");

    public void RunFor(double seconds) => Host.RunFor(seconds);

    /// <summary>Plays through <paramref name="device"/> from now on, advanced by the host's frames.</summary>
    public void UseDevice(IAudioDevice device)
    {
        World.Current.Services.Set(device);
        Host.BeforeFrame = _ => device.Update(Host.FrameSeconds);
    }

    /// <summary>Opens the play scene for the selected song with the stand-in ball (it rolls at once), and runs its first frame.</summary>
    public BallStandIn OpenPlayScene()
    {
        if (!ZuConfigManager.IsInit) ZuConfigManager.Instance.LoadAll();
        GameSceneBuilder.Register();
        World.Current.Scenes.LoadScene(GameSceneBuilder.SceneName);
        Host.Step();
        return (BallStandIn)GamePlayManager.Instance.GetMyPlayer()!;
    }

    public IEnumerable<string> Messages(LogLevel level) => Log.Where(e => e.Level == level).Select(e => e.Message);
}
