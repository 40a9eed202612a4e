using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;
using Zorvek.Utils;

namespace Zorvek.QBL01.Map;

/// <summary>
/// Turns a cell over or around from its status code. The odd codes wait turned (upside down, on edge or
/// back to front) and settle flat by the shortest way 16 rows ahead of the ball; the even codes lie flat and
/// make one whole turn as the ball reaches their row.
/// </summary>
public class StatusHandler : BaseBlockHandler
{
    /// <summary>Rows of the song's row time a settling turn takes.</summary>
    public const float SettleRows = 5f;

    /// <summary>Rows a whole turn takes.</summary>
    public const float FullTurnRows = 10f;

    /// <summary>The cell's local Euler angles when it was set up; put back when it is released.</summary>
    public Vector3 startEulerAngle;

    private Tween? _turn;
    private int _row = -1;
    private int _lane;
    private double _turnStart = double.NaN;
    private float _turnSeconds;
    private EStatus _ownStatus;

    public override void Setup(MapAttribute mapAttribute)
    {
        isActive = false;
        activeNode = GameObjectUtils.GetTriggerNodeStatus(mapAttribute.status);
        _row = mapAttribute.indexNode;
        _lane = mapAttribute.indexOfBlock;
        _turnStart = double.NaN;
        _ownStatus = mapAttribute.status;
        startEulerAngle = Transform.LocalEulerAngles;
        if (StartingPose(mapAttribute.status) is { } pose) Transform.LocalEulerAngles = pose;
    }

    /// <summary>The pose a status waits in; null for ST, which leaves the cell as it is.</summary>
    public static Vector3? StartingPose(EStatus status) => status switch
    {
        EStatus.FC => new Vector3(-180f, 0f, 0f),
        EStatus.FR => new Vector3(180f, 0f, 0f),
        EStatus.FF => new Vector3(0f, 0f, 180f),
        EStatus.FB => new Vector3(0f, 0f, -180f),
        EStatus.RC => new Vector3(0f, -180f, 0f),
        EStatus.RR => new Vector3(0f, 180f, 0f),
        EStatus.FV or EStatus.FT or EStatus.FG or EStatus.FN or EStatus.RV or EStatus.RT => Vector3.Zero,
        _ => null,
    };

    /// <summary>Where a whole turn ends (Euler angles beyond 360 make the turn); null for the settling codes and ST.</summary>
    public static Vector3? FullTurnEnd(EStatus status) => status switch
    {
        EStatus.FV => new Vector3(-360f, 0f, 0f),
        EStatus.FT => new Vector3(360f, 0f, 0f),
        EStatus.FG => new Vector3(0f, 0f, 360f),
        EStatus.FN => new Vector3(0f, 0f, -360f),
        EStatus.RV => new Vector3(0f, -360f, 0f),
        EStatus.RT => new Vector3(0f, 360f, 0f),
        _ => null,
    };

    /// <summary>Turns the cell as <paramref name="mapAttribute"/>'s status says (a group child turns as its head).</summary>
    public override void Handle(MapAttribute mapAttribute)
    {
        isActive = true;
        var status = mapAttribute.status;
        float T = GameConstance.SpeedPerUnit;
        if (FullTurnEnd(status) is { } end)
        {
            _turnSeconds = T * FullTurnRows;
            _turn = Transform.DoLocalRotate(end, _turnSeconds, RotateMode.FastBeyond360);
        }
        else if (status != EStatus.ST)
        {
            _turnSeconds = T * SettleRows;
            _turn = Transform.DoLocalRotate(Vector3.Zero, _turnSeconds, RotateMode.Fast);
        }
        else return;
        _turnStart = Time.TimeAsDouble;
        if (PlayTrace.IsOn) PlayTrace.Write("turn", _row, _lane, ("status", status));
    }

    /// <summary>
    /// Whether the cell is still turned or turning at game time <paramref name="time"/> (so the ball cannot
    /// count on its top being flat there). A cell that will only start later is judged by its waiting pose.
    /// </summary>
    public bool IsOffFlatAt(double time)
    {
        if (double.IsNaN(_turnStart))
            return !isActive && StartingPose(_ownStatus) is { } pose && pose != Vector3.Zero;
        return time < _turnStart + _turnSeconds;
    }

    public override void OnRelease()
    {
        // A turn still running would go on tilting the pooled cell and be read back as its pose next time.
        _turn?.Kill();
        _turn = null;
        Transform.LocalEulerAngles = startEulerAngle;
    }
}
