namespace Vexibeat.Engine;

/// <summary>How a rotation tween given in Euler degrees gets to its end.</summary>
public enum RotateMode
{
    /// <summary>Turns to the end orientation along the shortest path (angles beyond 360 give no extra turns).</summary>
    Fast,
    /// <summary>Tweens the Euler angles themselves, so (0, 0, 0) to (360, 0, 0) makes one full turn.</summary>
    FastBeyond360,
}
