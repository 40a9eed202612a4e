using System.Collections;
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Track.Floor;
using Zorvek.Utils;

namespace Zorvek.QBL01.Player;

/// <summary>
/// The ball's side of the non-lethal items: swallowed by a portal and let out at its exit, carried across the
/// track by a portal side, pushed back by a bounce side.
/// </summary>
public partial class PlayerController
{
    /// <summary>How far a bounce side pushes the ball sideways, over one unit's time.</summary>
    public const float BounceDistance = 2.4f;

    /// <summary>A portal side carries the ball across once it is this close (in z) to the side's middle.</summary>
    public const float PortalSideReach = 0.9f;

    /// <summary>The crossing: where the ball comes out, measured from the far side's middle.</summary>
    public const float PortalSideOffset = 1.9f;

    /// <summary>Where the side's two flashes go, off the side's middle.</summary>
    public const float PortalSideEffectOffset = 0.51f;

    /// <summary>A portal run of this many cells is two lanes wide: the ball comes out between them.</summary>
    public const int WidePortalCells = 2;

    // ---- portals ------------------------------------------------------------------------------

    /// <summary>
    /// Into a portal (<paramref name="isIn"/>, with the exit cell in <paramref name="blockOut"/>): the ball
    /// goes on unseen and cannot be steered or fall. Out of it: the ball is put at the exit's lane
    /// (<paramref name="posZ"/>, or between the exit's two cells) and shows again a third of a unit's time later.
    /// </summary>
    public void OnPlayerOnPortal(bool isIn, MapAttribute? blockOut, float posZ)
    {
        Log.Info("OnPlayerOnPortal: " + isIn);
        if (isIn)
        {
            if (blockOut is null) return;
            isPlayerInPortal = true;
            nodeIndexPortalPoOut = blockOut.indexNode;
            blockIndexPortalPoOut = blockOut.indexOfBlock;
            skinRoot?.GameObject.SetActive(false);
            glowFake?.SetActive(false);
            shadowLight?.SetActive(false);
            return;
        }

        var key = MapCellKey.Of(nodeIndexPortalPoOut, blockIndexPortalPoOut);
        bool wide = FloorServices.Map is { } map && map.dicPortalSetup.TryGetValue(key, out int cells) && cells == WidePortalCells;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, wide ? posZ + 0.5f : posZ);
        FrameTasks.Run(LetOutOfPortal(ExitRowStartX()));
    }

    /// <summary>
    /// A third of a unit's time after the exit, the ball shows again and can be steered and fall. The ball
    /// meets a row with its front, half a ball before it is over the row: it stays held until it is over the
    /// exit row, or it would drop into the gap before it.
    /// </summary>
    private IEnumerator LetOutOfPortal(float exitStartX)
    {
        yield return new WaitForSeconds(GameConstance.SpeedPerUnit / 3f);
        while (IsLive(this) && Transform.Position.X < exitStartX && mPlayerState is PlayerState.Live or PlayerState.HitBoumceSide or PlayerState.PrepareWin)
            yield return null;
        if (!IsLive(this)) yield break;
        isPlayerInPortal = false;
        skinRoot?.GameObject.SetActive(true);
        glowFake?.SetActive(true);
    }

    private float ExitRowStartX()
    {
        var row = PlayHooks.Track?.GetNodeByIndex(nodeIndexPortalPoOut);
        return row is null ? float.NegativeInfinity : row.Transform.Position.X - GameConstance.SizeOfPlatform * 0.5f;
    }

    /// <summary>Row entry while in a portal: the exit row lets the ball out.</summary>
    private void LeavePortalAtExitRow()
    {
        if (!isPlayerInPortal || currIndexNode < nodeIndexPortalPoOut) return;
        var exit = PlayHooks.Track?.GetBlock(nodeIndexPortalPoOut, blockIndexPortalPoOut);
        OnPlayerOnPortal(false, null, exit?.Transform.Position.Z ?? Transform.Position.Z);
    }

    // ---- portal sides -------------------------------------------------------------------------

    public void OnPlayerHitPortalSide(EPortalSide ePortal, MapAttribute mapAttribute)
    {
        playerOnPortsalSideData = mapAttribute;
        playerOnPortsalSideState = ePortal;
        Log.Info("OnPlayerHitPortalSide: " + ePortal);
    }

    public void OnPlayerExitPortalSide()
    {
        playerOnPortsalSideState = EPortalSide.None;
        Log.Info("OnPlayerExitPortalSide: ");
    }

    /// <summary>World z of the portal side the ball touches; null (logged) when its cell is gone.</summary>
    public float? PortalInPos(MapAttribute inAtt)
    {
        var block = PlayHooks.Track?.GetBlock(inAtt.indexNode, inAtt.indexOfBlock);
        if (block is not null) return block.Transform.Position.Z;
        Log.Info("PortalInPos: BUG");
        return null;
    }

    /// <summary>World z of the other side of the pair (same row, same relationship); null (logged) when there is none.</summary>
    public float? PortalOutPos(MapAttribute inAtt)
    {
        var track = PlayHooks.Track;
        if (track?.GetNodeByIndex(inAtt.indexNode) is not null)
        {
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            {
                if (lane == inAtt.indexOfBlock) continue;
                var block = track.GetBlock(inAtt.indexNode, lane);
                if (block?.Attribute is { isEmpty: false } att && att.relationship.full == inAtt.relationship.full)
                    return block.Transform.Position.Z;
            }
        }
        Log.Dev.Error("PortalOutPos: BUG");
        return null;
    }

    /// <summary>
    /// The physics step's crossing: once the ball is deep enough into the side it touches, it is moved across
    /// to the same depth inside the other side, and the two flashes mark where it went in and came out.
    /// </summary>
    private void UpdatePortalSide()
    {
        if (playerOnPortsalSideState == EPortalSide.None || playerOnPortsalSideData is not { } data) return;
        // A missing cell must not send the ball to the middle of nowhere: the crossing waits instead.
        if (PortalInPos(data) is not { } inZ || PortalOutPos(data) is not { } outZ) return;
        var p = Transform.Position;
        float offset, effect;
        if (data.tile == ETile.SL)
        {
            if (!(p.Z < inZ + PortalSideReach)) return;
            offset = PortalSideOffset;
            effect = PortalSideEffectOffset;
        }
        else if (data.tile == ETile.SR)
        {
            if (!(p.Z > inZ - PortalSideReach)) return;
            offset = -PortalSideOffset;
            effect = -PortalSideEffectOffset;
        }
        else return;

        mSkin?.ShowTrail(false);
        // The ball keeps its own height: lifting it to the skin's would leave it in the air, and a jump
        // cell just after the side would then not throw it.
        Transform.Position = new Vector3(p.X, p.Y, outZ - (inZ - p.Z + offset));
        mSkin?.ShowTrail(true);
        var q = Transform.Position;
        var fx = FXManager.Instance;
        fx.PlayFXPortalSide_In(new Vector3(q.X, q.Y + 0.1f, inZ + effect));
        fx.PlayFXPortalSide_Out(new Vector3(q.X, q.Y, -(inZ + effect)));
    }

    // ---- bounce sides -------------------------------------------------------------------------

    /// <summary>A bounce side pushes the ball back 2.4 units; while it is pushed it cannot be steered, and repeats are ignored.</summary>
    public void OnPlayerHitBounce(EBounceSide eBounce)
    {
        // Only a rolling ball bounces: a dying or winning one must not be brought back to life by the push.
        if (mPlayerState != PlayerState.Live) return;
        mPlayerState = PlayerState.HitBoumceSide;
        float dz = eBounce == EBounceSide.Right ? BounceDistance : -BounceDistance;
        Transform.DoLocalMoveZ(Transform.LocalPosition.Z + dz, GameConstance.SpeedPerUnit)
            .OnComplete(() =>
            {
                if (mPlayerState == PlayerState.HitBoumceSide) mPlayerState = PlayerState.Live;
            });
    }
}
