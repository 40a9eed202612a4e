using Vexibeat.Engine;
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.Track;

/// <summary>
/// Once the window of rows has gone round, a play frame makes no garbage: rows and cells come from the pool,
/// the row events, the trigger pass and the scene walks reuse what they have. Garbage every frame ends in
/// collections, and a collection in play is a dropped frame.
/// </summary>
public sealed class SteadyPlayAllocationTests : IDisposable
{
    private readonly PlaySceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Full_width_rows_streaming_by_allocate_nothing()
    {
        const string id = "STEADY";
        var lane = Enumerable.Range(-10, 20).Select(k => (k, PlaySceneFixture.Floor)).ToArray();
        PlaySceneFixture.AddLevel(id, Enumerable.Range(0, 600).Select(i => PlaySceneFixture.Line(i, lane)));
        _f.Selection.SelectedSong = id;
        _f.Open();
        // Past the first window and a second one: every pooled row and cell has been handed out again.
        _f.Step(2500);
        int rowsBefore = _f.Map.currIndex;

        long before = GC.GetAllocatedBytesForCurrentThread();
        _f.Step(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(_f.Map.currIndex - rowsBefore > 50, "the track did not stream while measured");
        Assert.True(_f.Map.currIndex < _f.Map.countTotalNode, "the level ran out while measured");
        Assert.Equal(0, allocated);
        Assert.Empty(_f.Errors);
        Assert.All(PlatformPool.cacheNodes, n => Assert.True(EngineObject.IsLive(n)));
    }
}
