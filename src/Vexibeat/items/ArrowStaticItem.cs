/*
 * Shows and lights the arrow pieces of one AS cell as part of a run across its row. Setup clears
 * the cell through Reset and schedules Place, which has ArrowGroups split the row into runs, files
 * them by row index in the static dicCacheGroups, and turns on the piece that suits this cell's
 * position in its run. Handle later reads that entry, lowers and lights each cell of the entered
 * run, then removes it, so a row must be placed before it can light. The dictionaries and
 * leftPos/rightPos are shared by all cells of this type.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The static arrow AS: a run of touching AS cells in a row is drawn as one double-headed arrow across the run
/// (end pieces on its first and last cell, middle pieces between, a ring at its middle); a run of one shows a
/// small arrow of its own. Entering a cell of the run presses and lights the whole run, once.
/// </summary>
public class ArrowStaticItem : Behaviour
{
    public const float PressDepth = 0.06f;
    public const float EmissionSeconds = 0.25f;

    public MeshRenderer? arrowStaticAlone;
    public MeshRenderer? arrowStatic4Direction;
    public MeshRenderer? arrowStatic2Direction;
    public Material[] matArrowStaticNormalPrefab = Array.Empty<Material>();
    public Material[] matArrowStaticActivedPrefab = Array.Empty<Material>();
    public MeshRenderer? circleActivedObject;
    public MeshRenderer? circleNormalObject;
    public MapAttribute? mAtt;
    public int mNodeNumber = -1;
    public int mIndexBlock = -1;
    public Node? mNode;

    /// <summary>
    /// Lanes of the last (leftPos) and first (rightPos) cell of a run. They are scratch values that
    /// the next cell's Place may overwrite, so read them only inside the call that set them.
    /// </summary>
    public static float leftPos, rightPos;
    public static Dictionary<int, List<int>> dicGroupPerNode = new();
    public static Dictionary<int, Dictionary<int, List<int>>> dicCacheGroups = new();

    private static readonly Vector3 Rest = new(0f, 0.27f, 0f);
    private readonly LitMaterials _lit = new();

    /// <summary>True once this cell's run was pressed and lit.</summary>
    public bool IsLit { get; private set; }

    /// <summary>
    /// Runs from both Reset and UpdateColorActived, so Own can be handed the array it returned
    /// earlier.
    /// </summary>
    private void EnsureOwnLit() => matArrowStaticActivedPrefab = _lit.Own(matArrowStaticActivedPrefab);

    /// <summary>
    /// Drops the runs of all rows; Handle then does nothing until a Place files its row again.
    /// </summary>
    public static void ClearGroups()
    {
        dicGroupPerNode = new Dictionary<int, List<int>>();
        dicCacheGroups.Clear();
        leftPos = rightPos = 0f;
    }

    /// <summary>The resting look: in place, every piece and ring hidden.</summary>
    public void Reset()
    {
        // Routines and tweens stop before anything is reset, or one left from the cell's previous
        // use could move it afterwards.
        StopAllRoutines();
        Tweens.Kill(Transform);
        Transform.LocalPosition = Rest;
        foreach (var r in Pieces()) if (r is not null) r.Enabled = false;
        if (circleActivedObject is not null) circleActivedObject.Enabled = false;
        if (circleNormalObject is not null) circleNormalObject.Enabled = false;
        IsLit = false;
        EnsureOwnLit();
        _lit.Restore();
    }

    public void Setup(MapAttribute mapAttribute, int indexNode, int indexBlock)
    {
        Reset();
        mAtt = mapAttribute;
        // Place reads the neighbouring cells, so it waits until the rest of the row has had time
        // to be set up.
        Invoke(() => Place(mapAttribute, indexNode, indexBlock), GameConstance.SpeedPerUnit);
    }

    public void Place(MapAttribute mapAttribute, int indexNode, int indexBlock)
    {
        var track = ItemLinks.Track;
        var node = track?.GetNodeByIndex(indexNode);
        if (track is null || node is null)
        {
            // Leaving here keeps the cell hidden and files no runs for the row.
            Log.Error("Could not get Node: " + indexNode);
            return;
        }
        mNode = node as Node;
        mAtt = mapAttribute;
        if (indexNode != mNodeNumber)
        {
            mNodeNumber = indexNode;
            mIndexBlock = indexBlock;
        }
        // A new dictionary per call, because Build clears the one it is given and dicCacheGroups
        // keeps this one until the row is handled.
        var groups = new Dictionary<int, List<int>>();
        // With false, relationships do not split a run; only an empty, missing or non-AS cell
        // does. AS on lanes 1, 2 and 4 gives key 0 with [1, 2] and key 1 with [4].
        ArrowGroups.Build(track, indexNode, static t => t == ETile.AS, false, groups);
        dicGroupPerNode = groups;
        dicCacheGroups[indexNode] = groups;

        foreach (var list in groups.Values)
        {
            if (!list.Contains(indexBlock)) continue;
            if (list.Count == 1)
            {
                if (arrowStaticAlone is not null)
                {
                    arrowStaticAlone.Enabled = true;
                    arrowStaticAlone.Material = matArrowStaticNormalPrefab[0];
                    arrowStaticAlone.Transform.LocalScale = new Vector3(1f, 1f, 1.5f);
                    // Only the first child is switched on; the loop ends after it.
                    foreach (var child in arrowStaticAlone.Transform.Children)
                    {
                        child.GameObject.SetActive(true);
                        break;
                    }
                }
                if (circleNormalObject is not null) circleNormalObject.Enabled = true;
                leftPos = rightPos = 0f;
            }
            else if (list[0] == indexBlock)
            {
                // Both ends use the same renderer, half a turn apart (90 here, 270 on the last
                // cell) and shifted 0.11 in opposite directions.
                ShowPiece(arrowStatic4Direction, new Vector3(270f, 90f, 0f), new Vector3(0f, 0f, -0.11f));
                rightPos = indexBlock;
            }
            else if (list[^1] == indexBlock)
            {
                ShowPiece(arrowStatic4Direction, new Vector3(270f, 270f, 0f), new Vector3(0f, 0f, 0.11f));
                if (circleNormalObject is not null) circleNormalObject.Enabled = true;
                // Both bounds are set here, so the ring does not depend on the first cell having
                // been placed earlier.
                rightPos = list[0];
                leftPos = indexBlock;
            }
            else ShowPiece(arrowStatic2Direction, new Vector3(270f, 90f, 0f), Vector3.Zero);
        }
        // Only a lone cell or a run's last cell shows the ring. For lanes 1 to 3 the offset is (3
        // - 1) * 0.5 = 1, one lane back from the last cell to the middle; a lone cell gets 0.
        if (circleNormalObject is { Enabled: true })
            circleNormalObject.Transform.LocalPosition = new Vector3(0f, 0.234f, (leftPos - rightPos) * 0.5f);
    }

    private void ShowPiece(MeshRenderer? piece, Vector3 euler, Vector3 pos)
    {
        if (piece is null) return;
        piece.Enabled = true;
        piece.Transform.LocalEulerAngles = euler;
        if (matArrowStaticNormalPrefab.Length > 0) piece.Material = matArrowStaticNormalPrefab[0];
        piece.Transform.LocalPosition = pos;
    }

    /// <summary>The ball entered (<paramref name="currIndexNode"/>, <paramref name="currIndexBlock"/>): press and light its run, once.</summary>
    public void Handle(MapAttribute mapAttribute, int currIndexNode, int currIndexBlock)
    {
        if (!dicCacheGroups.TryGetValue(currIndexNode, out var groups)) return;
        var group = ArrowGroups.GroupOf(groups, currIndexBlock);
        if (group is not null)
        {
            foreach (int member in group)
            {
                // Other members are reached through the track; one without a TileHandler or static
                // arrow yields null and is skipped.
                var item = member == currIndexBlock ? this
                    : (ItemLinks.Track?.GetBlock(currIndexNode, member) as NodeBlock)?.tileHandler is TileHandler t ? t.arrowStaticGroup : null;
                if (item is null) continue;
                var p = item.Transform.LocalPosition;
                // The drop is immediate, from 0.27 at rest to 0.21, and stays until Reset.
                item.Transform.LocalPosition = new Vector3(p.X, p.Y - PressDepth, p.Z);
                item.IsLit = true;
                item.UpdateColorActived();
            }
            if (PlayTrace.IsOn) PlayTrace.Write("arrow", currIndexNode, currIndexBlock, ("kind", "static"), ("cells", group.Count));
        }
        // The whole row's entry goes, not just the entered run, so a second entry cannot press the
        // cells deeper.
        dicCacheGroups.Remove(currIndexNode);
    }

    /// <summary>The lit look: a flash of white fading back to the lit glow, and the lit ring in place of the normal one.</summary>
    public void UpdateColorActived()
    {
        EnsureOwnLit();
        if (matArrowStaticActivedPrefab.Length == 0) return;
        var lit = matArrowStaticActivedPrefab[0];
        // Index 1 when there are two or more lit materials; with a single one it is index 0, the
        // same material as lit.
        var flash = matArrowStaticActivedPrefab[Math.Min(1, matArrowStaticActivedPrefab.Length - 1)];
        foreach (var piece in Pieces())
        {
            if (piece is not { Enabled: true }) continue;
            piece.Material = lit;
        }
        // An older fade must end first, or it would overwrite the white set below.
        Tweens.Kill(flash);
        var own = _lit.RestEmission(Math.Min(1, matArrowStaticActivedPrefab.Length - 1));
        flash.Emission = Color.White;
        flash.DoColor(own, "_EmissionColor", EmissionSeconds).SetEase(Ease.Linear);
        if (circleNormalObject is { Enabled: true } ring && circleActivedObject is not null)
        {
            // Place positions only the normal ring, so the lit one copies its spot before
            // replacing it.
            circleActivedObject.Transform.LocalPosition = ring.Transform.LocalPosition;
            circleActivedObject.Enabled = true;
            ring.Enabled = false;
        }
    }

    /// <summary>
    /// Entries may be null, so callers check each one. The rings are not included and are handled
    /// separately.
    /// </summary>
    private IEnumerable<MeshRenderer?> Pieces()
    {
        yield return arrowStatic4Direction;
        yield return arrowStaticAlone;
        yield return arrowStatic2Direction;
    }

    protected override void OnDisable()
    {
        Tweens.Kill(Transform);
        foreach (var m in matArrowStaticActivedPrefab) Tweens.Kill(m);
    }
}
