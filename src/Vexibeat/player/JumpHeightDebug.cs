using Vexibeat.Level;

namespace Zorvek.QBL01.Player;

/// <summary>A jump tile and a height noted on the ball in the scene (a setting nothing reads).</summary>
public class JumpHeightDebug
{
    public ETile jumpTile;
    public float height;
}
