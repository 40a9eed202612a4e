namespace Vexibeat.Player;

/// <summary>What the result dialog shows: a win or a loss, the note reached (or "win") and whether a checkpoint was passed.</summary>
public class ResultData
{
    public bool isWin;
    public string nodeNumber;
    public bool isHaveCheckPoint;

    public ResultData(bool isWin, string nodeNumber, bool isHaveCheckPoint)
    {
        this.isWin = isWin;
        this.nodeNumber = nodeNumber;
        this.isHaveCheckPoint = isHaveCheckPoint;
    }
}
