namespace Vexibeat.Engine;

/// <summary>
/// Decides how much game time a frame lasts. Installed on <see cref="GameClock.TimeSource"/>, it lets the
/// play scene run the game on the song's clock instead of the wall clock, so physics, tweens and rows stay
/// with what the player hears. Unscaled time always stays real.
/// </summary>
public interface IGameTimeSource
{
    /// <summary>Seconds of game time for the frame that is starting, given the real seconds since the last one (never negative).</summary>
    float NextFrameDelta(float realDeltaTime);
}
