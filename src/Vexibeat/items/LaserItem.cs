using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;

namespace Zorvek.QBL01.Map;

/// <summary>
/// A laser post on its cell: handled, its lid lifts and its red dot rises (4 rows), the dot pulses as it charges
/// (8 rows), the beam shoots up out of the post, and 3 rows later the beam is armed: from then on the column of
/// its cell kills. Every step waits on the game clock and dies with the item, so a recycled laser never fires late.
/// </summary>
public class LaserItem : Behaviour
{
    public const float RiseRows = 4f, ChargeRows = 8f, ArmRows = 3f;
    public const float FiredBeamScale = 300f;

    public Transform? gun;
    public int mTile;
    public Transform? laserTop;
    public GameObject? dotEff;
    public float duration = 0.05f;
    public float strength = 0.1f;
    public Transform? bot;
    /// <summary>The danger mark on the floor of the laser's cell.</summary>
    public Transform? zone;
    /// <summary>One laser shake at a time, for every laser.</summary>
    public static bool isShaking;

    /// <summary>The gun's box: the beam's column, from the floor to the beam's top once fired.</summary>
    public BoxCollider? beamCollider;

    /// <summary>The cell the item stands on, for the trace.</summary>
    public int traceRow = -1, traceLane;

    /// <summary>True from the moment the beam shows (12 rows after the start).</summary>
    public bool IsFired { get; private set; }
    /// <summary>True once touching the beam kills (15 rows after the start).</summary>
    public bool IsDeadly => beamCollider is { Enabled: true };

    private static float Row => GameConstance.SpeedPerUnit * GameConstance.SizeOfPlatform;

    public void Setup(int tile, float val)
    {
        StopAllRoutines();
        KillTweens();
        if (beamCollider is not null) beamCollider.Enabled = false;
        IsFired = false;
        if (val != 0f)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, val + 0.5f);
        }
        if (laserTop is not null) laserTop.LocalPosition = new Vector3(0f, 0.6f, 0f);
        if (dotEff is not null)
        {
            dotEff.Transform.LocalPosition = new Vector3(-0.018f, 0.469f, -0.059f);
            dotEff.Transform.LocalScale = new Vector3(3f);
        }
        if (gun is not null) gun.LocalScale = new Vector3(10f, 5f, 10f);
        mTile = tile;

        var (direction, size) = Decode((ETile)tile);
        float yaw = direction switch { 0 => 0f, 1 => 180f, 2 => 90f, _ => 270f };
        Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var (h, post) = size switch
        {
            2 => (1.464f, 4f),
            3 => (2.464f, 7f),
            4 => (3.464f, 10f),
            _ => (0.464f, 1f),
        };
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(0f, h, lp.Z);
        if (bot is not null) bot.LocalScale = new Vector3(1f, post, 1f);
        if (zone is not null) zone.LocalPosition = new Vector3(0f, ItemTemplates.FloorTopInCell - h + 0.007f, 0f);
        FitBeamCollider(h);
    }

    /// <summary>Direction (0 L, 1 R, 2 F, 3 B) and size suffix (0 for none, 1 … 4) of a laser tile.</summary>
    public static (int Direction, int Size) Decode(ETile tile)
    {
        int i = tile - ETile.LL;
        return (i % 4, i / 4);
    }

    public void Handle()
    {
        if (laserTop is not null) laserTop.DoLocalMoveY(laserTop.LocalPosition.Y + 0.3f, Row * RiseRows);
        if (dotEff is null) { Invoke(Fire, Row * (RiseRows + ChargeRows)); return; }
        dotEff.Transform.DoLocalMoveY(dotEff.Transform.LocalPosition.Y + 0.1f, Row * RiseRows).OnComplete(() =>
        {
            if (!IsActiveAndEnabled) return;
            dotEff.Transform.DoPunchScale(new Vector3(8f), Row * ChargeRows, 10, 1f);
            Invoke(Fire, Row * ChargeRows);
        });
        if (PlayTrace.IsOn) PlayTrace.Write("hazard", traceRow, traceLane, ("kind", "laser"), ("state", "handled"));
    }

    private void Fire()
    {
        IsFired = true;
        if (gun is not null)
        {
            var s = gun.LocalScale;
            gun.LocalScale = new Vector3(s.X, FiredBeamScale, s.Z);
        }
        Invoke(Arm, Row * ArmRows);
        if (!isShaking)
        {
            isShaking = true;
            HazardShake.Shake(true, duration, strength, () => isShaking = false);
        }
    }

    private void Arm()
    {
        if (beamCollider is not null) beamCollider.Enabled = true;
        if (PlayTrace.IsOn) PlayTrace.Write("hazard", traceRow, traceLane, ("kind", "laser"), ("state", "deadly"));
    }

    // The beam's column reaches from the cell's floor up to the fired beam's top, whatever the post's height.
    private void FitBeamCollider(float h)
    {
        if (beamCollider is null || gun is null) return;
        float gunY = HazardTemplates.LaserGunY;
        float floorBelowGun = h + gunY - (ItemTemplates.FloorTopInCell);
        float top = HazardTemplates.LaserBeamPerUnit; // the beam's top in the gun's frame
        float bottom = -floorBelowGun / FiredBeamScale;
        beamCollider.Center = new Vector3(0f, (top + bottom) * 0.5f, 0f);
        beamCollider.Size = new Vector3(HazardTemplates.LaserColumnWidth / 10f, top - bottom, HazardTemplates.LaserColumnWidth / 10f);
    }

    private void KillTweens()
    {
        if (laserTop is not null) Tweens.Kill(laserTop);
        if (dotEff is not null) Tweens.Kill(dotEff.Transform);
        if (gun is not null) Tweens.Kill(gun);
    }

    protected override void OnDisable()
    {
        KillTweens();
        if (beamCollider is not null) beamCollider.Enabled = false;
    }
}
