using Vexibeat.Engine;
using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>
/// A portal side: a shimmering wall along the track's edge. Steering into one carries the ball across the
/// track and out of the paired side on the other edge (the ball's physics step does the crossing).
/// </summary>
public class PortalItem : Behaviour
{
    /// <summary>The cell this side stands on.</summary>
    public MapAttribute? mAtt;

    /// <summary>The look of a side on the low-z edge of the track (SL) and on the high-z edge (SR).</summary>
    public GameObject? left;
    public GameObject? right;

    /// <summary>Part of the side's look; nothing drives it.</summary>
    public GameObject? triggerDead;

    /// <summary>The side last entered, and the entries and exits counted over all portal sides.</summary>
    public static EPortalSide cache = EPortalSide.None;
    public static int countEnter;
    public static int countExist;

    public void Setup(MapAttribute mapAttribute, bool isStart)
    {
        mAtt = mapAttribute;
        if (mapAttribute.tile == ETile.SL)
        {
            left?.SetActive(true);
            right?.SetActive(false);
        }
        else if (mapAttribute.tile == ETile.SR)
        {
            right?.SetActive(true);
            left?.SetActive(false);
        }
    }

    /// <summary>The ball entered one of this side's triggers: the ball hears of a side only when it is a new one.</summary>
    public void Handle(EPortalSide ePortal, Collider player)
    {
        countEnter++;
        if (ePortal == cache) return;
        cache = ePortal;
        if (ePortal is EPortalSide.Left or EPortalSide.Right && mAtt is not null)
            ItemLinks.Ball(player)?.OnPlayerHitPortalSide(ePortal, mAtt);
    }

    /// <summary>The ball left one of the triggers: once every entry has its exit, the crossing is over.</summary>
    public void OnExistPortalSide(Collider player)
    {
        countExist++;
        if (countExist < countEnter) return;
        cache = EPortalSide.None;
        ItemLinks.Ball(player)?.OnPlayerExitPortalSide();
    }

    /// <summary>
    /// Forgets every crossing. The counters are shared by all sides; a level left while the ball was inside a
    /// side never sees that exit, and without this the next level's first side would be ignored (same side
    /// as the one remembered) or never let go (one entry too many).
    /// </summary>
    public static void ResetCrossing()
    {
        cache = EPortalSide.None;
        countEnter = 0;
        countExist = 0;
    }
}
