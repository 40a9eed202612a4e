using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;

namespace Zorvek.QBL01.Map;

/// <summary>
/// A passive arrow (A4 … A74): one chevron over a run of arrow cells, turned the way the cells will move,
/// that lights up when its cell is handled.
/// </summary>
public class ArrowPassiveItem : Behaviour
{
    public const float LightSeconds = 0.15f;

    public MapAttribute? mAtt;
    /// <summary>The node carrying the chevron.</summary>
    public Transform? decor;

    private Material? _material;

    /// <summary>True once handled (lit).</summary>
    public bool IsLit { get; private set; }

    // Lights one at a time: each arrow needs its own copy of the shared look (made on first use, as the
    // template fills in the decor after the component is added).
    private void EnsureOwnMaterial()
    {
        if (_material is not null) return;
        if (decor?.GameObject.GetComponentInChildren<MeshRenderer>(true) is { } r)
        {
            _material = r.Material.Clone();
            r.Material = _material;
        }
    }

    public void Setup(MapAttribute mapAttribute, int indexNode, int indexBlock, Vector3 pos)
    {
        EnsureOwnMaterial();
        if (_material is not null)
        {
            Tweens.Kill(_material);
            _material.Emission = new Color(0f, 0f, 0f, 1f);
        }
        IsLit = false;
        mAtt = mapAttribute;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + pos.X * 0.5f, p.Y, pos.Z + 0.5f);
        if (decor is not null && RollOf(mapAttribute.tile) is { } a) decor.LocalEulerAngles = new Vector3(0f, 180f, a);
    }

    /// <summary>The roll that turns the chevron the way tile <paramref name="tile"/> points; null for tiles that are not passive arrows.</summary>
    public static float? RollOf(ETile tile)
    {
        if (!Zorvek.Utils.Utils.IsArrowPassiveTile(tile)) return null;
        // Eight families of five codes in the order A4, A6, A8, A2, A1, A3, A5, A7.
        int family = (tile - ETile.A4) / 5;
        return family switch
        {
            0 or 5 => 90f,   // A4, A3
            3 or 4 => 180f,  // A2, A1
            1 or 6 => 270f,  // A6, A5
            _ => 0f,         // A8, A7
        };
    }

    public void Handle()
    {
        IsLit = true;
        if (_material is null) return;
        Tweens.Kill(_material);
        _material.DoColor(Color.White, "_EmissionColor", LightSeconds).SetEase(Ease.Linear);
        if (PlayTrace.IsOn) PlayTrace.Write("arrow", null, null, ("kind", "passive"), ("tile", mAtt?.tile.ToString()));
    }

    protected override void OnDisable()
    {
        if (_material is not null) Tweens.Kill(_material);
    }
}
