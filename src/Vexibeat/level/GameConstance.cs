namespace Vexibeat.Level;

/// <summary>
/// Game-wide constants. The three platform values are fields because the track and the player set them
/// per song from its tempo; everything else is fixed.
/// </summary>
public static class GameConstance
{
    /// <summary>Lanes across the track, numbered -NumOfHorizontalLine/2 … NumOfHorizontalLine/2 - 1.</summary>
    public const int NumOfHorizontalLine = 20;

    /// <summary>Length of one cell (one row) in world units.</summary>
    public static float SizeOfPlatform = 1f;

    /// <summary>Cell height; the track builder overwrites it at setup.</summary>
    public static float SizeYOfPlatform = 0.5f;

    /// <summary>Time the ball needs for one unit of x.</summary>
    public static float SpeedPerUnit = 1f;

    /// <summary>Back to the tempo values of no song (1 and 1), as before any song's set-up wrote them.</summary>
    public static void ResetTempo()
    {
        SizeOfPlatform = 1f;
        SpeedPerUnit = 1f;
    }

    /// <summary>The tempo the speeds were tuned at.</summary>
    public const float StandBPM = 123f;

    /// <summary>Songs with an Order below this read their map from the built-in local folder.</summary>
    public const int NumOfSongLocal = 4;

    public const int NumOfSongsRelease = 62;

    public const string PlayerTag = "Player";
    public const string PlatformTag = "Map";
    public const string Node = "Node";
    public const string Block = "Block";

    /// <summary>The leftmost lane number (map column M1).</summary>
    public const int FirstLane = -(NumOfHorizontalLine / 2);

    /// <summary>The rightmost lane number (map column M20).</summary>
    public const int LastLane = NumOfHorizontalLine / 2 - 1;
}
