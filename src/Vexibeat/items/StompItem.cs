using System.Collections;
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;

namespace Zorvek.QBL01.Map;

/// <summary>
/// A stomp: handled, a warning marker blinks on its cell, faster and faster (8 passes, about 5.33 rows), then a
/// pillar of light drops from high above onto the cell (3 rows). SC lifts away 16 rows after it started to drop,
/// SF stays. The falling pillar kills.
/// </summary>
public class StompItem : Behaviour
{
    public const int BlinkPasses = 8;
    public const float FirstPassRows = 4f, DropRows = 3f, StayRows = 16f, DropHeight = 10f;

    public GameObject? laser;
    public MeshRenderer? fxWarning;
    public GameObject? laserLine;
    public GameObject? dotTop;
    public GameObject? circle;
    public int mTile;
    public float duration = 0.05f;
    public float strength = 0.1f;
    public int dictanceShake = 20;
    public static bool isShaking;

    public int traceRow = -1, traceLane;

    private Material? _warning;
    private Color _warningColor;

    /// <summary>True from the start of the drop until an SC pillar lifts away.</summary>
    public bool IsDropping => laser is not null && laser.ActiveSelf;

    private static float Row => GameConstance.SpeedPerUnit * GameConstance.SizeOfPlatform;

    private void EnsureOwnWarning()
    {
        if (_warning is null && fxWarning is not null)
        {
            _warning = fxWarning.Material.Clone();
            fxWarning.Material = _warning;
            _warningColor = _warning.Color;
        }
    }

    public void Setup(int tile)
    {
        EnsureOwnWarning();
        StopAllRoutines();
        KillTweens();
        mTile = tile;
        laser?.SetActive(false);
        if (fxWarning is not null) fxWarning.GameObject.SetActive(false);
        dotTop?.SetActive(false);
        circle?.SetActive(true);
        if (_warning is not null) _warning.Color = _warningColor;
    }

    public void Handle()
    {
        if (fxWarning is not null) fxWarning.GameObject.SetActive(true);
        StartRoutine(Blink());
        if (PlayTrace.IsOn) PlayTrace.Write("hazard", traceRow, traceLane, ("kind", "stomp"), ("state", "handled"));
    }

    /// <summary>The blink's passes in rows: 4, 1, 0.25 … each a quarter of the one before.</summary>
    public static IEnumerable<float> BlinkPassRows()
    {
        float d = FirstPassRows;
        for (int i = 0; i < BlinkPasses; i++, d *= 0.25f) yield return d;
    }

    private IEnumerator Blink()
    {
        var initial = _warning?.Color ?? _warningColor;
        var black = new Color(0f, 0f, 0f, 1f);
        // Passes shorter than a frame still count their time: the drop comes on time, not a frame per pass late.
        float elapsed = 0f;
        float passStart = 0f;
        foreach (float rows in BlinkPassRows())
        {
            float seconds = rows * Row;
            while (elapsed < passStart + seconds)
            {
                if (_warning is not null) _warning.Color = Color.Lerp(black, initial, (elapsed - passStart) / seconds);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            passStart += seconds;
        }
        if (_warning is not null) _warning.Color = initial;
        Drop();
    }

    private void Drop()
    {
        if (fxWarning is not null) fxWarning.GameObject.SetActive(false);
        circle?.SetActive(false);
        if (laser is null) return;
        laser.SetActive(true);
        laser.Transform.LocalPosition = new Vector3(0f, DropHeight, 0f);
        if (laserLine is not null) laserLine.Transform.LocalScale = new Vector3(6f, 27f, 6f);
        var fall = laser.Transform.DoLocalMoveY(0f, Row * DropRows).SetEase(Ease.InQuad);
        if (PlayTrace.IsOn) PlayTrace.Write("hazard", traceRow, traceLane, ("kind", "stomp"), ("state", "deadly"));
        if (mTile == (int)ETile.SC)
        {
            Invoke(() => laser.SetActive(false), Row * StayRows);
            fall.OnComplete(() =>
            {
                if (isShaking) return;
                isShaking = true;
                HazardShake.Shake(false, duration, strength, () => isShaking = false);
            });
        }
        else dotTop?.SetActive(true);
    }

    private void KillTweens()
    {
        Tweens.Kill(Transform);
        if (laser is not null) Tweens.Kill(laser.Transform);
    }

    protected override void OnDisable() => KillTweens();
}
