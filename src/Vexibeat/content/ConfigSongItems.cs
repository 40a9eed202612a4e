namespace Vexibeat.Content;

/// <summary>One song of the song list. Columns in file order; several are carried in the data but not read by the game.</summary>
public class ConfigSongItems
{
    /// <summary>Song identifier; its last character is the song type.</summary>
    public string ID = string.Empty;
    /// <summary>Position in the song list; songs below <c>GameConstance.NumOfSongLocal</c> ship their map locally.</summary>
    public int Order;
    public string Name = string.Empty;
    public string Artist = string.Empty;
    public string License = string.Empty;
    /// <summary>Base name of the song's level table and music.</summary>
    public string Path = string.Empty;
    public string Source = string.Empty;
    public string Access = string.Empty;
    public string Status = string.Empty;
    public string Update = string.Empty;
    public string Theme = string.Empty;
    public string Learning = string.Empty;
    public string Music = string.Empty;
    public string Visualization = string.Empty;
    public string Difficulty = string.Empty;
    public float BPM;
    public float Begin;
    /// <summary>Song time at which the music is stopped.</summary>
    public float End;
    public float Delay;
    public float Buffer;
    public float Adjusted;
    public float Total;
    public int Added;
    public int Start;
    public int Estimated;
    public int Design;
    public int Part;
    public int Challenge;
    /// <summary>Comma-separated note numbers of the checkpoints.</summary>
    public string CheckPoints = string.Empty;
    /// <summary>Stars needed to unlock the song.</summary>
    public int UnlockCondition;
    public float NewBPM;
}
