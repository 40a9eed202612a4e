namespace Zorvek.QBL01.Player;

/// <summary>The easing of the tweened jump.</summary>
public enum EJumpEase
{
    LineNear = 0,
    Sine = 1,
    Cubic = 2,
    Quint = 3,
    Quart = 4,
}
