namespace Vexibeat.Level;

/// <summary>Result of a neighbour connection test: RelationShip means connected.</summary>
public enum EBoundType
{
    NoRelationShip = 0,
    OtherRelationShip = 1,
    RelationShip = 2,
}
