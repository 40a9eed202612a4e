using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// Runs the engine loop on a fake clock with scripted input and silent audio: no window, no native library.
/// Whole levels play deterministically and as fast as the machine allows.
/// </summary>
public sealed class HeadlessHost
{
    private readonly SortedDictionary<int, List<Action<InputState>>> _script = new();
    private readonly SilentAudioDevice _audio = new();

    public HeadlessHost(float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        Application.IsHeadless = true;
        World.Current.Services.Set<IAudioDevice>(_audio);
    }

    /// <summary>Length of one fake frame.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Frames run by this host.</summary>
    public int Frames { get; private set; }

    /// <summary>Unscaled seconds run by this host.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Called once per frame after input is sampled, before the engine frame (bots steer from here).</summary>
    public Action<InputState>? BeforeFrame { get; set; }

    /// <summary>Schedules input for the frame with the given number (counting from this host's first frame, 1-based).</summary>
    public void At(int frame, Action<InputState> input)
    {
        if (!_script.TryGetValue(frame, out var list)) _script[frame] = list = new List<Action<InputState>>();
        list.Add(input);
    }

    public void PressPointerAt(int frame, Vector2 position) => At(frame, s => s.SetPointer(position, true));
    public void ReleasePointerAt(int frame) => At(frame, s => s.SetPointer(s.PointerPosition, false));
    public void PressKeyAt(int frame, Key key) { At(frame, s => s.SetKey(key, true)); At(frame + 1, s => s.SetKey(key, false)); }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        var input = World.Current.Input;
        input.BeginFrame();
        Frames++;
        if (_script.Remove(Frames, out var actions)) foreach (var a in actions) a(input);
        BeforeFrame?.Invoke(input);
        _audio.Update(FrameSeconds);
        EngineLoop.Frame(FrameSeconds);
        Elapsed += FrameSeconds;
    }

    public void Advance(int frames)
    {
        for (int i = 0; i < frames && !Application.QuitRequested; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of fake time passed or the game asked to quit.</summary>
    public void RunFor(double seconds)
    {
        double end = Elapsed + seconds - 1e-9;
        while (Elapsed < end && !Application.QuitRequested) Step();
    }

    /// <summary>Runs until the condition holds, at most <paramref name="maxSeconds"/>; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Elapsed + maxSeconds;
        while (!condition())
        {
            if (Elapsed >= end || Application.QuitRequested) return condition();
            Step();
        }
        return true;
    }
}
