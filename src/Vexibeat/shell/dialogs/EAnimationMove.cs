namespace Vexibeat.Shell;

/// <summary>Where a dialog slides in from (In…) or out to (Out…).</summary>
public enum EAnimationMove
{
    None = 0,
    InLeft = 1,
    OutLeft = 2,
    InTop = 3,
    OutTop = 4,
    InBot = 5,
    OutBot = 6,
    InRight = 7,
    OutRight = 8,
}
