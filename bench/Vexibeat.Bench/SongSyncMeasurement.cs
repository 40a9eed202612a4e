using System.Globalization;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Player.Synth;
using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Bench;

/// <summary>
/// How far the game drifts from the song over a whole headless run of the tutorial with the stand-in ball:
/// the song starts after its delay as on the first touch, a pause dialog freezes the game for two seconds half
/// way, and the run lasts until the song's automatic end has paused it. After every frame it compares the song
/// time heard with the game clock (scaled time since the song started) and with the ball (its distance since
/// then over its speed). Run with <c>dotnet run -c Release --project bench/Vexibeat.Bench -- song-sync</c>.
/// </summary>
internal static class SongSyncMeasurement
{
    private const string TutorialId = "UP00SI00_S";
    private const string TempoChangeId = "UP00SI03_F";
    private const double PauseAtSongSeconds = 30;
    private const double PauseSeconds = 2;

    /// <summary>How long after the song starts or resumes a gap counts as settling in rather than steady.</summary>
    private const double SettleSeconds = 1.0;

    internal sealed record Result(string Setup, int Frames, double SongSeconds, double MaxClockGap, double MaxSteadyClockGap, double MeanClockGap,
        double MaxBallGap, double MeanBallGap, double MaxStepBallGap);

    public static void Run(TextWriter output)
    {
        var results = new[]
        {
            Measure("silent device, 60 fps", frameSeconds: 1f / 60f, jitter: 0, device: null),
            Measure("silent device, 60 fps ±1.5 ms", frameSeconds: 1f / 60f, jitter: 0.0015, device: null),
            Measure("stepping device (19 ms steps, 0.25 s start), 60 fps ±1.5 ms", frameSeconds: 1f / 60f, jitter: 0.0015,
                device: new SteppingAudioDevice(0.019, 0.25)),
            Measure("stepping device (19 ms steps, 0.25 s start), 144 fps", frameSeconds: 1f / 144f, jitter: 0,
                device: new SteppingAudioDevice(0.019, 0.25)),
            // The long song with the new tempo: its rows are 160/136 units long and the ball ends some 950 units out.
            Measure("UP00SI03_F (136 BPM, rows at 160), silent device, 60 fps ±1.5 ms", frameSeconds: 1f / 60f, jitter: 0.0015, device: null,
                songId: TempoChangeId),
        };
        output.WriteLine("| Setup | Frames | Song seconds | Game clock: largest gap | after settling | mean | Ball: largest gap | mean | Ball at its step: largest gap |");
        output.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in results)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Setup} | {r.Frames} | {r.SongSeconds:0.0} | {Ms(r.MaxClockGap)} | {Ms(r.MaxSteadyClockGap)} | {Ms(r.MeanClockGap)} | {Ms(r.MaxBallGap)} | {Ms(r.MeanBallGap)} | {Ms(r.MaxStepBallGap)} |"));
    }

    public static Result Measure(string setup, float frameSeconds, double jitter, SteppingAudioDevice? device, string songId = TutorialId)
    {
        World.Reset();
        Log.ToConsole = false;
        ZuConfigManager.ResetForTests();
        DelegateCallback.ResetForTests();
        PlatformPool.ResetForTests();
        SingletonMono<GamePlayManager>.ResetForTests();
        SoundManager.ResetForTests();
        GameConstance.SizeOfPlatform = 1f;
        GameConstance.SpeedPerUnit = 1f;
        var host = new HeadlessHost(frameSeconds);
        var random = new Random(7);
        if (device is not null) World.Current.Services.Set<IAudioDevice>(device);
        host.BeforeFrame = _ =>
        {
            host.FrameSeconds = (float)(frameSeconds + (random.NextDouble() * 2 - 1) * jitter);
            device?.Update(host.FrameSeconds);
        };

        // A cache of its own: the silent run never needs the samples, and nothing is left in the player's data.
        MusicLibrary.Register(ResourceStore.Current, Path.Combine(Path.GetTempPath(), "vexibeat-song-sync-cache"));
        ZuConfigManager.Instance.LoadAll();
        var sound = SoundManager.Create();
        World.Current.Services.Set<IPlayRunState>(new PlaySelection { SelectedSong = songId });
        var song = ZuConfigManager.configSongs.records.First(s => s.ID == songId);
        sound.LoadSong(song.Path, song.Order);
        // The stand-in ball rolls without a touch, so the measurement sees the track alone.
        GameSceneOptions.Current.CreatePlayer = BallStandIn.Create;
        GameSceneBuilder.Register();
        World.Current.Scenes.LoadScene(GameSceneBuilder.SceneName);
        host.Step();
        var ball = (BallStandIn)GamePlayManager.Instance.GetMyPlayer()!;

        // The first touch: the ball's song start after the song's delay.
        if (ball.StartSongAtTime > 0) sound.PlaySongAtTime(ball.StartSongAtTime, ball.DelayTime, true);
        else sound.PlaySong(ball.DelayTime, true);

        var clock = World.Current.Clock;
        MusicTrack? track = null;
        double song0 = 0, game0 = 0, ball0 = 0, songAtStep0 = 0;
        double maxClock = 0, maxSteady = 0, sumClock = 0, maxBall = 0, sumBall = 0, maxStepBall = 0, settledAt = 0;
        int frames = 0;
        bool paused = false;
        double pauseEnds = 0;
        while (host.Elapsed < 600)
        {
            host.Step();
            if (track is null)
            {
                if (sound.currAudio is not { Voice: not null } started) continue;
                track = started;
                song0 = Heard(track);
                songAtStep0 = song0 - (clock.ScaledTime - clock.FixedTime);
                game0 = clock.ScaledTime;
                ball0 = ball.GetPosX();
                settledAt = host.Elapsed + SettleSeconds;
                continue;
            }
            if (!paused && Heard(track) - song0 >= PauseAtSongSeconds)
            {
                // The pause dialog: the game frozen and the song paused at once; then both go on.
                paused = true;
                clock.TimeScale = 0f;
                sound.PauseSong(false, 1.5f);
                pauseEnds = host.Elapsed + PauseSeconds;
            }
            else if (paused && clock.TimeScale == 0f && host.Elapsed >= pauseEnds)
            {
                clock.TimeScale = 1f;
                sound.ResumeSong(false, false, 1.5f);
                settledAt = host.Elapsed + SettleSeconds;
            }
            if (track.Voice is null || (track.IsPaused && clock.TimeScale != 0f)) break;

            double heard = Heard(track) - song0;
            double clockGap = Math.Abs(heard - (clock.ScaledTime - game0));
            double ballGap = Math.Abs(heard - (ball.GetPosX() - ball0) / ball.forwardSpeed);
            maxClock = Math.Max(maxClock, clockGap);
            if (host.Elapsed >= settledAt && clock.TimeScale != 0f) maxSteady = Math.Max(maxSteady, clockGap);
            sumClock += clockGap;
            maxBall = Math.Max(maxBall, ballGap);
            // The ball stands where its last physics step put it; read at that step's time, the fixed step's
            // lag drops out and only the ball's own drift from the song is left.
            double songAtStep = Heard(track) - (clock.ScaledTime - clock.FixedTime) - songAtStep0;
            double stepGap = Math.Abs(songAtStep - (ball.GetPosX() - ball0) / ball.forwardSpeed);
            if (host.Elapsed >= settledAt && clock.TimeScale != 0f) maxStepBall = Math.Max(maxStepBall, stepGap);
            sumBall += ballGap;
            frames++;
        }
        double songSeconds = track is null ? 0 : Heard(track) - song0;
        sound.StopSong();
        int n = Math.Max(1, frames);
        return new Result(setup, frames, songSeconds, maxClock, maxSteady, sumClock / n, maxBall, sumBall / n, maxStepBall);
    }

    private static string Ms(double seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds * 1000:0.00} ms");

    private static double Heard(MusicTrack track) => track.Voice is { } v ? SteppingAudioDevice.Heard(v) : track.Position;
}
