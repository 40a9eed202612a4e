namespace Vexibeat.Engine;

/// <summary>What <see cref="Tween.WaitForCompletion"/> hands a routine: waits until the tween completed or died.</summary>
internal sealed class TweenCompletion : YieldInstruction
{
    private readonly Tween _tween;
    public TweenCompletion(Tween tween) { _tween = tween; }
    internal override bool KeepWaiting(GameClock clock) => _tween.IsActive && !_tween.IsComplete;
}
