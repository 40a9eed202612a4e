/*
 * Drives a real play scene through PlaySceneFixture to show when the map takes a row out of play.
 * Both tests add a 40-line level to the catalogue, open it with a ball that is told not to roll,
 * and step one frame so that the first window of rows exists. They then compare the map's
 * dictionary of live rows with the row's own objects and with the error log the fixture records.
 */
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.Track;

/// <summary>A row goes back to the pool once the ball is more than 11 units past it, unless the ball is winning.</summary>
public sealed class NodeRemovalTests : IDisposable
{
    /// <summary>
    /// Must lie inside the first window, because the row has to be live after a single frame.
    /// </summary>
    private const int Row = 30;

    private readonly PlaySceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(10f, false, false)]
    [InlineData(11f, false, false)]
    [InlineData(11.001f, false, true)]
    [InlineData(40f, false, true)]
    [InlineData(40f, true, false)]
    public void A_row_leaves_only_when_the_ball_is_more_than_eleven_units_past_it(float distance, bool winning, bool removed)
    {
        PlaySceneFixture.AddLevel("ROWS", PlaySceneFixture.PlainLines(40));
        _f.Selection.SelectedSong = "ROWS";
        _f.Open(roll: false);
        _f.Step();
        var node = _f.Map.GetNodeByIndex(Row)!;
        // Collected before the ball moves, so the same cell objects can be checked after their row
        // has gone.
        var cells = node.dicBlocks.Values.Where(b => b is not null).Select(b => b!).ToList();
        Assert.NotEmpty(cells);

        _f.Ball.isWinningOrWon = winning;
        // Measured from the row itself: 11 lands exactly on the limit and keeps the row, while
        // 11.001 is just past it.
        _f.Ball.SetPlayerStartPosX(node.Transform.Position.X + distance);
        _f.Step();

        Assert.Equal(!removed, _f.Map.dicLiveNode.ContainsKey(Row));
        Assert.Equal(!removed, node.GameObject.ActiveSelf);
        foreach (var cell in cells)
        {
            Assert.Equal(!removed, cell.GameObject.ActiveSelf);
            Assert.Equal(removed, cell.Transform.Parent == PlatformPool.container);
        }
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Removing_a_row_that_is_not_live_is_reported_and_changes_nothing()
    {
        PlaySceneFixture.AddLevel("ROWS", PlaySceneFixture.PlainLines(40));
        _f.Selection.SelectedSong = "ROWS";
        _f.Open(roll: false);
        _f.Step();
        int live = _f.Map.dicLiveNode.Count;

        _f.Map.RemoveNode(500);

        Assert.Contains("could not remove indexNode: 500", _f.Errors);
        Assert.Equal(live, _f.Map.dicLiveNode.Count);
    }
}
