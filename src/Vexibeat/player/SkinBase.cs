using System.Numerics;
using Vexibeat.Engine;
using Zorvek.Utils;

namespace Vexibeat.Player;

/// <summary>
/// The ball's model: it rolls forward with the ball, tilts with the steering, carries the trail and names
/// the colour of the glow under the ball. One per skin template ("Characters/Skin_00", …).
/// </summary>
public class SkinBase : Behaviour
{
    /// <summary>Where the rolling-speed marker sits on the model (debug aid).</summary>
    public static readonly Vector3 TestRollMarkerPosition = new(0f, -0.539f, 0f);

    public ESkin skin;
    /// <summary>The model rolls forward (some models only tilt).</summary>
    public bool isRotateForward;
    public float minScale = 0.5f;
    public float maxScale = 2f;
    /// <summary>Turned for the sideways tilt.</summary>
    public Transform? skinRoot;
    /// <summary>Rolled forward.</summary>
    public Transform? main;
    public GameObject? trail;
    public Color glowColor = Color.White;
    /// <summary>A marker shown on the model in the rolling-speed test mode.</summary>
    public GameObjectTemplate? testRollSpeed;
    public float mRotateSpeedForward;
    /// <summary>The forward turn of the current physics step, in degrees.</summary>
    public float vantocGoc;
    public bool isOnGround = true;
    public float mRotateSpeedHorizontal;
    public float delayTime = 0.1f;
    public bool isCanRoll;

    protected override void Start()
    {
        if (PlayHooks.RunState.isTestRollingSpeed && testRollSpeed is not null && main is not null)
        {
            var marker = testRollSpeed.Instantiate(main, false);
            marker.Transform.LocalPosition = TestRollMarkerPosition;
        }
    }

    protected override void FixedUpdate()
    {
        if (!isCanRoll) return;
        float dt = Time.DeltaTime;
        if (skinRoot is not null)
        {
            // A plain normalized blend, not a slerp: the tilt eases in the way the players know it.
            var goal = MathEx.Euler(mRotateSpeedHorizontal * 5f, 0f, 0f);
            skinRoot.LocalRotation = Nlerp(skinRoot.LocalRotation, goal, dt * 4f);
        }
        if (!isRotateForward || main is null) return;
        if (isOnGround) vantocGoc = mRotateSpeedForward * 2f;
        else vantocGoc -= dt;
        main.LocalRotation *= MathEx.Euler(0f, 0f, -vantocGoc);
    }

    public void SetRotateSpeedForward(float speed, bool isOnGround, bool isPreview)
    {
        mRotateSpeedForward = speed;
        isCanRoll = speed != 0f;
        this.isOnGround = isOnGround;
        if (isPreview) isRotateForward = true;
    }

    public void SetRotateSpeedHorizontal(float speed) => mRotateSpeedHorizontal = speed;

    public void ShowTrail(bool isShow)
    {
        if (trail is not null && IsLive(trail)) trail.SetActive(isShow);
    }

    /// <summary>Leaves the trail in the world where it is (the ball flies off at the end).</summary>
    public void SetTrailParentNull()
    {
        if (trail is not null && IsLive(trail)) trail.Transform.SetParent(null, true);
    }

    public Color GetGlowColor() => glowColor;

    public void EffectControll(float power) { }

    public void ScaleEmit(float val, float duration) { }

    private static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }
}
