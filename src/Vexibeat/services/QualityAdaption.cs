using System.Collections;
using System.Globalization;
using Vexibeat.Engine;

namespace Vexibeat.Services;

/// <summary>
/// Watches the frame rate from its start and steps the drawing quality level (<see cref="GraphicsQuality"/>:
/// the 3D image's render scale and the surface detail) down when the game runs slowly or up when it runs
/// fast, until the rate settles; then it removes itself. It also stops when it finds itself going back and
/// forth, at the level it reached. One lives per run (<see cref="EnsureStarted"/>).
/// </summary>
public sealed class QualityAdaption : Behaviour
{
    /// <summary>Below this average the level goes down: the frame rate the desktop game promises at least.</summary>
    public const float DesktopLowerFps = 45f;

    public int numberOfDataPoints;
    public float currentAverageFps;
    public float TimeIntervalToAdaptQualitySettings = 10f;
    public float LowerFPSThreshold = 35f;
    public float UpperFPSThreshold = 70f;
    public int stability;
    public bool lastMovementWasDown;
    public int flickering;

    private static bool s_started;

    /// <summary>
    /// Starts the run's adaption once (on an object that outlives scene loads), unless the level was fixed for
    /// the run. Later calls, after it removed itself too, do nothing.
    /// </summary>
    public static void EnsureStarted()
    {
        if (s_started || GraphicsQuality.IsFixed) return;
        s_started = true;
        var go = new GameObject(nameof(QualityAdaption));
        EngineObject.DontDestroyOnLoad(go);
        var adaption = go.AddComponent<QualityAdaption>();
        adaption.LowerFPSThreshold = DesktopLowerFps;
    }

    /// <summary>Lets the next <see cref="EnsureStarted"/> start one again (a fresh test world).</summary>
    internal static void ResetForTests() => s_started = false;

    /// <summary>Folds one rate into a running average of rates and returns the new average (the frame loop averages by time instead, see Update).</summary>
    public float UpdateCumulativeAverageFPS(float newFPS)
    {
        ++numberOfDataPoints;
        currentAverageFps += (newFPS - currentAverageFps) / numberOfDataPoints;
        return currentAverageFps;
    }

    protected override void Start() => StartRoutine(AdaptQuality());

    // The interval's frames and real seconds: its average rate is frames over seconds.
    private int _intervalFrames;
    private double _intervalSeconds;

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        // Averaging each frame's own rate (1 / its time) would let the short frames that pacing leaves after a
        // long one count like whole frames: a game paced at 60 read 77 fps. Weighted by time, the average is the
        // frames drawn over the seconds they took.
        _intervalFrames++;
        _intervalSeconds += dt;
        numberOfDataPoints = _intervalFrames;
        currentAverageFps = (float)(_intervalFrames / _intervalSeconds);
    }

    /// <summary>The adaption: every interval of real time, a step down, a step up, or a calm interval.</summary>
    public IEnumerator AdaptQuality()
    {
        while (true)
        {
            // Real time: the frame rate is a matter of the wall clock, and a paused game still draws.
            yield return new WaitForSecondsRealtime(TimeIntervalToAdaptQualitySettings);
            Log.Info("Current Average Framerate is: " + currentAverageFps.ToString("0.0", CultureInfo.InvariantCulture));
            if (currentAverageFps < LowerFPSThreshold)
            {
                GraphicsQuality.Level--;
                stability--;
                if (!lastMovementWasDown) flickering++;
                lastMovementWasDown = true;
                Log.Info("Reducing Quality Level, now " + CurrentName);
                if (flickering > 1)
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Flickering detected, staying at {0} to stabilise.", CurrentName));
                    Destroy(this);
                    yield break;
                }
            }
            else if (currentAverageFps > UpperFPSThreshold)
            {
                GraphicsQuality.Level++;
                stability--;
                if (lastMovementWasDown) flickering++;
                lastMovementWasDown = false;
                Log.Info("Increasing Quality Level, now " + CurrentName);
            }
            else
            {
                stability++;
            }
            if (stability > 3)
            {
                Log.Info("Framerate is stable now, removing automatic adaptation.");
                Destroy(this);
                yield break;
            }
            numberOfDataPoints = 0;
            currentAverageFps = 0f;
            _intervalFrames = 0;
            _intervalSeconds = 0;
        }
    }

    private static string CurrentName => GraphicsQuality.Names[GraphicsQuality.Level];
}
