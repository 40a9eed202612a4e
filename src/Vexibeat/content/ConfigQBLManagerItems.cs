namespace Vexibeat.Content;

/// <summary>One version record of the downloadable content; kept for the record, not read by the game.</summary>
public class ConfigQBLManagerItems
{
    public string ID = string.Empty;
    public string Version = string.Empty;
    public string Date = string.Empty;
}
