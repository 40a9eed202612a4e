using System.Collections;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Track.Floor;

/// <summary>
/// The holder of a cell's floor pieces. When the ball lands on a jump cell, the cells of its jump group bounce
/// their overlays and flash, and the runs of jump cells before and after each of them in the lane dip in answer.
/// Overlays move along their own local z, which points up.
/// </summary>
public sealed class FloorGroup : Behaviour
{
    /// <summary>How far an overlay bounces up or dips down.</summary>
    public const float BounceHeight = 0.4f;
    /// <summary>Rise (or dip) time in rows; the way back takes <see cref="SettleRows"/>.</summary>
    public const float RiseRows = 0.5f;
    public const float SettleRows = 4f;
    /// <summary>Rows before and after a cell that may dip with it.</summary>
    public const int DipReach = 4;
    /// <summary>Seconds the flash takes to fade from white back to the overlay's own glow.</summary>
    public const float FlashSeconds = 0.6f;

    private static readonly Dictionary<MeshRenderer, Flash> s_flashes = new();

    private sealed class Flash
    {
        public required Material Shared;
        public required Material Copy;
    }

    /// <summary>The cell's hit effect, off whenever the holder comes back into use.</summary>
    public GameObject? fxJumpHit;

    private TileHandler? _tile;

    protected override void OnEnable()
    {
        fxJumpHit?.SetActive(false);
    }

    private TileHandler? OwnTile => _tile ??= GetComponentInParent<TileHandler>();

    public void Handle(int currIndexNode, int currIndexBlock)
    {
        var map = FloorServices.Map;
        if (map is null || !map.dicJumpGroup.TryGetValue(MapCellKey.Of(currIndexNode, currIndexBlock), out var group)) return;
        foreach (int lane in group)
        {
            var tile = lane == currIndexBlock ? OwnTile : LiveTile(currIndexNode, lane);
            if (tile is not null)
            {
                Move(tile, BounceHeight);
                tile.floorGroup?.HitEffect();
            }
            JumpBigGroup(currIndexNode, lane);
        }
    }

    public void JumpBigGroup(int indexNode, int indexBlock)
    {
        var start = LiveTile(indexNode, indexBlock);
        if (start?.mAtt is { isEmpty: false } a && IsStopTile(a.tile)) return;
        DipRun(indexNode, indexBlock, +1);
        DipRun(indexNode, indexBlock, -1);
    }

    private void DipRun(int indexNode, int indexBlock, int step)
    {
        for (int i = 1; i <= DipReach; i++)
        {
            var tile = LiveTile(indexNode + step * i, indexBlock);
            if (tile?.mAtt is not { isEmpty: false } att || !Zorvek.Utils.Utils.IsJumpTile(att.tile) || IsStopTile(att.tile)) return;
            Move(tile, -BounceHeight);
            tile.floorGroup?.HitEffect();
        }
    }

    /// <summary>The jump tiles that only start a jump: they never dip with their neighbours.</summary>
    private static bool IsStopTile(ETile tile) => tile is ETile.JT or ETile.J01;

    private TileHandler? LiveTile(int indexNode, int indexBlock)
    {
        var own = OwnTile;
        if (own is not null && own.IndexNode == indexNode && own.IndexBlock == indexBlock) return own;
        return FloorServices.Cells?.GetLiveTile(indexNode, indexBlock);
    }

    private void HitEffect()
    {
        fxJumpHit?.SetActive(true);
        FrameTasks.Run(SetEmissionColor(OwnTile?.jumpdefaultMesh, null));
    }

    private static void Move(TileHandler tile, float by)
    {
        var overlay = tile.jumpdefaultMesh;
        if (overlay is null || !overlay.IsAlive) return;
        float row = GameConstance.SpeedPerUnit;
        var t = overlay.Transform;
        t.DoLocalMoveZ(t.LocalPosition.Z + by, RiseRows * row)
            .OnComplete(() => { if (t.IsAlive) t.DoLocalMoveZ(t.LocalPosition.Z - by, SettleRows * row); });
    }

    /// <summary>
    /// The flash of one overlay: its top glows white and fades back to its own glow in
    /// <see cref="FlashSeconds"/> of game time. The overlay gets a copy of its material for the flash, so the
    /// other overlays sharing it stay as they are; a new flash on the same overlay takes over from a running one.
    /// </summary>
    public IEnumerator SetEmissionColor(FloorPiece? mesh, Action? complete)
    {
        var renderer = mesh is not null && mesh.IsAlive ? mesh.Slot(1) : null;
        if (renderer is null)
        {
            complete?.Invoke();
            yield break;
        }
        // A flash already running hands over its own material; its glow is where this one ends too.
        var shared = s_flashes.TryGetValue(renderer, out var running) && ReferenceEquals(renderer.Material, running.Copy)
            ? running.Shared
            : renderer.Material;
        var flash = new Flash { Shared = shared, Copy = shared.Clone(shared.Name + " (flash)") };
        s_flashes[renderer] = flash;
        renderer.Material = flash.Copy;
        var c = shared.Emission;
        double start = Time.TimeAsDouble;
        while (true)
        {
            if (!renderer.IsAlive || !ReferenceEquals(s_flashes.GetValueOrDefault(renderer), flash)) yield break;
            float p = Math.Clamp((float)((Time.TimeAsDouble - start) / FlashSeconds), 0f, 1f);
            flash.Copy.Emission = Color.Lerp(Color.White, c, p);
            if (p >= 1f) break;
            yield return null;
        }
        if (ReferenceEquals(renderer.Material, flash.Copy)) renderer.Material = shared;
        s_flashes.Remove(renderer);
        complete?.Invoke();
    }

}
