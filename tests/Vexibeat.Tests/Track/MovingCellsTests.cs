using System.Numerics;
using Vexibeat.Level;
using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.Track;

/// <summary>Cells of a live track moving, turning and following their families as the ball comes.</summary>
public sealed class MovingCellsTests : IDisposable
{
    private const int CellNote = 30;
    private readonly PlaySceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    private int Open(int count, params (int Note, int Lane, string Code)[] cells)
    {
        var lines = PlaySceneFixture.PlainLines(count);
        foreach (var group in cells.GroupBy(c => c.Note))
        {
            var lanes = new List<(int, string)> { (-2, PlaySceneFixture.Floor), (-1, PlaySceneFixture.Floor) };
            lanes.AddRange(group.Select(c => (c.Lane, c.Code)));
            lines[group.Key] = PlaySceneFixture.Line(group.Key, lanes.ToArray());
        }
        PlaySceneFixture.AddLevel("MOVING", lines);
        _f.Selection.SelectedSong = "MOVING";
        _f.Open(roll: false);
        _f.Step();
        return _f.Map.countStartNode;
    }

    private void EnterRow(int row) => DelegateCallback.RaisePlayerEnterNode(row, row - _f.Map.countStartNode);

    private void StepSeconds(float seconds) => _f.Step((int)MathF.Ceiling(seconds / PlaySceneFixture.StepSeconds) + 1);

    [Fact]
    public void A_cell_rising_from_below_waits_under_its_home_and_is_in_place_when_its_movement_ends()
    {
        int start = Open(60, (CellNote, 0, "FL,ST,IU,R3,NA,FA"));
        var cell = _f.Map.GetBlock(start + CellNote, 0)!;
        Assert.Equal(Node.BlockLocalY - 3f, cell.Transform.LocalPosition.Y, 3);

        EnterRow(start + CellNote - 12);
        Assert.True(cell.movementHandler!.isActive);
        StepSeconds(GameConstance.SpeedPerUnit * 1.5f);
        Assert.InRange(cell.Transform.LocalPosition.Y, Node.BlockLocalY - 2.5f, Node.BlockLocalY - 0.5f);
        StepSeconds(GameConstance.SpeedPerUnit * 2f);

        Assert.Equal(Node.BlockLocalY, cell.Transform.LocalPosition.Y, 3);
        // What the bot is told is what happened.
        Assert.True(cell.IsFloorAt(Vexibeat.Engine.Time.TimeAsDouble, Node.BlockLocalY));
    }

    [Fact]
    public void A_settling_status_turns_the_short_way_and_a_full_turn_goes_all_the_way_round()
    {
        int start = Open(60, (CellNote, 0, "FL,FC,NM,R0,NA,FA"), (CellNote, 1, "FL,FV,NM,R0,NA,FA"));
        var settles = _f.Map.GetBlock(start + CellNote, 0)!;
        var turns = _f.Map.GetBlock(start + CellNote, 1)!;
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitY, settles.Transform.LocalRotation).Y, 3); // upside down
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, turns.Transform.LocalRotation).Y, 3);

        EnterRow(start + CellNote - 16);
        StepSeconds(GameConstance.SpeedPerUnit * 2.5f);
        // On its way round the short way, about the along-track axis (its up stays across the track).
        var up = Vector3.Transform(Vector3.UnitY, settles.Transform.LocalRotation);
        Assert.InRange(up.Y, -0.95f, 0.95f);
        Assert.Equal(0f, up.X, 3);
        StepSeconds(GameConstance.SpeedPerUnit * 3f);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, settles.Transform.LocalRotation).Y, 3);

        EnterRow(start + CellNote);
        // A full turn over 10 T (eased out) is upside down half-way round, at 2.93 T, and flat again at the end:
        // a shortest-way tween to where it started would never leave flat.
        StepSeconds(GameConstance.SpeedPerUnit * 10f * (1f - MathF.Sqrt(0.5f)) - PlaySceneFixture.StepSeconds);
        Assert.InRange(Vector3.Transform(Vector3.UnitY, turns.Transform.LocalRotation).Y, -1f, -0.9f);
        StepSeconds(GameConstance.SpeedPerUnit * 7.5f);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, turns.Transform.LocalRotation).Y, 3);
    }

    [Fact]
    public void A_head_registers_its_family_and_a_follower_built_later_follows_its_leader()
    {
        // The head slides in from the side; its follower is built only once the ball is far on.
        int start = Open(260, (CellNote, 0, "FL,ST,IL,R2,NA,1A"), (200, 0, "FL,ST,IL,R2,NA,1B"), (200, 1, "FL,ST,IL,R2,NA,1A"));
        PlatformController.dicMovementRelationShip.Remove("1A");
        var head = _f.Map.GetBlock(start + CellNote, 0)!;

        EnterRow(start + CellNote - 12);
        Assert.True(head.movementHandler!.isActive);
        Assert.True(PlatformController.dicMovementRelationShip.ContainsKey("1A"));
        var leader = PlatformPool.GetFakeMovment(head.mAttribute);
        Assert.NotNull(leader);

        // Build the rows up to the follower's: the ball moves on, the rows behind go.
        var ball = _f.Ball;
        for (int guard = 0; guard < 400 && _f.Map.GetBlock(start + 200, 0) is null; guard++)
        {
            ball.Transform.Position += new Vector3(1f, 0f, 0f);
            _f.Step();
        }
        Assert.True(_f.Map.GetBlock(start + 200, 0) is not null, $"row {start + 200} was never built; last live row {_f.Map.countTotalNode}");
        var follower = _f.Map.GetBlock(start + 200, 0)!;
        var rel = follower.relationshipHandler!;
        // A cell with the head's own code takes it out of the registry until it starts itself.
        Assert.False(PlatformController.dicMovementRelationShip.ContainsKey("1A"));
        Assert.True(rel.isMoveFollowParent && rel.isActive);
        Assert.Same(leader, rel.parentFollow);
        float x = follower.Transform.Position.X;
        _f.Step();
        Assert.Equal(leader!.Transform.Position.Z + rel.deltaPosZ, follower.Transform.Position.Z, 3);
        Assert.Equal(leader.Transform.Position.Y, follower.Transform.Position.Y, 3);
        Assert.Equal(x, follower.Transform.Position.X, 3);
    }

    [Fact]
    public void Stepping_on_a_family_arrow_moves_the_trigger_row_and_its_members_on_their_beats()
    {
        int start = Open(60,
            (CellNote, -2, "AL,ST,NM,R0,NA,K1"), (CellNote, -1, "AL,ST,NM,R0,NA,K1"),
            (CellNote + 3, -3, "A4,ST,NM,R0,NA,KA"), (CellNote + 3, -2, "A4,ST,NM,R0,NA,KA"));
        int row = start + CellNote;
        var trigger = _f.Map.GetBlock(row, -1)!;
        var member = _f.Map.GetBlock(row + 3, -3)!;
        float triggerZ = trigger.Transform.Position.Z, memberZ = member.Transform.Position.Z;

        DelegateCallback.RaisePlayerEnterActiveTrigger(row, -1, trigger.mAttribute);
        Assert.True(trigger.relationshipHandler!.isActive);
        Assert.True(member.relationshipHandler!.isActive);
        // The member waits for the ball: 3 rows' time / 1.2 before it moves; the trigger row goes at once.
        StepSeconds(GameConstance.SpeedPerUnit * 2f);
        Assert.Equal(memberZ, member.Transform.Position.Z, 3);
        Assert.True(trigger.Transform.Position.Z > triggerZ + 0.5f);
        // Where the bot is told the member will be once it has moved.
        Assert.Equal(memberZ + 1f, member.PositionAt(Vexibeat.Engine.Time.TimeAsDouble + GameConstance.SpeedPerUnit * 3f).Z, 2);
        StepSeconds(GameConstance.SpeedPerUnit * 2.5f);
        Assert.Equal(triggerZ + 1f, trigger.Transform.Position.Z, 3);
        Assert.Equal(memberZ + 1f, member.Transform.Position.Z, 3);
    }
}
