using Vexibeat.Engine;

namespace Vexibeat.Player;

/// <summary>
/// Plays the particle systems under its object backwards: on enable it runs them forward to
/// <see cref="startTime"/>, then every frame shows them at an earlier moment (simulated again from a
/// restart with a fixed seed, so the particles are the same ones), until each is back before its start.
/// The revive effect uses it: the sparks fly together into the ball, and the ball appears when they are done.
/// </summary>
public class ParticleSystemReverse : Behaviour
{
    /// <summary>True once the last reverse effect played out; false from the moment one is enabled.</summary>
    public static bool isDone;

    /// <summary>Called once when a reverse effect has played out.</summary>
    public static Action? callbackDone;

    public ParticleSystem[]? particleSystems;
    public float[]? simulationTimes;
    /// <summary>How far forward the effect is run before it plays back, in seconds.</summary>
    public float startTime = 2f;
    public float simulationSpeedScale = 1f;
    public int count;

    private bool[]? _finished;

    protected override void OnEnable()
    {
        isDone = false;
        if (particleSystems is null)
        {
            // Children are switched on after this object is, so their own flags say which ones take part.
            particleSystems = GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)
                .Where(s => SwitchedOnBelow(s.Transform)).ToArray();
            simulationTimes = new float[particleSystems.Length];
        }
        _finished = new bool[particleSystems.Length];
        count = 0;
        for (int i = 0; i < simulationTimes!.Length; i++) simulationTimes[i] = 0f;
        if (particleSystems.Length > 0) particleSystems[0].Simulate(startTime, true, true);
        else Finish();
    }

    protected override void Update()
    {
        if (isDone || particleSystems is null || particleSystems.Length == 0) return;
        particleSystems[0].Stop(true, clear: true);
        for (int i = particleSystems.Length - 1; i >= 0; i--)
        {
            var system = particleSystems[i];
            bool autoSeed = system.UseAutoRandomSeed;
            system.UseAutoRandomSeed = false;
            system.Play(false);
            float dt = system.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            simulationTimes![i] -= dt * system.SimulationSpeed * simulationSpeedScale;
            system.Simulate(startTime + simulationTimes[i], false, true, true);
            system.UseAutoRandomSeed = autoSeed;
            if (startTime + simulationTimes[i] < 0f)
            {
                system.Play(false);
                system.Stop(false);
                // Each system counts once: counting it again every later frame would end the effect
                // while other systems are still playing back.
                if (!_finished![i]) { _finished[i] = true; count++; }
            }
        }
        if (count >= particleSystems.Length) Finish();
    }

    private bool SwitchedOnBelow(Transform t)
    {
        for (var x = t; x is not null && x != Transform; x = x.Parent)
            if (!x.GameObject.ActiveSelf) return false;
        return true;
    }

    private void Finish()
    {
        isDone = true;
        callbackDone?.Invoke();
        Log.Dev.Error("Done");
    }
}
