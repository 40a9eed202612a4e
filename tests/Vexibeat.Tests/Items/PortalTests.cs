using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Tests.Track;
using Zorvek.QBL01.Map;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Items;

/// <summary>Portals and portal sides with the real ball on the real track.</summary>
public sealed class PortalTests : IDisposable
{
    private readonly ItemPlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Floor on lanes -1 and 0 up to an entrance at note 30 (one or two cells), six empty rows, the exit at
    /// note 37 on lane 2 (and 3), then floor on lanes 1 to 4.
    /// </summary>
    private static List<Vexibeat.Level.ConfigMapItems> PortalLevel(int cells)
    {
        var lines = ItemPlayFixture.Floor(0, 29, -1, 0).ToList();
        lines.Add(cells == 2
            ? PlaySceneFixture.Line(30, (-1, ItemPlayFixture.Cell("PO", "WA")), (0, ItemPlayFixture.Cell("PO", "WA")))
            : PlaySceneFixture.Line(30, (0, ItemPlayFixture.Cell("PO", "WA"))));
        for (int n = 31; n <= 36; n++) lines.Add(PlaySceneFixture.Line(n));
        lines.Add(cells == 2
            ? PlaySceneFixture.Line(37, (2, ItemPlayFixture.Cell("PO", "WB")), (3, ItemPlayFixture.Cell("PO", "WB")))
            : PlaySceneFixture.Line(37, (2, ItemPlayFixture.Cell("PO", "WB"))));
        lines.AddRange(ItemPlayFixture.Floor(38, 80, 1, 4));
        return lines;
    }

    [Theory]
    [InlineData(2, 3.0f)] // a two-cell exit lets the ball out between its cells
    [InlineData(1, 2.5f)] // a one-cell exit, on its cell
    public void A_portal_carries_the_ball_unseen_over_the_gap_and_lets_it_out_at_the_exit(int cells, float exitZ)
    {
        _f.Open(PortalLevel(cells));
        int start = _f.Map.countStartNode;
        _f.Touch();

        Assert.True(_f.RollTo(start + 33), "the ball died before the gap");
        var ball = _f.Ball;
        Assert.True(ball.isPlayerInPortal);
        Assert.False(ball.skinRoot!.GameObject.ActiveSelf);
        // Over the empty rows the ball is held at its resting height: falling in a portal never kills.
        Assert.Equal(ball.defaultHeight, ball.Transform.Position.Y, 3);
        Assert.Equal(start + 37, ball.nodeIndexPortalPoOut);

        Assert.True(_f.RollTo(start + 45), "the ball died after the exit");
        Assert.Equal(PlayerState.Live, ball.PlayerState);
        Assert.False(ball.isPlayerInPortal);
        Assert.True(ball.skinRoot.GameObject.ActiveSelf);
        Assert.Equal(exitZ, ball.Transform.Position.Z, 3);
        Assert.Equal(1, _f.LogCount("OnPlayerOnPortal: True"));
        Assert.Empty(_f.Dialogs.Results);
    }

    [Fact]
    public void An_exit_portal_swallows_nothing()
    {
        // The exit's own cells: a ball rolling over them (here, from the start) is not taken anywhere.
        var lines = ItemPlayFixture.Floor(0, 9, -1, 0).ToList();
        lines.Add(PlaySceneFixture.Line(10, (-1, ItemPlayFixture.Cell("PO", "WB")), (0, ItemPlayFixture.Cell("PO", "WB"))));
        lines.AddRange(ItemPlayFixture.Floor(11, 40, -1, 0));
        _f.Open(lines);
        _f.Touch();

        Assert.True(_f.RollTo(_f.Map.countStartNode + 20));
        Assert.False(_f.Ball.isPlayerInPortal);
        Assert.Equal(0, _f.LogCount("OnPlayerOnPortal"));
    }

    /// <summary>Floor on lanes -2 … 1; notes 20 … 25 add a portal side pair: SL on lane -3, SR on lane 2.</summary>
    private static List<Vexibeat.Level.ConfigMapItems> SideLevel()
    {
        var lines = ItemPlayFixture.Floor(0, 19, -2, 1).ToList();
        for (int n = 20; n <= 25; n++)
            lines.Add(PlaySceneFixture.Line(n, (-3, ItemPlayFixture.Cell("SL", "ZA")), (-2, PlaySceneFixture.Floor), (-1, PlaySceneFixture.Floor),
                (0, PlaySceneFixture.Floor), (1, PlaySceneFixture.Floor), (2, ItemPlayFixture.Cell("SR", "ZA"))));
        lines.AddRange(ItemPlayFixture.Floor(26, 60, -2, 1));
        return lines;
    }

    [Fact]
    public void Steering_into_a_portal_side_carries_the_ball_across_to_the_same_depth_in_the_other_side_and_tells_it_once()
    {
        _f.Open(SideLevel());
        int start = _f.Map.countStartNode;
        _f.Touch();
        Assert.True(_f.RollTo(start + 18));
        // In lane -2, its edge past the lane's edge: it touches the side cells (lane -3, z -3 … -2) from row 20 on.
        _f.SetBallZ(-1.7f);

        Assert.True(_f.Host.RunUntil(() => _f.Ball.Transform.Position.Z > 0f, 5.0), "the ball was not carried across");
        var ball = _f.Ball;
        // The side's middle is at z -2.5, the other side's at 2.5: out = 2.5 - (-2.5 - (-1.7) + 1.9).
        Assert.Equal(1.4f, ball.Transform.Position.Z, 3);
        var fx = FXManager.Instance;
        Assert.True(fx.fxPortalSideIn!.ActiveSelf && fx.fxPortalSideOut!.ActiveSelf);
        Assert.Equal(-1.99f, fx.fxPortalSideIn.Transform.Position.Z, 3);
        Assert.Equal(1.99f, fx.fxPortalSideOut.Transform.Position.Z, 3);

        Assert.True(_f.RollTo(start + 30));
        Assert.Equal(1.4f, ball.Transform.Position.Z, 3);
        Assert.Equal(EPortalSide.None, ball.playerOnPortsalSideState);
        Assert.Equal(1, _f.LogCount("OnPlayerHitPortalSide: "));
        Assert.Equal(PortalItem.countEnter, PortalItem.countExist);
    }

    [Fact]
    public void Entering_the_same_side_again_does_not_tell_the_ball_again_and_the_crossing_ends_with_the_last_exit()
    {
        _f.Open(SideLevel());
        int start = _f.Map.countStartNode;
        var ball = _f.Ball;
        var side = _f.Map.GetBlock(start + 20, -3)!.GetComponentInChildren<PortalItem>()!;
        var trigger = side.left!.GetComponent<PortalTrigger>()!;
        var player = ball.GetComponent<Vexibeat.Engine.CharacterController>()!;

        side.Handle(trigger.ePortal, player);
        side.Handle(trigger.ePortal, player);
        Assert.Equal(1, _f.LogCount("OnPlayerHitPortalSide: "));
        Assert.Equal(EPortalSide.Left, ball.playerOnPortsalSideState);

        side.OnExistPortalSide(player);
        Assert.Equal(EPortalSide.Left, ball.playerOnPortsalSideState); // one entry is still open
        side.OnExistPortalSide(player);
        Assert.Equal(EPortalSide.None, ball.playerOnPortsalSideState);
    }
}
