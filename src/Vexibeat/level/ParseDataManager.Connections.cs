using Zorvek.Utils;

namespace Vexibeat.Level;

public partial class ParseDataManager
{
    /// <summary>
    /// Whether the cell at (<paramref name="indexNode"/>, <paramref name="indexBlock"/>) belongs to the island of
    /// relationship code <paramref name="group"/>: same code, or same family with its second character in the
    /// letter pair of the group's second character. Plain floor (no code, static arrows, stars), empty cells
    /// and cells outside the grid never do.
    /// </summary>
    public EBoundType CheckIsHasRelationShip(int indexNode, int indexBlock, string? group)
    {
        var cell = GetBlockAtttribute(indexNode, indexBlock);
        if (cell is null || cell.isEmpty || string.IsNullOrEmpty(group)) return EBoundType.NoRelationShip;
        if (cell.tile is ETile.AS or ETile.ST) return EBoundType.NoRelationShip;
        var code = cell.relationship;
        if (code.full == RelationShip.None) return EBoundType.NoRelationShip;
        if (code.full == group) return EBoundType.RelationShip;
        if (code.fistChar.Length != 1 || code.fistChar[0] != group[0]) return EBoundType.NoRelationShip;
        if (group.Length < 2) return EBoundType.NoRelationShip;

        char second = group[1];
        foreach (var (parent, child) in GameObjectUtils.DefineRelationShip())
        {
            if (parent[0] == second || child[0] == second)
                return code.lastChar == parent || code.lastChar == child ? EBoundType.RelationShip : EBoundType.NoRelationShip;
        }
        return EBoundType.NoRelationShip;
    }
}
