using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;

namespace Zorvek.QBL01.Map;

/// <summary>
/// A wall post with a glowing dot; the end post of a pair casts a laser beam back to its start post (along the
/// lane for a vertical pair, across the lanes for a horizontal one). WS walls stand from the start; WR walls
/// arrive: each post waits half the pair's length away and slides into place when handled (the start post of a
/// vertical pair brings its partner with it), and only then does the beam light. Posts and beam kill.
/// </summary>
public class WallItem : BaseBlockHandler
{
    public GameObject? wall1;
    public GameObject? GlowDot1;
    public GameObject? wall2;
    public GameObject? GlowDot2;
    public Transform? laser;
    public GameObject? circle;
    public int mTile;
    public WallItemData? mData;
    public int mIndexNode;
    public int mIndexBlock;

    /// <summary>True while the beam shows (it kills then).</summary>
    public bool IsBeamOn => laser is not null && laser.GameObject.ActiveSelf;

    public void Setup(int tile, WallItemData data, int indexNode, int indexBlock)
    {
        isActive = false;
        if (wall1 is not null) Tweens.Kill(wall1.Transform);
        mTile = tile;
        mData = data;
        mIndexNode = indexNode;
        mIndexBlock = indexBlock;
        circle?.SetActive(false);
        if (tile == (int)ETile.WR) SetupWR();
        else SetupWS();
    }

    private void SetupWS()
    {
        var d = mData!;
        switch (d.type)
        {
            case EWallType.Start:
                LayoutA(false);
                Yaw(wall1, d.dir == EWallDirection.Vertical ? 90f : 0f);
                break;
            case EWallType.End:
                LayoutA(true);
                Yaw(wall1, d.dir == EWallDirection.Vertical ? 270f : 180f);
                PlaceBeam();
                break;
            default:
                LayoutBoth();
                break;
        }
    }

    private void SetupWR()
    {
        var d = mData!;
        if (d.type == EWallType.All) { LayoutBoth(); return; }
        LayoutB();
        bool vertical = d.dir == EWallDirection.Vertical;
        if (d.type == EWallType.Start)
        {
            Yaw(wall1, vertical ? 90f : 0f);
            Place(wall1, vertical ? new Vector3(d.leght * 0.5f, 0f, 0f) : new Vector3(0f, 0f, d.leght * 0.5f - 0.24f));
        }
        else
        {
            Yaw(wall1, vertical ? 270f : 180f);
            Place(wall1, vertical ? new Vector3(-d.leght * 0.5f, 0f, 0f) : new Vector3(0f, 0f, -d.leght * 0.5f + 0.24f));
            PlaceBeam();
        }
    }

    // One post, both posts at the cell's middle, the beam as asked.
    private void LayoutA(bool beam)
    {
        wall1?.SetActive(true);
        GlowDot1?.SetActive(true);
        wall2?.SetActive(false);
        GlowDot2?.SetActive(false);
        Place(wall1, Vector3.Zero);
        Place(wall2, Vector3.Zero);
        laser?.GameObject.SetActive(beam);
    }

    // An arriving post: no beam yet, its landing ring shown.
    private void LayoutB()
    {
        wall1?.SetActive(true);
        GlowDot1?.SetActive(true);
        wall2?.SetActive(false);
        GlowDot2?.SetActive(false);
        laser?.GameObject.SetActive(false);
        circle?.SetActive(true);
    }

    private void LayoutBoth()
    {
        wall1?.SetActive(true);
        GlowDot1?.SetActive(true);
        wall2?.SetActive(true);
        GlowDot2?.SetActive(true);
        Place(wall1, new Vector3(0f, 0f, -0.24f));
        Yaw(wall1, 0f);
        Place(wall2, new Vector3(0f, 0f, 0.24f));
        Yaw(wall2, 180f);
        laser?.GameObject.SetActive(false);
    }

    private void PlaceBeam()
    {
        if (laser is null || mData is null) return;
        float size = GameConstance.SizeOfPlatform;
        if (mData.dir == EWallDirection.Vertical)
        {
            laser.LocalEulerAngles = new Vector3(90f, 90f, 0f);
            laser.LocalScale = new Vector3(6f, size * mData.leght * 10f, 6f);
            laser.LocalPosition = new Vector3(-size * mData.leght, 0.2f, 0f);
        }
        else
        {
            laser.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            laser.LocalScale = new Vector3(6f, mData.leght * 10f, 6f);
            laser.LocalPosition = new Vector3(0f, 0.2f, -mData.leght);
        }
    }

    public override void Handle()
    {
        isActive = true;
        if (mTile != (int)ETile.WR || mData is null || wall1 is null) return;
        if (PlayTrace.IsOn) PlayTrace.Write("hazard", mIndexNode, mIndexBlock, ("kind", "wall"), ("state", "handled"));
        switch (mData.type)
        {
            case EWallType.End:
                Slide();
                laser?.GameObject.SetActive(true);
                if (PlayTrace.IsOn) PlayTrace.Write("hazard", mIndexNode, mIndexBlock, ("kind", "wall"), ("state", "deadly"));
                break;
            case EWallType.Start:
                Slide();
                if (mData.dir == EWallDirection.Vertical) HandlePartner();
                break;
        }
    }

    private void Slide()
    {
        GlowDot1?.SetActive(false);
        var dot = GlowDot1;
        wall1!.Transform.DoLocalMove(Vector3.Zero, GameConstance.SpeedPerUnit).OnComplete(() => dot?.SetActive(true));
    }

    // The end post of a vertical pair closes with its start post.
    private void HandlePartner()
    {
        var map = Vexibeat.Track.Floor.FloorServices.Map;
        int row = mIndexNode + mData!.leght;
        if (map is null || !map.dicWallStatic.ContainsKey(MapCellKey.Of(row, mIndexBlock))) return;
        var partner = (ItemLinks.Track?.GetBlock(row, mIndexBlock) as NodeBlock)?.tileHandler as TileHandler;
        partner?.wall?.Handle();
    }

    private static void Place(GameObject? go, Vector3 pos)
    {
        if (go is not null) go.Transform.LocalPosition = pos;
    }

    private static void Yaw(GameObject? go, float yaw)
    {
        if (go is not null) go.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
    }

    protected override void OnDisable()
    {
        if (wall1 is not null) Tweens.Kill(wall1.Transform);
    }
}
