using Vexibeat.Engine;

namespace Zorvek.QBL01.Map;

/// <summary>The camera shake of the hazards: one shake per hazard kind at a time, each kind with its own flag.</summary>
internal static class HazardShake
{
    public const int Vibrato = 10;
    public const float Randomness = 90f;

    /// <summary>Shakes started since the process began (tests compare before and after).</summary>
    public static int Started { get; private set; }

    /// <summary>Shakes the main camera's position (or rotation); <paramref name="done"/> runs when the shake ends (or at once without a camera).</summary>
    public static bool Shake(bool rotation, float duration, float strength, Action done)
    {
        var camera = Camera.Main?.Transform;
        if (camera is null)
        {
            done();
            return false;
        }
        Started++;
        var tween = rotation
            ? camera.DoShakeRotation(duration, strength, Vibrato, Randomness)
            : camera.DoShakePosition(duration, strength, Vibrato, Randomness);
        tween.OnKill(done);
        return true;
    }
}
