namespace Vexibeat.Player;

/// <summary>What the pause dialog shows: the progress bar's value and the checkpoints on it.</summary>
public class PauseData
{
    /// <summary>The last note ID of the song (the bar's full length).</summary>
    public int totalCheckpoint = 1;
    public float sdValue;
    public List<int> listCheckPoint = new();
}
