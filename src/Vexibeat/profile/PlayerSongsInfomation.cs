namespace Vexibeat.Profile;

/// <summary>The player's progress on one song order: may it be played, and its best stars (0 to 3).</summary>
public class PlayerSongsInfomation
{
    /// <summary>The most stars a song holds.</summary>
    public const int MaxStar = 3;

    public int Order;
    public bool isUnLock;
    public int star;

    public PlayerSongsInfomation(int order, int star, bool isUnlock)
    {
        Order = order;
        this.star = star;
        isUnLock = isUnlock;
    }
}
