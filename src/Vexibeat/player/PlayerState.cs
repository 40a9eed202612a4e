namespace Zorvek.QBL01.Player;

/// <summary>Where the ball is in its run. <see cref="Pause"/> exists as a value only; nothing enters it.</summary>
public enum PlayerState
{
    Prepare = 0,
    Live = 1,
    HitBoumceSide = 2,
    Pause = 3,
    PrepareDie = 4,
    Dead = 5,
    PrepareWin = 6,
    Win = 7,
}
