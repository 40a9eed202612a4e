namespace Vexibeat.Content;

/// <summary>One line of the main-menu layout.</summary>
public class ConfigMenuItems
{
    public string ID = string.Empty;
    public int M1;
    public int M2;
    public int M3;
    public int M4;
    public int M5;
}
