namespace Zorvek.QBL01.Map;

/// <summary>
/// The floor-and-add-on handler of a cell, as the cell sees it beyond <see cref="BaseBlockHandler"/>: a
/// cell's tile handler is the handler component on it that implements this.
/// </summary>
public interface ITileHandler
{
    /// <summary>The ball landed on this cell's jump: the floor group reacts.</summary>
    void PlayerHitJump(int indexNode, int indexBlock);

    /// <summary>The cell's static-arrow group is switched on.</summary>
    bool IsStaticArrowGroupActive { get; }

    /// <summary>The cell's active-arrow group is switched on.</summary>
    bool IsActiveArrowGroupActive { get; }

    /// <summary>The cell holds a passive arrow.</summary>
    bool HasArrowPassive { get; }
}
