namespace Vexibeat.Level;

/// <summary>Which side a portal side stands on.</summary>
public enum EPortalSide
{
    None = 0,
    Left = 1,
    Right = 2,
}
