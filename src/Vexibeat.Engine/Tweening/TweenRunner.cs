namespace Vexibeat.Engine;

/// <summary>Runs every live tween once per frame, after the routines and before the late updates.</summary>
public sealed class TweenRunner
{
    internal void Update(float scaledDt, float unscaledDt) { }

    public void KillAll(bool complete) { }
}
