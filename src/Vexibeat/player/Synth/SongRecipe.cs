namespace Vexibeat.Player.Synth;

/// <summary>
/// Everything the synthesizer needs to render a song: tempo, key, seed, sections and instruments
/// (the file format is described in docs/music.md). Songs are in 4/4.
/// </summary>
public sealed class SongRecipe
{
    public const int BeatsPerBar = 4;
    public const int StepsPerBar = 16;

    public string Title { get; init; } = "";
    /// <summary>Beats per minute.</summary>
    public required double Tempo { get; init; }
    public required Scale Scale { get; init; }
    public required ulong Seed { get; init; }
    /// <summary>Delay of the off-beat sixteenths, 0 (straight) to 0.5 of a step.</summary>
    public double Swing { get; init; }
    /// <summary>How much room sound, 0 to 1.</summary>
    public double Reverb { get; init; } = 0.3;
    /// <summary>The chord loop, one chord per bar.</summary>
    public required IReadOnlyList<ChordSymbol> Progression { get; init; }
    public required IReadOnlyDictionary<Instrument, InstrumentPart> Parts { get; init; }
    public required IReadOnlyList<SongSection> Sections { get; init; }
    /// <summary>Seconds of fade at the end of the song.</summary>
    public double FadeOutSeconds { get; init; } = 3;
    /// <summary>Where the 30-second preview starts, or null for the first loudest section.</summary>
    public double? PreviewStart { get; init; }
    /// <summary>Draws a snare roll into a livelier section and a cymbal at its start.</summary>
    public bool Fills { get; init; } = true;

    public int TotalBars => Sections.Sum(s => s.Bars);
    public double BarSeconds => BeatsPerBar * 60.0 / Tempo;
    public double StepSeconds => BarSeconds / StepsPerBar;
    public double LengthSeconds => TotalBars * BarSeconds;
}
