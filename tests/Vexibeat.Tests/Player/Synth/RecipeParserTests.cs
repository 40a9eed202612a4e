/*
 * Checks that RecipeParser turns a mistake in a recipe into a RecipeException with file, line and
 * field, and that chord names resolve to the right notes. The recipes are given as text, so the
 * file name passed along is a label for the messages and no file is read. The chord test builds a
 * Scale first, because a numeral has a root note only within a key.
 */
using Vexibeat.Player.Synth;

namespace Vexibeat.Tests.Player.Synth;

public sealed class RecipeParserTests
{
    [Theory]
    [InlineData("{ \"tempo\": 120, \"sections\": [ { \"bars\": 4 } ], }", 0, "", null)] // trailing comma is fine: no error
    [InlineData("{ \"tempo\": 120,\n  \"sections\": [\n    { \"bars\": 0 } ] }", 3, "sections[0].bars", "must be from 1")]
    [InlineData("{ \"tempo\": 120,\n  \"tempi\": 3,\n  \"sections\": [ { \"bars\": 4 } ] }", 2, "tempi", "unknown field")]
    [InlineData("{ \"tempo\": 120, \"key\": \"H\",\n  \"sections\": [ { \"bars\": 4 } ] }", 1, "key", "unknown key 'H'")]
    [InlineData("{ \"tempo\": 120,\n \"progression\": [\"i\", \"VX\"],\n \"sections\": [ { \"bars\": 4 } ] }", 2, "progression[1]", "'VX' is not a chord")]
    [InlineData("{ \"tempo\": 120,\n \"instruments\": {\n  \"kick\": { \"pattern\": \"x...x...\" } },\n \"sections\": [ { \"bars\": 4 } ] }", 3, "instruments.kick.pattern", "has 8 steps")]
    [InlineData("{ \"tempo\": 120,\n \"instruments\": { \"lead\": { \"melody\": [\"1 2 3\"] } },\n \"sections\": [ { \"bars\": 4 } ] }", 2, "instruments.lead.melody[0]", "has 3 steps")]
    [InlineData("{ \"tempo\": 120,\n \"sections\": [ { \"bars\": 4, \"play\": [\"drums\"] } ] }", 2, "sections[0].play[0]", "unknown instrument 'drums'")]
    [InlineData("{ \"sections\": [ { \"bars\": 4 } ] }", 1, "tempo", "missing")]
    [InlineData("{ \"tempo\": 120,\n \"sections\": [ { \"bars\": 4 } \n", 3, "", "not valid JSON")]
    public void Mistakes_name_the_file_line_and_field(string text, int line, string field, string? problem)
    {
        // A row without a problem must parse, and its four bars show that the section was read
        // despite the trailing comma.
        if (problem is null)
        {
            Assert.Equal(4, RecipeParser.Parse(text, "Songs/x.recipe.json").TotalBars);
            return;
        }
        var ex = Assert.Throws<RecipeException>(() => RecipeParser.Parse(text, "Songs/x.recipe.json"));
        Assert.Equal("Songs/x.recipe.json", ex.File);
        Assert.Equal(line, ex.Line);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Message);
        Assert.StartsWith($"Songs/x.recipe.json: line {line}: ", ex.Message);
    }

    /// <summary>
    /// Notes are numbered in semitones from C, so A is 9, and intervals count semitones above the
    /// chord's root. In A minor the second degree is B, which gives 11 for "iio" with the
    /// diminished triad 0, 3, 6.
    /// </summary>
    [Theory]
    [InlineData("i", 9, new[] { 0, 3, 7 })]       // A minor in A minor
    [InlineData("VII", 7, new[] { 0, 4, 7 })]     // G major
    [InlineData("bVII7", 6, new[] { 0, 4, 7, 10 })] // the flat lowers minor's own G to G flat
    [InlineData("V", 4, new[] { 0, 4, 7 })]       // E major: the raised seventh of harmonic practice
    [InlineData("iio", 11, new[] { 0, 3, 6 })]
    [InlineData("IVsus2", 2, new[] { 0, 2, 7 })]
    public void Chords_are_roman_numerals_of_the_key(string text, int rootPc, int[] intervals)
    {
        Assert.True(Scale.TryCreate("A", "minor", out var scale));
        Assert.True(ChordSymbol.TryParse(text, out var chord));
        // The root depends on the scale, while the intervals belong to the chord symbol alone.
        Assert.Equal(rootPc, chord!.RootIn(scale!));
        Assert.Equal(intervals, chord.Intervals);
    }
}
