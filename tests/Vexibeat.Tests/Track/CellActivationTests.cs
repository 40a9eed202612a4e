using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.Track;

/// <summary>When a cell starts its handlers: the row the ball enters, the lead distances, the relationship routing, the ball's fate.</summary>
public sealed class CellActivationTests : IDisposable
{
    /// <summary>Note number (and line) of the cell under test in the fixture level.</summary>
    private const int CellNote = 30;

    private readonly PlaySceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Opens a level whose line <see cref="CellNote"/> holds <paramref name="code"/> on lane 0; returns the cell's row index.</summary>
    private int OpenWithCell(string code)
    {
        var lines = PlaySceneFixture.PlainLines(60);
        lines[CellNote] = PlaySceneFixture.Line(CellNote, (-1, PlaySceneFixture.Floor), (0, code), (1, PlaySceneFixture.Floor));
        PlaySceneFixture.AddLevel("CELLS", lines);
        _f.Selection.SelectedSong = "CELLS";
        _f.Open(roll: false);
        _f.Step();
        return _f.Map.countStartNode + CellNote;
    }

    [Theory]
    // Status codes with an even value start when the ball enters the cell's own row; NM moves 12 rows ahead.
    [InlineData("FL,FV,NM,R0,NA,FA", 0, false, true, false)]
    [InlineData("FL,FV,NM,R0,NA,FA", 12, true, false, false)]
    [InlineData("FL,FV,NM,R0,NA,FA", 11, false, false, false)]
    [InlineData("FL,FC,NM,R0,NA,FA", 16, false, true, false)]
    // A wall wakes 12 rows ahead, together with the movement.
    [InlineData("WR,ST,NM,R0,NA,FA", 12, true, false, true)]
    // A tile with no lead distance never starts through a row entry, not even its own row's.
    [InlineData("FL,ST,NM,R0,NA,FA", 0, false, true, false)]
    // A member of a relationship group (1B under a head 1A) is started by its group's head, never on its own.
    [InlineData("FL,FV,NM,R0,NA,1B", 12, false, false, false)]
    [InlineData("FL,FV,NM,R0,NA,1B", 0, false, false, false)]
    [InlineData("WR,ST,NM,R0,NA,1B", 12, false, false, false)]
    public void A_row_entry_starts_the_handlers_whose_lead_distance_it_reaches(string code, int rowsAhead, bool movement, bool status, bool tile)
    {
        int row = OpenWithCell(code);
        var block = _f.Map.GetBlock(row, 0)!;

        DelegateCallback.RaisePlayerEnterNode(row - rowsAhead, CellNote - rowsAhead);

        Assert.Equal(movement, block.movementHandler!.isActive);
        Assert.Equal(status, block.statusHandler!.isActive);
        Assert.Equal(tile, block.tileHandler!.isActive);
    }

    [Fact]
    public void A_dying_ball_starts_nothing()
    {
        int row = OpenWithCell("WR,FV,NM,R0,NA,FA");
        var block = _f.Map.GetBlock(row, 0)!;
        _f.Ball.isDyingOrDead = true;

        DelegateCallback.RaisePlayerEnterNode(row - 12, CellNote - 12);
        DelegateCallback.RaisePlayerEnterNode(row, CellNote);

        Assert.False(block.movementHandler!.isActive);
        Assert.False(block.statusHandler!.isActive);
        Assert.False(block.tileHandler!.isActive);
    }

    [Theory]
    [InlineData("AL,ST,NM,R0,NA,FA", 0, true, true)]
    [InlineData("AL,ST,NM,R0,NA,FA", 0, false, false)]
    [InlineData("AL,ST,NM,R0,NA,FA", 5, true, false)]
    [InlineData("AL,ST,NM,R0,NA,1A", 0, true, false)]
    public void Stepping_on_an_active_arrow_starts_its_trigger_only_on_the_ground_and_for_its_own_lane(string code, int lane, bool grounded, bool starts)
    {
        int row = OpenWithCell(code);
        var block = _f.Map.GetBlock(row, 0)!;
        _f.Ball.isAirborne = !grounded;

        DelegateCallback.RaisePlayerEnterActiveTrigger(row, lane, block.mAttribute);

        Assert.Equal(starts, block.tileHandler!.isActive);
        Assert.Equal(starts ? 1 : 0, _f.Sound.Calls.Count(c => c == "PlayBass"));
    }

    [Fact]
    public void A_cell_given_back_to_the_pool_no_longer_hears_its_old_row()
    {
        int row = OpenWithCell("FL,ST,NM,R0,NA,FA");
        var released = _f.Map.GetBlock(row, 0)!;
        var stillLive = _f.Map.GetBlock(row + 1, 0)!;

        _f.Ball.SetPlayerStartPosX(_f.Map.GetNodeByIndex(row)!.Transform.Position.X + 11.5f);
        _f.Step();
        Assert.Null(_f.Map.GetNodeByIndex(row));
        Assert.False(released.GameObject.ActiveSelf);

        DelegateCallback.RaisePlayerEnterNode(row - 12, CellNote - 12);
        DelegateCallback.RaisePlayerEnterNode(row + 1 - 12, CellNote + 1 - 12);

        Assert.False(released.movementHandler!.isActive);
        Assert.True(stillLive.movementHandler!.isActive);
    }
}
