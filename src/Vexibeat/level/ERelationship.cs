namespace Vexibeat.Level;

/// <summary>The one named relationship code: FA, no relationship.</summary>
public enum ERelationship
{
    FA = 0,
}
