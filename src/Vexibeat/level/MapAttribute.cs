namespace Vexibeat.Level;

/// <summary>One parsed map cell. Empty cells keep code 0 in every enumeration and an empty relationship.</summary>
public class MapAttribute
{
    public bool isEmpty = true;
    /// <summary>Position of the row in the compiled row list (not its note number).</summary>
    public int indexNode;
    /// <summary>The row's NoteID.</summary>
    public int nodeNUmber;
    /// <summary>Lane, -10 … 9.</summary>
    public int indexOfBlock;
    public ETile tile;
    public EStatus status;
    public EMovement movement;
    public ERange range;
    public EAcceleration acceleration;
    /// <summary>Parsed relationships are shared between cells of the same code and never written to.</summary>
    public RelationShip relationship = RelationShip.Empty;
    /// <summary>0 from the compiler; the relationship handler sets it during play.</summary>
    public int delayTime;

    public override string ToString() => isEmpty
        ? $"{indexNode}_{indexOfBlock} empty"
        : $"{indexNode}_{indexOfBlock} {tile},{status},{movement},{range},{acceleration},{relationship.full}";
}
