namespace Vexibeat.Player.Synth;

/// <summary>A stretch of a song: a number of bars at one energy.</summary>
public sealed class SongSection
{
    public required string Name { get; init; }
    public required int Bars { get; init; }
    /// <summary>0 (near silence) to 1 (everything, bright and busy).</summary>
    public required double Energy { get; init; }
    /// <summary>Its own chord loop, or null for the song's.</summary>
    public IReadOnlyList<ChordSymbol>? Progression { get; init; }
    /// <summary>The instruments it plays, or null to choose them from the energy.</summary>
    public IReadOnlySet<Instrument>? Play { get; init; }
    /// <summary>First bar of the section in the song.</summary>
    public int StartBar { get; internal set; }
}
