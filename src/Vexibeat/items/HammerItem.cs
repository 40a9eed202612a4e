using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;

namespace Zorvek.QBL01.Map;

/// <summary>
/// A hammer. Striking kinds (A B E F) stand raised on their cell and, once handled, wind up and slam their head
/// down onto the floor the length of their arm away (the clip "Take 001", which lands exactly 50 rows after the
/// start, as the ball arrives). Swinging kinds (C D G H) turn their arm round and round over their lane, a
/// half turn every <see cref="speed"/> rows, easing in and out of each half.
/// </summary>
public class HammerItem : BaseBlockHandler
{
    public const string StrikeClip = "Take 001";
    /// <summary>Clip seconds per row: the clip plays at 0.069 / R, so one row of play is 0.069 s of clip.</summary>
    public const float ClipSecondsPerRow = 0.069f;
    public const int SwingLoops = 20;

    /// <summary>The arm (its pivot).</summary>
    public Transform? connecter;
    /// <summary>The striking or swinging assembly, placed on the hammer's lane and turned by its kind.</summary>
    public Transform? hammer;
    /// <summary>The head at the arm's end, sized against the arm's length.</summary>
    public Transform? head;
    public int mTile;
    public float speed = 16f;
    public ClipAnimation? anim;
    public float animationSpeed = 0.5f;

    public int traceRow = -1, traceLane;

    private static float Row => GameConstance.SpeedPerUnit * GameConstance.SizeOfPlatform;

    /// <summary>The kind letter A … H as 0 … 7, and the size letter X, Y, Z as 0, 1, 2.</summary>
    public static (int Kind, int Size) Decode(ETile tile)
    {
        int i = tile - ETile.XA;
        return (i % 8, i / 8);
    }

    public static bool IsStrikeKind(int kind) => kind is 0 or 1 or 4 or 5;

    public void Setup(int tile, float val)
    {
        isActive = false;
        StopAllRoutines();
        anim?.Stop();
        if (connecter is not null) Tweens.Kill(connecter);
        mTile = tile;
        if (val != 0f && hammer is not null)
        {
            var p = hammer.Position;
            hammer.Position = new Vector3(p.X, p.Y, val + 0.5f);
        }
        var (kind, _) = Decode((ETile)tile);
        bool strike = IsStrikeKind(kind);
        float yaw = kind switch { 0 => 0f, 1 => 180f, 4 => 90f, 5 => 270f, 7 => 270f, _ => 90f };
        if (hammer is not null) hammer.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        if (!strike && connecter is not null)
        {
            float roll = kind switch { 2 => 270f, 3 => 0f, 6 => 270f, _ => 90f };
            connecter.LocalEulerAngles = new Vector3(0f, 0f, roll);
        }
        SetupLenght(strike);
    }

    /// <summary>The arm's length by the size letter: X 1, Y 1.5, Z 2.5 (0 for a name that is no hammer's).</summary>
    public static float Lenght(ETile tile)
    {
        var name = tile.ToString();
        if (name.Length != 2) return 0f;
        float le = name[0] switch { 'X' => 1f, 'Y' => 2f, 'Z' => 3f, _ => 0f };
        return le < 2f ? le : le - 0.5f;
    }

    public void SetupLenght(bool isStrike)
    {
        float l = Lenght((ETile)mTile);
        if (l <= 0f) return;
        if (isStrike)
        {
            if (connecter is not null) { var s = connecter.LocalScale; connecter.LocalScale = new Vector3(s.X, l, s.Z); }
            if (head is not null) { var s = head.LocalScale; head.LocalScale = new Vector3(s.X, s.Y, 2f / l); }
        }
        else if (head is not null)
        {
            var s = head.LocalScale;
            head.LocalScale = new Vector3(s.X, l, s.Z);
        }
    }

    public override void Handle()
    {
        isActive = true;
        var (kind, _) = Decode((ETile)mTile);
        if (PlayTrace.IsOn) PlayTrace.Write("hazard", traceRow, traceLane, ("kind", "hammer"), ("state", "handled"));
        if (IsStrikeKind(kind))
        {
            if (anim is null) return;
            anim.Speed = ClipSecondsPerRow / GameConstance.SpeedPerUnit / GameConstance.SizeOfPlatform;
            anim.Play(StrikeClip);
            return;
        }
        if (connecter is null) return;
        var (s, e) = SwingAngles(kind);
        float half = Row * speed;
        var arm = connecter;
        arm.DoLocalRotate(new Vector3(0f, 0f, s), half, RotateMode.FastBeyond360).SetEase(Ease.InOutExpo).OnComplete(() =>
        {
            if (!EngineObject.IsLive(arm)) return;
            arm.DoLocalRotate(new Vector3(0f, 0f, e), half, RotateMode.FastBeyond360).SetEase(Ease.InOutExpo).SetLoops(SwingLoops, LoopType.Incremental);
        });
    }

    /// <summary>Where a swinging arm goes first (s) and then turns on to, loop after loop (e).</summary>
    public static (float S, float E) SwingAngles(int kind) => kind switch
    {
        2 => (0f, -180f),
        3 => (180f, 360f),
        6 => (270f, 90f),
        _ => (90f, 270f),
    };

    protected override void OnDisable()
    {
        if (connecter is not null) Tweens.Kill(connecter);
    }
}
