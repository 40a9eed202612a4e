using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlFlags = Raylib_cs.ConfigFlags;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;

namespace Vexibeat.Engine.Raylib;

/// <summary>
/// The desktop host: a resizable portrait window, the engine loop on wall-clock time, input from mouse
/// and keyboard (the left button is the finger), sound through the sound card or silently on a virtual
/// clock, and the scene and interface drawn every frame.
/// </summary>
public static class RaylibHost
{
    private const int MinWindowWidth = 180, MinWindowHeight = 320;

    /// <summary>Returned by <see cref="Run"/> when the screenshot asked for could not be written.</summary>
    public const int ExitScreenshotFailed = 2;

    /// <summary>Returned by <see cref="Run"/> when no window could be opened (no display).</summary>
    public const int ExitWindowFailed = 4;

    /// <summary>
    /// Opens the window, calls <paramref name="onStarted"/> (the game registers its scenes and loads the
    /// first one there), and runs until the window is closed, the game quits, or
    /// <see cref="HostOptions.QuitAfterSeconds"/> of wall time passed. Returns <see cref="Application.ExitCode"/>,
    /// or <see cref="ExitScreenshotFailed"/> / <see cref="ExitWindowFailed"/>.
    /// </summary>
    public static int Run(HostOptions options, Action? onStarted = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (DisplayProbe.FindProblem() is { } noDisplay)
        {
            Log.Error(noDisplay + ".");
            return ExitWindowFailed;
        }
        NativeLogRoute.Install();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // The 3D image is anti-aliased in its own texture; the back buffer's multisampling is for the
        // interface drawn straight into it (round buttons, bars). Measured under Xvfb with llvmpipe, dropping
        // the hint changed nothing (the virtual screen's visuals have no samples to give).
        var flags = RlFlags.ResizableWindow | RlFlags.Msaa4xHint;
        if (options.TargetFps == 0) flags |= RlFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        try { RL.InitWindow(Math.Max(MinWindowWidth, options.Width), Math.Max(MinWindowHeight, options.Height), options.Title); }
        finally { DisplayProbe.ReleaseHeldConnection(); }
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            return ExitWindowFailed;
        }
        Application.IsHeadless = false;
        ChooseStartQuality(options);
        // Escape is the game's back key, never a way out of the window.
        RL.SetExitKey(RlKey.Null);
        RL.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        if (options.TargetFps > 0) RL.SetTargetFPS(options.TargetFps);
        if (options.Fullscreen) RL.ToggleBorderlessWindowed();

        var audio = RaylibAudioDevice.Open();
        var fonts = new FontSet(options.FontPath);
        var renderer = new FrameRenderer(fonts);
        var session = new Session(options, audio, renderer);
        bool screenshotFailed = false;
        try
        {
            session.BindServices();
            try { onStarted?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "Starting the game"); }
            session.Loop();
            if (!string.IsNullOrEmpty(options.ScreenshotPath)) screenshotFailed = !session.Screenshot(options.ScreenshotPath);
            session.Finish();
        }
        finally
        {
            renderer.Dispose();
            fonts.Dispose();
            audio.Dispose();
            RL.CloseWindow();
        }
        return screenshotFailed && Application.ExitCode == 0 ? ExitScreenshotFailed : Application.ExitCode;
    }

    // A software renderer (Mesa's llvmpipe under a virtual screen) cannot fill a twice-sized image at frame
    // rate: it starts at the viewport's own size, and the game's quality adaption moves on from there.
    private static void ChooseStartQuality(HostOptions options)
    {
        var renderer = GlRendererInfo.Query();
        GraphicsQuality.RendererName = renderer;
        if (options.Quality is { } fixedLevel)
        {
            GraphicsQuality.Level = fixedLevel;
            GraphicsQuality.IsFixed = true;
        }
        else GraphicsQuality.Level = Math.Min(GraphicsQuality.Level, GraphicsQuality.StartLevelFor(renderer));
        Log.Info($"Renderer: {renderer ?? "unknown"}{(GraphicsQuality.IsSoftwareRenderer ? " (software)" : "")}; quality {GraphicsQuality.Names[GraphicsQuality.Level]}, 3D at {GraphicsQuality.RenderScale:0.##}x");
    }

    /// <summary>The running window's state between frames.</summary>
    private sealed class Session
    {
        private readonly HostOptions _options;
        private readonly IAudioDevice _audio;
        private readonly FrameRenderer _renderer;
        private readonly Action _draw;
        private World? _boundWorld;
        private bool _wasMinimized, _wasFocused, _pointerPlaced;
        private int _frames;
        private double _seconds;

        public Session(HostOptions options, IAudioDevice audio, FrameRenderer renderer)
        {
            _options = options;
            _audio = audio;
            _renderer = renderer;
            _draw = renderer.Draw;
        }

        /// <summary>Puts the host's services into the current world (again, if the game started a fresh world).</summary>
        public void BindServices()
        {
            var world = World.Current;
            if (ReferenceEquals(world, _boundWorld)) return;
            world.Services.Set<IAudioDevice>(_audio);
            world.Services.Set<ITextMeasurer>(_renderer.Fonts);
            _boundWorld = world;
        }

        public void Loop()
        {
            _wasMinimized = RL.IsWindowMinimized();
            _wasFocused = RL.IsWindowFocused();
            var clock = Stopwatch.StartNew();
            long start = Stopwatch.GetTimestamp();
            double last = 0;
            while (!RL.WindowShouldClose() && !Application.QuitRequested)
            {
                long ticks = Stopwatch.GetTimestamp();
                double now = Stopwatch.GetElapsedTime(start, ticks).TotalSeconds;
                if (_options.QuitAfterSeconds > 0 && now >= _options.QuitAfterSeconds) break;
                float dt = (float)(now - last);
                last = now;

                BindServices();
                HandleFullscreenToggle();
                NotifyWindowState();
                _renderer.UpdateViewport();
                SampleInput();
                _options.BeforeFrame?.Invoke(World.Current.Input, dt);
                World.Current.Clock.FrameTimestamp = ticks;
                _audio.Update(dt);

                RL.BeginDrawing();
                try { EngineLoop.Frame(dt, _draw); }
                catch (Exception ex) { Log.Exception(ex, "frame"); }
                finally { RL.EndDrawing(); }
                _frames++;
            }
            _seconds = clock.Elapsed.TotalSeconds;
        }

        private static void HandleFullscreenToggle()
        {
            bool alt = RL.IsKeyDown(RlKey.LeftAlt) || RL.IsKeyDown(RlKey.RightAlt);
            if (RL.IsKeyPressed(RlKey.F11) || (alt && RL.IsKeyPressed(RlKey.Enter)))
                RL.ToggleBorderlessWindowed();
        }

        private void NotifyWindowState()
        {
            bool minimized = RL.IsWindowMinimized();
            if (minimized != _wasMinimized)
            {
                _wasMinimized = minimized;
                Application.NotifyPause(minimized);
            }
            bool focused = RL.IsWindowFocused();
            if (focused != _wasFocused)
            {
                _wasFocused = focused;
                Application.NotifyFocus(focused);
            }
        }

        private readonly HashSet<int> _tapped = new();

        private void SampleInput()
        {
            var input = World.Current.Input;
            input.BeginFrame();
            input.ScreenSize = _renderer.TargetSize;
            var vp = _renderer.Viewport;
            var mouse = (RL.GetMousePosition() - new Vector2(vp.X, vp.Y)) * _renderer.RenderScale;
            if (_options.BeforeFrame is null)
            {
                if (!_pointerPlaced) { input.WarpPointer(mouse); _pointerPlaced = true; }
                input.SetPointer(mouse, RL.IsMouseButtonDown(RlMouse.Left));
            }
            input.AddScroll(RL.GetMouseWheelMove());
            bool alt = RL.IsKeyDown(RlKey.LeftAlt) || RL.IsKeyDown(RlKey.RightAlt);
            // Keys pressed since the last frame, from raylib's queue: a tap released before the frame
            // samples it leaves no "down" state behind, only this entry.
            _tapped.Clear();
            for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) _tapped.Add(k);
            foreach (var (key, rl) in KeyMap.Pairs)
            {
                // Alt+Enter belongs to the window (fullscreen), not to the game.
                bool down = RL.IsKeyDown(rl) && !(alt && key == Key.Enter);
                // A tap pressed and released between two frames is still a press (and a release) this frame.
                if (!down && !input.GetKey(key) && _tapped.Contains((int)rl) && !(alt && key == Key.Enter))
                    input.SetKey(key, true);
                input.SetKey(key, down);
            }
        }

        /// <summary>Draws the final state once more and writes it out; false when it could not be written.</summary>
        public bool Screenshot(string path)
        {
            _renderer.UpdateViewport();
            RL.BeginDrawing();
            try
            {
                _renderer.Draw();
                return _renderer.Capture(path);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "screenshot");
                return false;
            }
            finally { RL.EndDrawing(); }
        }

        public void Finish()
        {
            if (_frames > 0 && _seconds > 0)
                Log.Info($"Window host: {_frames} frames in {_seconds:F1} s ({_frames / _seconds:F1} fps), last frame {_renderer.Scene.DrawnObjects} objects in {_renderer.Scene.DrawCalls} draw calls.");
            Application.NotifyQuit();
            try { StoredSettings.Save(); }
            catch (Exception ex) { Log.Exception(ex, "Saving settings at quit"); }
        }
    }
}
