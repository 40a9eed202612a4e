/*
 * Checks the rules for player ids through PlayerIds.Problem, which gives null for a good id and
 * otherwise a text with the reason, and then checks that generated ids keep those rules.
 */
using Vexibeat.Services;

namespace Vexibeat.Tests.Services;

public sealed class PlayerIdsTests
{
    [Theory]
    [InlineData("g01234567890123456789")]
    [InlineData("Ab-_9xyZ")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void Ids_of_the_safe_alphabet_within_the_length_limits_pass(string id)
    {
        Assert.Null(PlayerIds.Problem(id));
    }

    /// <summary>
    /// Positions count from 1: the slash in "abcd/efgh" has index 4 and is reported as character 5.
    /// A space or slash is quoted as it is, while "é" and the line break are given as code points.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("abc1234", "at least 8")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "at most 128")]
    [InlineData("abcd/efgh", "character 5 ('/')")]
    [InlineData("abcd.efgh", "character 5 ('.')")]
    [InlineData("abcd efgh", "character 5 (' ')")]
    [InlineData("abcdefgh?auth=x", "character 9 ('?')")]
    [InlineData("abcdéfgh", "character 5 (U+00E9)")]
    [InlineData("abcd\nefgh", "character 5 (U+000A)")]
    public void Other_ids_are_refused_with_the_reason(string? id, string reason)
    {
        Assert.Contains(reason, PlayerIds.Problem(id));
    }

    [Fact]
    public void New_ids_are_valid_of_the_usual_length_and_different()
    {
        // The set drops duplicates, so a count of 50 proves that no two ids were equal.
        var ids = Enumerable.Range(0, 50).Select(_ => PlayerIds.NewId()).ToHashSet();

        Assert.Equal(50, ids.Count);
        Assert.All(ids, id => { Assert.Equal(PlayerIds.GeneratedLength, id.Length); Assert.True(PlayerIds.IsValid(id)); });
    }
}
