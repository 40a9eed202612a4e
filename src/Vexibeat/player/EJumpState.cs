namespace Zorvek.QBL01.Player;

/// <summary>One jump from take-off to landing, for the landing effect.</summary>
public enum EJumpState
{
    None = 0,
    Start_Jump = 1,
    End_Jump = 2,
}
