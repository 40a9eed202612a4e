/*
 * Renders small recipes to interleaved stereo samples and checks that the result is repeatable,
 * keeps its level within bounds, has the exact length and yields a soft-edged preview. The renders
 * happen in memory through RecipeParser and SongRenderer, with no store or cache in between.
 */
using Vexibeat.Player.Synth;

namespace Vexibeat.Tests.Player.Synth;

public sealed class SongRendererTests
{
    private static short[] Render(string recipe) => SongRenderer.Render(RecipeParser.Parse(recipe, "test.recipe.json"));

    [Fact]
    public void The_same_recipe_renders_the_same_samples_and_the_seed_changes_them()
    {
        var a = Render(Recipes.Short);
        var b = Render(Recipes.Short);
        Assert.True(a.AsSpan().SequenceEqual(b), "two renders of one recipe differ");
        // WithSeed replaces the exact text of seed 5, which Short contains; if that text changed,
        // both renders would be equal and this test would fail.
        var other = Render(Recipes.WithSeed(Recipes.Short, 6));
        Assert.False(a.AsSpan().SequenceEqual(other), "the seed made no difference");
    }

    [Theory]
    [InlineData(nameof(Recipes.Short))]
    [InlineData(nameof(Recipes.Loud))]
    public void Never_clips_and_is_not_silent(string which)
    {
        var samples = Render(which == nameof(Recipes.Loud) ? Recipes.Loud : Recipes.Short);
        int peak = 0;
        double sq = 0;
        foreach (short s in samples)
        {
            // Widened to int first, because Math.Abs throws for the lowest short, -32768.
            peak = Math.Max(peak, Math.Abs((int)s));
            sq += (double)s * s;
        }
        // Levels are relative to full scale, 32768. The limit of -0.5 dB is a peak of about
        // 30,900; total silence gives minus infinity, which passes here and fails the RMS check.
        double peakDb = 20 * Math.Log10(peak / 32768.0);
        double rmsDb = 20 * Math.Log10(Math.Sqrt(sq / samples.Length) / 32768.0);
        Assert.True(peakDb < -0.5, $"peak {peakDb:F2} dBFS");
        Assert.True(rmsDb > -24, $"only {rmsDb:F1} dBFS: the song is nearly silent");
    }

    [Theory]
    [InlineData(120, 4)]   // 8 s exactly
    [InlineData(110, 3)]   // 6.545... s: the frame count rounds
    [InlineData(136, 7)]
    public void The_length_is_the_bars_of_the_recipe(double tempo, int bars)
    {
        string text = $$"""{ "tempo": {{tempo}}, "seed": 1, "sections": [ { "bars": {{bars}}, "energy": 0.7 } ], "fadeOut": 0.5 }""";
        var recipe = RecipeParser.Parse(text, "len.recipe.json");
        var samples = SongRenderer.Render(recipe);
        long frames = (long)Math.Round(bars * 4 * 60.0 / tempo * SongRenderer.SampleRate);
        Assert.Equal(frames * 2, samples.LongLength);
        // Four beats of 60 / tempo seconds make 240 / tempo a bar. The recipe's length is this
        // exact value, not one rounded to frames.
        Assert.Equal(bars * 240.0 / tempo, recipe.LengthSeconds, 9);
    }

    [Fact]
    public void A_preview_is_the_song_from_its_loudest_section_with_soft_edges()
    {
        var recipe = RecipeParser.Parse(Recipes.Forty, "forty.recipe.json");
        var song = SongRenderer.Render(recipe);
        double start = SongRenderer.PreviewStart(recipe, 30);
        Assert.Equal(10.0, start, 6); // "peak" starts at bar 8 (16 s) but 30 s must fit in 40 s

        var preview = SongRenderer.Excerpt(song, start, 30, 1, 3);
        Assert.Equal(30 * SongRenderer.SampleRate * 2, preview.Length);
        Assert.Equal(0, preview[0]);
        // Doubled after the cut to whole frames, so the offset stays even and starts on a frame.
        long offset = (long)(start * SongRenderer.SampleRate) * 2;
        int mid = 15 * SongRenderer.SampleRate * 2;
        // Halfway through, the soft edges have no effect, so the preview must equal the song
        // sample for sample.
        Assert.Equal(song[offset + mid], preview[mid]);
        Assert.Equal(0, preview[^1]);
    }
}
