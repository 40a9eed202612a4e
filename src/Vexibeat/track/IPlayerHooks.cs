namespace Vexibeat.Track;

/// <summary>
/// What the play loop and the track need from the ball: its place in the loop (prepare, set up, frame,
/// physics step, release), the tempo set-up that fixes the row length and the ball's speed, and the few
/// facts the rows and cells read (where the ball is, whether it is on the ground, dying or winning).
/// </summary>
public interface IPlayerHooks
{
    void OnPreSetup();
    void OnSetup();
    void OnUpdate();
    void OnFixedUpdate();
    void OnRelease();

    /// <summary>The song's BPM; the track writes it before the tempo set-up.</summary>
    float BPM { get; set; }

    /// <summary>Seconds added to the song's start delay.</summary>
    float DelayTime { get; set; }

    /// <summary>Song position (s) at which a fresh run starts the music.</summary>
    float StartSongAtTime { get; set; }

    /// <summary>
    /// Sets <c>GameConstance.SizeOfPlatform</c> (the row length) and <c>GameConstance.SpeedPerUnit</c> (seconds per
    /// unit of x) from the BPM and <paramref name="newBPM"/> (0: the song keeps its own tempo). Runs before any row is built.
    /// </summary>
    void CaculateSpeedPerUnit(float newBPM);

    /// <summary>Puts the ball at x = <paramref name="posX"/> on the centre line, at its resting height.</summary>
    void SetPlayerStartPosX(float posX);

    /// <summary>The ball's world x.</summary>
    float GetPosX();

    bool IsPlayerInGround { get; }

    /// <summary>The ball is about to die or dead: row entries start nothing any more.</summary>
    bool IsDyingOrDead { get; }

    /// <summary>The ball is about to win or has won: rows behind it are no longer taken away.</summary>
    bool IsWinningOrWon { get; }
}
