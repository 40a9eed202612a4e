/*
 * Builds a small track with the arrow codes AL, AF and AS and checks the items on its tiles, first
 * at rest and then after the ball has rolled over them. Each test opens the level and runs the
 * host for half a second before it looks at arrows. Tiles are addressed by map row, which is
 * countStartNode plus the note number used in Level, so countStartNode is read only after Open.
 */
using System.Numerics;
using Vexibeat.Level;
using Vexibeat.Tests.Track;
using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.Items;

/// <summary>Arrow groups on the real track: which cell draws, how far it stretches, and the ball lighting a whole group once.</summary>
public sealed class ArrowPlayTests : IDisposable
{
    private readonly ItemPlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Floor on lanes -2 … 1; three AL at note 30 (lanes -2 … 0), one AF at note 34 (lane 1), four AS at note 38.</summary>
    private static List<ConfigMapItems> Level()
    {
        var lines = ItemPlayFixture.Floor(0, 70, -2, 1).ToList();
        lines[30] = PlaySceneFixture.Line(30, (-2, ItemPlayFixture.Cell("AL")), (-1, ItemPlayFixture.Cell("AL")), (0, ItemPlayFixture.Cell("AL")), (1, PlaySceneFixture.Floor));
        lines[34] = PlaySceneFixture.Line(34, (-2, PlaySceneFixture.Floor), (-1, PlaySceneFixture.Floor), (0, PlaySceneFixture.Floor), (1, ItemPlayFixture.Cell("AF")));
        lines[38] = PlaySceneFixture.Line(38, Enumerable.Range(-2, 4).Select(l => (l, ItemPlayFixture.Cell("AS"))).ToArray());
        return lines;
    }

    /// <summary>
    /// Takes a map row, not a note number. A missing block or handler, or one of another type, ends
    /// the test with an exception.
    /// </summary>
    private TileHandler Tile(int row, int lane) => (TileHandler)_f.Map.GetBlock(row, lane)!.tileHandler!;

    [Fact]
    public void Only_the_last_cell_of_an_active_group_draws_its_arrow_stretched_back_over_the_group_and_a_lone_arrow_is_plain()
    {
        _f.Open(Level());
        int start = _f.Map.countStartNode;
        _f.Host.RunFor(0.5);
        int row = start + 30;
        Assert.False(Tile(row, -2).arrowActiveGroup!.isActive);
        Assert.False(Tile(row, -1).arrowActiveGroup!.isActive);
        var last = Tile(row, 0).arrowActiveGroup!;
        Assert.True(last.isActive);
        Assert.True(last.arrowActive!.Enabled);
        // The z offset is half the distance between the group's first and last cells: (0 - (-2)) /
        // 2 = 1. A lane's centre lies at world z = lane + 0.5, so lane 0 is at 0.5 and the arrow
        // at 0.5 - 1 = -0.5; local z runs against world z here.
        Assert.Equal(new Vector3(0.225f, 0.348f, 1f), last.arrowActive.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.2f, 2.5f, 1f), last.arrowActive.Transform.LocalScale);
        Assert.Equal(new Vector3(-0.23f, 0.089f, 0f), last.Transform.LocalPosition);
        // Drawn across the group's cells (lanes -2 … 0, world z -1.5 … 0.5): its middle over lane -1.
        Assert.Equal(-0.5f, last.arrowActive.Transform.Position.Z, 2);

        var lone = Tile(start + 34, 1).arrowActiveGroup!;
        Assert.True(lone.isActive);
        // In a group of one, the first and last cells are the same, so there is no offset back and
        // no stretch.
        Assert.Equal(0f, lone.arrowActive!.Transform.LocalPosition.Z);
        Assert.Equal(Vector3.One, lone.arrowActive.Transform.LocalScale);
        Assert.True(Tile(start + 34, 1).IsActiveArrowGroupActive);
        Assert.False(Tile(start + 34, 0).IsActiveArrowGroupActive);
    }

    [Fact]
    public void A_static_run_of_four_has_end_pieces_outside_middle_pieces_inside_and_its_ring_at_the_middle()
    {
        _f.Open(Level());
        int row = _f.Map.countStartNode + 38;
        _f.Host.RunFor(0.5);
        var first = Tile(row, -2).arrowStaticGroup!;
        var last = Tile(row, 1).arrowStaticGroup!;
        Assert.True(first.arrowStatic4Direction!.Enabled);
        // Both ends use the same kind of piece; the two differ by half a turn about y, 90 against
        // 270 degrees, so they face opposite ways.
        Assert.Equal(new Vector3(270f, 90f, 0f), Round(first.arrowStatic4Direction.Transform.LocalEulerAngles));
        Assert.True(last.arrowStatic4Direction!.Enabled);
        Assert.Equal(new Vector3(270f, 270f, 0f), Round(last.arrowStatic4Direction.Transform.LocalEulerAngles));
        foreach (int lane in new[] { -1, 0 })
        {
            var mid = Tile(row, lane).arrowStaticGroup!;
            Assert.True(mid.arrowStatic2Direction!.Enabled);
            Assert.False(mid.arrowStatic4Direction!.Enabled);
        }
        // The last cell alone carries the ring for the run. That cell is at world z 1.5, yet its
        // ring sits at (-1.5 + 1.5) / 2 = 0.
        Assert.True(last.circleNormalObject!.Enabled);
        Assert.False(first.circleNormalObject!.Enabled);
        Assert.Equal(0f, last.circleNormalObject.Transform.Position.Z, 2); // the middle of lanes -2 … 1
    }

    [Fact]
    public void The_ball_entering_one_cell_presses_and_lights_its_whole_group_once()
    {
        _f.Open(Level());
        int start = _f.Map.countStartNode;
        _f.Touch();
        int row = start + 30;
        _f.Host.RunFor(0.5);
        // Heights are noted before the ball arrives, so the press is measured from each cell's own
        // rest position.
        var rest = new[] { -2, -1, 0 }.ToDictionary(l => l, l => Tile(row, l).arrowActiveGroup!.Transform.LocalPosition.Y);
        // Rolling to row start + 40 takes the ball past the groups at notes 30, 34 and 38 in one
        // go.
        Assert.True(_f.RollTo(start + 40));
        foreach (int lane in new[] { -2, -1, 0 })
        {
            var arrow = Tile(row, lane).arrowActiveGroup!;
            Assert.True(arrow.IsLit);
            Assert.Equal(rest[lane] - ArrowActiveItem.PressDepth, arrow.Transform.LocalPosition.Y, 3);
        }
        // The cache is static and keyed by map row; the group's entry must be gone once the group
        // has been handled.
        Assert.False(ArrowActiveItem.dicCacheGroups.ContainsKey(row));
        // Handled again (a family's second call), nothing moves further.
        Tile(row, -1).arrowActiveGroup!.Handle(Tile(row, -1).mAtt!, row, -1);
        // Leaves time for a second press to show: it would put the arrow two PressDepth below rest
        // instead of one.
        _f.Host.Advance(10);
        Assert.Equal(rest[-2] - ArrowActiveItem.PressDepth, Tile(row, -2).arrowActiveGroup!.Transform.LocalPosition.Y, 3);
        // The static run lights as a whole too; the AF beside the ball's line stays dark.
        foreach (int lane in Enumerable.Range(-2, 4)) Assert.True(Tile(start + 38, lane).arrowStaticGroup!.IsLit);
        Assert.False(Tile(start + 34, 1).arrowActiveGroup!.IsLit);
    }

    /// <summary>
    /// Brings angles into one turn before comparing, so -90 becomes 270 and 450 becomes 90;
    /// rounding to whole degrees absorbs float error.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round((v.X + 360f) % 360f), MathF.Round((v.Y + 360f) % 360f), MathF.Round((v.Z + 360f) % 360f));
}
