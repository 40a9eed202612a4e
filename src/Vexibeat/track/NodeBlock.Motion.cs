using System.Numerics;
using Vexibeat.Engine;

namespace Zorvek.QBL01.Map;

/// <summary>
/// What a cell knows of where it is going: its own movement, the slides it was given (an arrow stepped on,
/// a family moved by its arrow) and the leader it follows. The bot asks this to plan on where the floor will
/// be when the ball gets there.
/// </summary>
public partial class NodeBlock
{
    /// <summary>Slides a cell keeps track of at once; more than this on one cell in one life does not happen.</summary>
    private const int MaxSlides = 4;

    private readonly Slide[] _slides = new Slide[MaxSlides];
    private int _slideCount;

    private struct Slide
    {
        public double Start;
        public float Seconds;
        public int Axis;
        public float By;
    }

    /// <summary>How far past an arrow cell's back edge the ball's middle is when the arrow fires.</summary>
    public const float ArrowTriggerInset = 0.1f;

    /// <summary>
    /// Sizes the cell's trigger to the row. An arrow (and the family it moves) is timed to the ball standing
    /// on the arrow, so its trigger begins where the ball's middle has crossed the cell's back edge; any
    /// other tile (a jump takes off early) is touched as soon as the front of the ball reaches it.
    /// </summary>
    private void PlaceTrigger(Vexibeat.Level.ETile tile, float length)
    {
        var t = triggerBlock!.Transform;
        if (tile is >= Vexibeat.Level.ETile.AL and <= Vexibeat.Level.ETile.AS)
        {
            float cut = Vexibeat.Player.SkinTemplates.BallRadius + ArrowTriggerInset;
            t.LocalScale = new Vector3(length - cut, 1f, 1f);
            t.LocalPosition = t.LocalPosition with { X = cut * 0.5f };
        }
        else
        {
            t.LocalScale = new Vector3(length, 1f, 1f);
            if (t.LocalPosition.X != 0f) t.LocalPosition = t.LocalPosition with { X = 0f };
        }
    }

    private float _bodyHomeY = float.NaN;

    /// <summary>A new life for the cell: no slides yet, and its body back up if a dip was cut short.</summary>
    private void ForgetSlides()
    {
        _slideCount = 0;
        var body = renderAni?.Transform;
        if (body is null) return;
        if (float.IsNaN(_bodyHomeY)) _bodyHomeY = body.LocalPosition.Y;
        Tweens.Kill(body, false);
        if (body.LocalPosition.Y != _bodyHomeY) body.LocalPosition = body.LocalPosition with { Y = _bodyHomeY };
    }

    /// <summary>Records a linear slide of the cell's local position along <paramref name="axis"/>, starting after <paramref name="delay"/>.</summary>
    public void NoteSlide(int axis, float by, float delay, float seconds)
    {
        if (_slideCount >= MaxSlides) return;
        _slides[_slideCount++] = new Slide { Start = Time.TimeAsDouble + delay, Seconds = seconds, Axis = axis, By = by };
    }

    /// <summary>Where the middle of this cell will be (world) at game time <paramref name="time"/>.</summary>
    public Vector3 PositionAt(double time)
    {
        if (relationshipHandler?.PredictFollowPosition(time) is { } followed) return followed;
        var local = movementHandler is { } m ? m.PredictLocalPosition(time) : Transform.LocalPosition;
        // A cell that never moved by itself has its plan's start where it stands now, less any slide made since.
        if (movementHandler is { plan.IsStarted: false } && _slideCount == 0) local = Transform.LocalPosition;
        for (int i = 0; i < _slideCount; i++)
        {
            ref var s = ref _slides[i];
            double e = time - s.Start;
            if (e <= 0) continue;
            float p = s.Seconds > 0f && e < s.Seconds ? (float)(e / s.Seconds) : 1f;
            local = MovementPlan.With(local, s.Axis, MovementPlan.Get(local, s.Axis) + s.By * p);
        }
        var parent = Transform.Parent;
        return parent is null ? local : Vector3.Transform(local, parent.LocalToWorldMatrix);
    }

    /// <summary>Whether the cell's top is flat and at its home height at game time <paramref name="time"/>.</summary>
    public bool IsFloorAt(double time, float homeLocalY)
    {
        if (statusHandler is { } s && s.IsOffFlatAt(time)) return false;
        if (relationshipHandler is { isMoveFollowParent: true }) return MathF.Abs(PositionAt(time).Y - (Transform.Parent?.Position.Y ?? 0f) - homeLocalY) < 0.02f;
        var m = movementHandler;
        float y = m is null ? Transform.LocalPosition.Y : m.PredictLocalPosition(time).Y;
        if (m is { plan.IsStarted: false }) y = Transform.LocalPosition.Y;
        return MathF.Abs(y - homeLocalY) < 0.02f;
    }

    Vector3 Vexibeat.Player.IPlayBlock.PositionAt(double time) => PositionAt(time);

    bool Vexibeat.Player.IPlayBlock.IsFloorAt(double time) => IsFloorAt(time, Node.BlockLocalY);
}
