/*
 * Follows the track through the life of a play scene. Opening the scene assembles and compiles the
 * level at once, the first step builds the opening window of rows, and later steps add rows ahead
 * of the ball while those behind go back to the pool. The tests watch this through currIndex, the
 * live rows, the pool's lists and the log. Where the ball would disturb the check it is told not
 * to roll; the streaming and scene-change tests let it run.
 */
using System.Numerics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.Track;

/// <summary>The play scene's track: the level as assembled, the first window of rows, and the stream behind and ahead of the ball.</summary>
public sealed class RowStreamingTests : IDisposable
{
    private readonly PlaySceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_play_loop_prepares_compiles_and_sets_up_in_order()
    {
        _f.Selection.SelectedSong = PlaySceneFixture.TutorialId;
        _f.Open();

        // Preparation happened as the scene was built: the compiler saw exactly the assembled level.
        var map = _f.Map;
        Assert.Equal(ZuConfigManager.configSongStart.count, map.countStartNode);
        Assert.Equal(map.countTotalNode, map.configStart.Count + map.configMapItems.Count + map.configEnd.Count);
        Assert.Equal(map.countTotalNode, _f.Driver.GetParseDataManager()!.RowCount);
        // Opening compiles the level but builds no rows; they wait for the first frame.
        Assert.Empty(map.dicLiveNode);

        _f.Step();

        // Both filters are needed, since "OnPreSetup" does not contain "OnSetup". The expected
        // order shows two phases: map and ball both finish their pre-setup before either is set
        // up, with the map first in each phase.
        var order = _f.Log.Select(e => e.Message).Where(m => m.Contains("OnPreSetup") || m.Contains("OnSetup")).ToList();
        Assert.Equal(new[] { "PlatformController: OnPreSetup", "Player: OnPreSetup", "PlatformController: OnSetup", "Player: OnSetup" }, order);
        Assert.Equal(map.totalPlatformCanShow, map.dicLiveNode.Count);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Rows_mirror_the_level_lines_lane_by_lane()
    {
        _f.Selection.SelectedSong = PlaySceneFixture.TutorialId;
        _f.Open(roll: false);
        _f.Step();

        var map = _f.Map;
        var compiled = _f.Driver.GetParseDataManager()!.dicNodes;
        foreach (var (index, node) in map.dicLiveNode)
        {
            Assert.Equal(index, node.Index);
            Assert.Equal(map.configCombie[index].NoteID, node.nodeNumber);
            Assert.Equal(map.configCombie[index].Effect, node.mEffect);
            Assert.Equal(new Vector3(index * GameConstance.SizeOfPlatform, 0f, 0.5f), node.Transform.LocalPosition);
            Assert.Equal(GameConstance.NumOfHorizontalLine, node.dicBlocks.Count);
            foreach (var (lane, block) in node.dicBlocks)
            {
                var cell = compiled[index][lane];
                // An empty cell keeps its lane key with a null block, which is why the count above
                // matches the full number of lanes.
                Assert.Equal(cell.isEmpty, block is null);
                if (block is null) continue;
                Assert.Same(cell, block.mAttribute);
                Assert.Equal(new Vector3(0f, Node.BlockLocalY, lane), block.Transform.LocalPosition);
                // The row stands at Z 0.5 and the block at its lane number, so lanes -10 to 9 are
                // centred on -9.5 to 9.5, evenly about zero.
                Assert.Equal(lane + 0.5f, block.Transform.Position.Z, 4);
                Assert.Equal(cell.tile != ETile.FL, block.triggerBlock!.ActiveSelf);
            }
        }
    }

    [Fact]
    public void A_level_shorter_than_the_window_is_built_whole_on_the_first_frame_and_nothing_after()
    {
        PlaySceneFixture.AddLevel("SHORT", PlaySceneFixture.PlainLines(10));
        _f.Selection.SelectedSong = "SHORT";
        _f.Open(roll: false);
        var map = _f.Map;
        Assert.True(map.countTotalNode < map.totalPlatformCanShow, "the fixture must be shorter than the window");

        _f.Step();
        // currIndex is the next row to build, so it equals the row count once the level is
        // complete.
        Assert.Equal(map.countTotalNode, map.currIndex);
        Assert.Equal(map.countTotalNode, map.dicLiveNode.Count);

        _f.Step(50);
        Assert.Equal(map.countTotalNode, map.currIndex);
        Assert.Equal(map.countTotalNode, PlatformPool.cacheNodes.Count);
        // Ten lines numbered 0 to 9 give 9, one less than the number of lines in the level; the
        // start and end rows are not counted.
        Assert.Equal(9, map.countRealNode);
    }

    [Fact]
    public void The_tutorial_streams_one_row_per_physics_step_through_a_bounded_pool()
    {
        _f.Selection.SelectedSong = PlaySceneFixture.TutorialId;
        _f.Open();
        var map = _f.Map;
        int window = map.totalPlatformCanShow;
        Assert.True(map.countTotalNode > 2 * window, "the tutorial must be long enough to recycle rows");

        _f.Step();
        int built = map.currIndex;
        Assert.Equal(window, built);
        // An upper bound taken from the compiled level, so a pool that makes a cell while idle
        // ones remain would exceed it.
        int maxCellsInWindow = MaxFilledCells(_f.Driver.GetParseDataManager()!.dicNodes, map.countTotalNode, window);

        // 200 s of fake time is far more than the tutorial needs to build its last row.
        for (int frame = 0; frame < 10_000 && map.currIndex < map.countTotalNode; frame++)
        {
            _f.Step();
            // built still holds the previous frame's value here, so this allows at most one new
            // row per physics step.
            Assert.InRange(map.currIndex - built, 0, 1);
            built = map.currIndex;
            // One below the window is allowed, for a frame where a row has left and its successor
            // is not yet built. Once the last row is built nothing replaces those that leave, so
            // the count is no longer checked.
            if (built < map.countTotalNode) Assert.InRange(map.dicLiveNode.Count, window - 1, window);
            Assert.InRange(PlatformPool.cacheNodes.Count, 0, window);
            Assert.InRange(PlatformPool.cacheBlocks.Count, 0, maxCellsInWindow);
        }

        Assert.Equal(map.countTotalNode, map.currIndex);
        // The ball's row entries reached the controller: it knows the row under the ball.
        var current = map.GetCurrentNode();
        Assert.NotNull(current);
        // A row is one unit long and centred on its position, so the ball is within half a unit of
        // it; the small slack covers float error at the far edge.
        Assert.InRange(_f.Ball.GetPosX() - current!.Transform.Position.X, -0.5f, 0.5f + 1e-3f);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Leaving_the_scene_releases_the_track_then_the_ball_and_empties_the_pool()
    {
        _f.Selection.SelectedSong = PlaySceneFixture.TutorialId;
        _f.Open();
        _f.Step(30);
        Assert.NotEmpty(PlatformPool.cacheNodes);

        World.Current.Scenes.Register("Elsewhere", static _ => { });
        // The release happens inside LoadScene: the checks below follow with no further step.
        World.Current.Scenes.LoadScene("Elsewhere");

        var releases = _f.Log.Select(e => e.Message).Where(m => m.Contains("OnRelease")).ToList();
        Assert.Equal(new[] { "PlatformController: OnRelease", "Player: OnRelease" }, releases);
        Assert.Empty(PlatformPool.cacheNodes);
        Assert.Empty(PlatformPool.cacheBlocks);
        Assert.Empty(PlatformPool.cacheCheckPoints);
    }

    [Fact]
    public void Reloading_the_scene_starts_the_track_over_with_no_listener_left_behind()
    {
        _f.Selection.SelectedSong = PlaySceneFixture.TutorialId;
        _f.Open();
        // Long enough for the first scene's rows to be built and listening, so that leftovers
        // would show up after the reload.
        _f.Step(200);
        var firstMap = _f.Map;

        World.Current.Scenes.LoadScene(GameSceneBuilder.SceneName);
        _f.Step(5);

        var map = _f.Map;
        Assert.NotSame(firstMap, map);
        Assert.Equal(map.totalPlatformCanShow, map.dicLiveNode.Count);
        // Equal to one window, so no row of the first scene remains in the pool.
        Assert.Equal(map.totalPlatformCanShow, PlatformPool.cacheNodes.Count);
        Assert.All(PlatformPool.cacheNodes, n => Assert.True(EngineObject.IsLive(n)));
        int liveCells = map.dicLiveNode.Values.Sum(n => n.dicBlocks.Values.Count(b => b is not null));
        // Every live cell and the controller: nothing of the first scene still hears the rows.
        Assert.Equal(liveCells + 1, DelegateCallback.PlayerEnterNodeListeners);
        Assert.Empty(_f.Errors);
    }

    /// <summary>The most filled cells any <paramref name="window"/> consecutive rows hold: the cell pool never needs more.</summary>
    private static int MaxFilledCells(Dictionary<int, Dictionary<int, MapAttribute>> rows, int count, int window)
    {
        // Needs a compiled entry for each row from 0 to count - 1; a missing key throws.
        var perRow = Enumerable.Range(0, count).Select(r => rows[r].Values.Count(c => !c.isEmpty)).ToArray();
        int best = 0, sum = 0;
        for (int r = 0; r < count; r++)
        {
            sum += perRow[r];
            // Drops the row that has just left the window. With window 2 and rows of 4, 0, 3 and 5
            // cells, the sums run 4, 4, 3, 8 and the result is 8. If the window is longer than the
            // level nothing is dropped, and the result is the total.
            if (r >= window) sum -= perRow[r - window];
            best = Math.Max(best, sum);
        }
        return best;
    }
}
