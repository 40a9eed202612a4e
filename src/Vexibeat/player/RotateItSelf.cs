using Vexibeat.Engine;

namespace Vexibeat.Player;

/// <summary>Spins a decoration about its own z axis, every physics step.</summary>
public class RotateItSelf : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 500f;
    public Transform? rotateObject;

    protected override void FixedUpdate()
    {
        if (rotateObject is null) return;
        rotateObject.LocalRotation *= MathEx.Euler(0f, 0f, -speed * Time.DeltaTime);
    }
}
