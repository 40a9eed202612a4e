namespace Vexibeat.Engine;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays again.</summary>
    Restart,
    /// <summary>Plays forward, then backward (the ease runs backward too), and so on.</summary>
    Yoyo,
    /// <summary>Each loop starts where the previous one ended: start and end move on by (end - start).</summary>
    Incremental,
}
