namespace Vexibeat.Engine;

/// <summary>What a music track does once a volume fade has reached its target.</summary>
public enum FadeEnd
{
    /// <summary>Keeps playing at the new volume.</summary>
    None,
    /// <summary>Pauses (the position is kept for a resume).</summary>
    Pause,
    /// <summary>Stops and lets go of the sound.</summary>
    Stop,
}
