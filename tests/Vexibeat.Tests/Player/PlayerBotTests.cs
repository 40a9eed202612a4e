using Vexibeat.Level;
using Vexibeat.Player;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Player;

public class PlayerBotTests
{
    /// <summary>
    /// A short course with what a level asks of the player: a road that bends one lane at a time, a stretch
    /// one lane wide, a wall to go round, a jump over a gap, and the end tile.
    /// </summary>
    private static List<StandInRow> Course(out int realNotes)
    {
        var rows = new List<StandInRow>();
        int note = 0;
        for (int i = 0; i < 6; i++) rows.Add(StandInRow.Floor(-6 + i, -2, 1));
        foreach (int shift in new[] { 0, 1, 2, 3, 2, 1, 0, -1, 0, 1, 2, 3 })
            for (int i = 0; i < 3; i++) rows.Add(StandInRow.Floor(note++, -2 + shift, -1 + shift));
        for (int i = 0; i < 8; i++) rows.Add(StandInRow.Floor(note++, 2, 2));
        for (int i = 0; i < 6; i++) rows.Add(StandInRow.Floor(note++, -1, 3));
        for (int i = 0; i < 6; i++) rows.Add(new StandInRow(note++, new[] { (-1, ETile.FL), (0, ETile.FL), (1, ETile.WS), (2, ETile.WS), (3, ETile.WS) }));
        rows.Add(StandInRow.Floor(note++, -1, 0, ETile.J08));
        for (int i = 0; i < 2; i++) rows.Add(StandInRow.Empty(note++)); // as the shipped levels jump: J08 clears two rows
        for (int i = 0; i < 14; i++) rows.Add(StandInRow.Floor(note++, -2, 1));
        realNotes = note - 1;
        for (int i = 0; i < 4; i++) rows.Add(StandInRow.Floor(-100 - i, -2, 1));
        rows.Add(StandInRow.Floor(-200, -3, 2, ETile.JE));
        for (int i = 0; i < 6; i++) rows.Add(StandInRow.Floor(-300 - i, -3, 2));
        return rows;
    }

    [Theory]
    [InlineData(123f, 0f)]
    [InlineData(110f, 145f)]
    [InlineData(170f, 0f)]
    public void The_bot_steers_through_the_course_and_wins(float bpm, float newBpm)
    {
        var f = PlayFixture.Create(Course(out int real), real, bpm, newBpm, startRow: 2);
        var bot = new PlayerBot(f.Player, () => PlayHooks.Track);
        f.Host.BeforeFrame = input => bot.Drive(input, f.Host.FrameSeconds);

        bool won = f.Host.RunUntil(() => f.Dialogs.Results.Count > 0 || f.Player.PlayerState is PlayerState.PrepareDie or PlayerState.Dead, 60.0);

        var at = f.Player.Transform.Position;
        Assert.True(won, $"the bot got stuck at x {at.X}");
        Assert.True(f.Player.PlayerState == PlayerState.Win, $"{f.Player.PlayerState} at ({at.X}, {at.Y}, {at.Z}), row {f.Player.currIndexNode}, aiming for z {bot.TargetZ}, resume {f.Player.resumePosX}");
        Assert.True(Assert.Single(f.Dialogs.Results).isWin);
    }

    [Fact]
    public void The_bot_aims_for_the_nearest_standable_cell_of_the_row_ahead()
    {
        var rows = PlayFixture.Straight(6, -2, 1);
        rows.AddRange(Enumerable.Range(6, 10).Select(n => new StandInRow(n, new[] { (-2, ETile.FL), (-1, ETile.WS), (0, ETile.WS), (1, ETile.FL), (2, ETile.FL) })));
        var f = PlayFixture.Create(rows, 16, startRow: 4);
        f.Player.Transform.Position = f.Player.Transform.Position with { Z = -0.2f };
        f.Host.Step();
        var bot = new PlayerBot(f.Player, () => PlayHooks.Track);
        // Walls stand on lanes -1 and 0; from z -0.2 the middle of lane -2 (z -1.5) is nearer than that of lane 1 (z 1.5).
        f.Player.currIndexNode = 5;
        Assert.Equal(-1.5f, bot.ChooseTargetZ(f.Track!)!.Value, 3);
        Assert.False(PlayerBot.DefaultStandable(ETile.WS));
        Assert.True(PlayerBot.DefaultStandable(ETile.J08));
    }
}
