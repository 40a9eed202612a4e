namespace Vexibeat.Player;

/// <summary>A recorded run: the ball's lateral position, one value per physics step.</summary>
public class RecordData2
{
    public string ID = string.Empty;
    public string Name = string.Empty;
    public List<float> lstMapData = new();
}
