using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Track.Floor;

namespace Vexibeat.Tests.Track;

/// <summary>The floor tops' tile seams lie on the row edges of the level being played, whatever its tempo.</summary>
public sealed class FloorLookTests : IDisposable
{
    public void Dispose()
    {
        GameConstance.ResetTempo();
        FloorMaterials.Current = new FloorMaterials(FloorTheme.Default);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(160f / 136f, 160f / 136f)]
    [InlineData(0f, 1f)] // no usable row length: the seams stay where they were
    public void The_row_seams_follow_the_row_length_the_tempo_set_up_writes(float rowLength, float expected)
    {
        World.Reset();
        Log.ToConsole = false;
        GameConstance.ResetTempo();
        FloorMaterials.Current = new FloorMaterials(FloorTheme.Default);
        new GameObject("Main Camera").AddComponent<PlayLook>();
        var host = new HeadlessHost();
        host.Step();

        GameConstance.SizeOfPlatform = rowLength;
        host.Step();

        // Rows are centred on multiples of their length, so their edges (and the seams) lie half a row off.
        var top = FloorMaterials.Current.Top;
        Assert.Equal(expected, top.GetFloat(SurfaceProperties.GridLengthX));
        Assert.Equal(expected / 2f, top.GetFloat(SurfaceProperties.GridOriginX));
        Assert.Equal(1f, top.GetFloat(SurfaceProperties.GridWidthZ));
    }
}
