/*
 * Covers an account kept in two files of a data folder, one with the player id and one with the
 * best star totals. Activate reads the id file, making it on the first start, and its result
 * decides whether the account is signed in and may post totals. A second instance on the same
 * folder plays the part of a later start, so whatever it knows must have come from disk.
 */
using Vexibeat.Engine;
using Vexibeat.Services;
using Vexibeat.Services.Accounts;

namespace Vexibeat.Tests.Services;

public sealed class LocalGameServicesAccountTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string IdFile => _folder.File(LocalGameServicesAccount.PlayerIdFileName);

    [Fact]
    public void The_first_sign_in_makes_an_id_that_every_later_start_keeps()
    {
        var first = new LocalGameServicesAccount(_folder.Path);
        // Constructing the account does not sign in; that waits for Activate.
        Assert.False(first.DoneInit);

        Assert.True(first.Activate());

        Assert.True(first.DoneInit);
        Assert.True(first.IsAuthenticated);
        Assert.True(PlayerIds.IsValid(first.UserId));
        Assert.Contains(first.UserId, File.ReadAllLines(IdFile));
        var later = new LocalGameServicesAccount(_folder.Path);
        Assert.True(later.Activate());
        Assert.Equal(first.UserId, later.UserId);
    }

    [Fact]
    public void An_id_copied_from_another_machine_is_used_as_it_stands()
    {
        // This first sign-in only creates the file. Its "#" lines are then kept and the id line is
        // swapped for one padded with spaces, which must be trimmed off.
        new LocalGameServicesAccount(_folder.Path).Activate();
        var lines = File.ReadAllLines(IdFile).Where(l => l.StartsWith('#')).Append("  OtherMachine_id-0042  ");
        File.WriteAllLines(IdFile, lines);

        var account = new LocalGameServicesAccount(_folder.Path);

        Assert.True(account.Activate());
        Assert.Equal("OtherMachine_id-0042", account.UserId);
    }

    [Theory]
    [InlineData("# notes only\n\n", "holds no id")]
    [InlineData("# mine\nfirst-id-0001\nsecond-id-0002\n", "line 3: a second id (the first is on line 2)")]
    [InlineData("# mine\n../../up/someone-else\n", "line 2: player id rejected: character 1 ('.')")]
    [InlineData("tiny\n", "line 1: player id rejected: it has 4 characters")]
    public void A_broken_id_file_is_reported_left_as_it_is_and_the_game_runs_signed_out(string content, string reason)
    {
        File.WriteAllText(IdFile, content);
        var account = new LocalGameServicesAccount(_folder.Path);

        Assert.False(account.Activate());

        // DoneInit means that the attempt is over, not that it worked; IsAuthenticated tells the
        // two apart.
        Assert.True(account.DoneInit);
        Assert.False(account.IsAuthenticated);
        Assert.Equal("", account.UserId);
        // The file must not be overwritten with a fresh id, or the player's own id would be lost
        // over a typing error.
        Assert.Equal(content, File.ReadAllText(IdFile));
        var warning = Assert.Single(_log.Messages(LogLevel.Warning));
        Assert.StartsWith(IdFile, warning);
        Assert.Contains(reason, warning);
    }

    [Fact]
    public void The_leaderboard_keeps_the_best_total_per_player_and_takes_nothing_while_signed_out()
    {
        var signedOut = new LocalGameServicesAccount(_folder.Path);
        Assert.False(signedOut.PostLeaderboard(20));
        Assert.False(File.Exists(_folder.File(LocalGameServicesAccount.LeaderboardFileName)));

        var account = new LocalGameServicesAccount(_folder.Path);
        account.Activate();
        Assert.True(account.PostLeaderboard(20));
        // Returns true although 18 does not beat 20: the result says that the total was accepted,
        // not that it is a new best.
        Assert.True(account.PostLeaderboard(18));
        Assert.Equal(20, account.BestStarTotal);

        var again = new LocalGameServicesAccount(_folder.Path);
        again.Activate();
        Assert.Equal(20, again.BestStarTotal);

        // Activating again rereads the id file. Totals are stored per id, so the new player starts
        // at 0 and not at 20.
        File.WriteAllText(IdFile, "AnotherPlayer-01\n");
        again.Activate();
        Assert.Equal(0, again.BestStarTotal);
        Assert.True(again.PostLeaderboard(5));
        Assert.Equal(5, again.BestStarTotal);
    }

    [Theory]
    [InlineData("{\"best\": [1, 2")]
    [InlineData("{\"best\": {\"a\": 1, \"a\": 2}}")]
    public void A_broken_leaderboard_file_is_kept_aside_and_the_best_starts_again(string broken)
    {
        string board = _folder.File(LocalGameServicesAccount.LeaderboardFileName);
        File.WriteAllText(board, broken);
        var account = new LocalGameServicesAccount(_folder.Path);
        account.Activate();

        // The broken board reads as 0, and the post can then write a new file because the old text
        // has been moved to ".bad".
        Assert.Equal(0, account.BestStarTotal);
        Assert.True(account.PostLeaderboard(7));

        Assert.Equal(broken, File.ReadAllText(board + ".bad"));
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.StartsWith(board) && m.Contains(".bad"));
        // A fresh instance shows that the new board on disk is readable, not just the value in
        // memory.
        var reread = new LocalGameServicesAccount(_folder.Path);
        reread.Activate();
        Assert.Equal(7, reread.BestStarTotal);
    }
}
