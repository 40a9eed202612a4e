namespace Vexibeat.Level;

/// <summary>
/// One line of a level table: the row's note number, the codes of its twenty lanes (column Mk is lane
/// k - 11) and the row's effect number.
/// </summary>
public class ConfigMapItems
{
    public int NoteID;
    public string M1 = string.Empty;
    public string M2 = string.Empty;
    public string M3 = string.Empty;
    public string M4 = string.Empty;
    public string M5 = string.Empty;
    public string M6 = string.Empty;
    public string M7 = string.Empty;
    public string M8 = string.Empty;
    public string M9 = string.Empty;
    public string M10 = string.Empty;
    public string M11 = string.Empty;
    public string M12 = string.Empty;
    public string M13 = string.Empty;
    public string M14 = string.Empty;
    public string M15 = string.Empty;
    public string M16 = string.Empty;
    public string M17 = string.Empty;
    public string M18 = string.Empty;
    public string M19 = string.Empty;
    public string M20 = string.Empty;
    public int Effect;

    /// <summary>The cell code of lane -10 … 9; null for a lane outside the track.</summary>
    public string? GetLaneCode(int lane) => lane switch
    {
        -10 => M1, -9 => M2, -8 => M3, -7 => M4, -6 => M5, -5 => M6, -4 => M7, -3 => M8, -2 => M9, -1 => M10,
        0 => M11, 1 => M12, 2 => M13, 3 => M14, 4 => M15, 5 => M16, 6 => M17, 7 => M18, 8 => M19, 9 => M20,
        _ => null,
    };
}
