namespace Vexibeat.Player.Synth;

/// <summary>How one instrument of a recipe sounds and what it plays.</summary>
public sealed class InstrumentPart
{
    /// <summary>A melody step that holds the note before it.</summary>
    public const int Hold = int.MaxValue;
    /// <summary>A melody step with no note.</summary>
    public const int Rest = int.MinValue;

    public required Instrument Instrument { get; init; }
    /// <summary>The voice: "kick"; "snare" or "clap"; "hats"; "saw", "square" or "sine" for the bass; "pad", "stab" or "pluck" for chords; "saw", "square" or "bell" for the lead.</summary>
    public required string Sound { get; init; }
    /// <summary>Sixteenth steps, a whole number of bars: '.' rest, 'x' hit, 'X' accent, 'o' ghost, '-' hold; the bass also takes '3', '5', '8' for the chord's third, fifth and octave.</summary>
    public required string Pattern { get; init; }
    /// <summary>Open hats, same form (hats only).</summary>
    public string OpenPattern { get; init; } = "";
    public int Octave { get; init; }
    /// <summary>Relative level, 0 to 2.</summary>
    public double Volume { get; init; } = 1;
    /// <summary>How busy a generated lead melody is, 0 to 1.</summary>
    public double Density { get; init; } = 0.5;
    /// <summary>A written melody (lead only): per bar sixteen steps, each a scale degree (1 = tonic), <see cref="Rest"/> or <see cref="Hold"/>.</summary>
    public IReadOnlyList<int[]>? Melody { get; init; }
}
