using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Track;
using Zorvek.Utils;

namespace Zorvek.QBL01.Map;

/// <summary>
/// A star to collect: a gold gem spinning over its cell under a beam of light. A star that spans a group of
/// cells stands once, over the middle of the group. A star of this run already taken is not shown again.
/// </summary>
public class StarItem : BaseBlockHandler
{
    /// <summary>Turns per second about the world's up axis.</summary>
    public const float SpinDegreesPerSecond = 150f;

    /// <summary>How far the gem bobs, and how long one way takes.</summary>
    public const float BobHeight = 0.4f;
    public const float BobSeconds = 1f;
    public const int BobLoops = 100;

    /// <summary>The beam starts this far below its place and rises into it over this many rows.</summary>
    public const float BeamDrop = 3.43f;
    public const float BeamRows = 70f;

    /// <summary>Where the star hovers over its cell.</summary>
    public static readonly Vector3 HoverPosition = new(0f, 1f, 0f);

    /// <summary>The gem (its renderer is shown once the star is placed) and the beam.</summary>
    public GameObject? starObject;
    public GameObject? fxIdle;

    /// <summary>Note number of the star's row; -10 until the star is placed.</summary>
    public int mNodeNumber = -10;

    private int _setups;
    private bool _placed;
    private Vector3 _starRest;
    private bool _hasRest;
    private int _row = -1;
    private int _lane;

    /// <summary>True while the star stands on the track waiting for the ball.</summary>
    public bool IsPlaced => _placed;

    public override void Setup(MapAttribute mapAttribute, int indexNode, int indexBlock)
    {
        isActive = false;
        _placed = false;
        mNodeNumber = -10;
        fxIdle?.SetActive(false);
        int setup = ++_setups;
        // The row's other cells are made after this one: the star places itself a row's time later, when
        // the whole row (and the rest of its group) stands.
        FrameTasks.Run(GameObjectUtils._DoActionDelayTime(GameConstance.SpeedPerUnit * GameConstance.SizeOfPlatform, () =>
        {
            if (setup == _setups && IsLive(this) && GameObject.ActiveSelf) Place(mapAttribute, indexNode, indexBlock);
        }));
    }

    /// <summary>Stands the star (or sends it back to the pool: a group's other cells, a star already taken).</summary>
    public void Place(MapAttribute mapAttribute, int indexNode, int indexBlock)
    {
        KillTweens();
        var track = ItemLinks.Track;
        var node = track?.GetNodeByIndex(indexNode);
        if (node is null)
        {
            Log.Warning("StarItem: row " + indexNode + " is not live; the star at lane " + indexBlock + " is not placed");
            return;
        }
        mNodeNumber = node.NodeNumber;
        _row = indexNode;
        _lane = indexBlock;
        var rel = mapAttribute.relationship;
        bool collected = ItemLinks.Run.IsStarHit(mNodeNumber);
        if (int.TryParse(rel.fistChar, out _))
        {
            if (!GameObjectUtils.DefineRelationShip().ContainsKey(rel.lastChar))
            {
                PlatformPool.ReleaseGameObject(GameObject);
                return;
            }
            Transform.LocalPosition = HoverPosition;
            if (GroupMiddleZ(track!, indexNode, rel.fistChar) is { } z)
            {
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X, p.Y, z);
            }
            Show();
            if (collected) PlatformPool.ReleaseGameObject(GameObject);
            return;
        }
        if (collected)
        {
            PlatformPool.ReleaseGameObject(GameObject);
            return;
        }
        Transform.LocalPosition = HoverPosition;
        Show();
    }

    // Over the middle of the group's star cells. Only the cells of this group count: a second star in the
    // same row must not pull this one aside.
    private static float? GroupMiddleZ(IPlayTrack track, int indexNode, string group)
    {
        float sum = 0f;
        int n = 0;
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
        {
            var block = track.GetBlock(indexNode, lane);
            if (block?.Attribute is not { isEmpty: false, tile: ETile.ST } att || att.relationship.fistChar != group) continue;
            sum += block.Transform.Position.Z;
            n++;
        }
        return n > 0 ? sum / n : null;
    }

    private void Show()
    {
        _placed = true;
        var renderer = starObject?.GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.Enabled = true;
        PlayStarAnimation();
    }

    private void PlayStarAnimation()
    {
        if (starObject is not null)
        {
            var t = starObject.Transform;
            if (!_hasRest) { _starRest = t.LocalPosition; _hasRest = true; }
            t.LocalPosition = _starRest;
            t.DoLocalMoveX(t.LocalPosition.Y + BobHeight, BobSeconds).SetEase(Ease.InOutSine).SetLoops(BobLoops, LoopType.Yoyo);
        }
        if (fxIdle is not null)
        {
            fxIdle.SetActive(true);
            var t = fxIdle.Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X, p.Y - BeamDrop, p.Z);
            t.DoMoveY(p.Y, GameConstance.SpeedPerUnit * GameConstance.SizeOfPlatform * BeamRows);
        }
    }

    private void KillTweens()
    {
        Tweens.Kill(Transform);
        if (starObject is not null) Tweens.Kill(starObject.Transform);
        if (fxIdle is not null)
        {
            Tweens.Kill(fxIdle.Transform);
            // A beam stopped half way would start its next rise lower still.
            fxIdle.Transform.LocalPosition = Vector3.Zero;
        }
    }

    protected override void Update()
    {
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SpinDegreesPerSecond * MathEx.Deg2Rad * Time.DeltaTime);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(Transform.Rotation, spin));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_placed || !ItemLinks.IsPlayer(other)) return;
        _placed = false;
        var at = starObject?.Transform.Position ?? Transform.Position;
        FXManager.Instance.PlayFXStarActive(at, 1.5f);
        var run = ItemLinks.Run;
        run.HitStar(mNodeNumber);
        if (PlayTrace.IsOn) PlayTrace.Write("star", _row, _lane, ("note", mNodeNumber), ("stars", run.StarCount));
        ItemLinks.Hud.UpdateStar(run.StarCount);
        var renderer = starObject?.GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.Enabled = false;
        KillTweens();
        PlatformPool.ReleaseGameObject(GameObject);
    }
}
