namespace Vexibeat.Player.Synth;

/// <summary>The parts of a synthesized song.</summary>
public enum Instrument
{
    Kick,
    Snare,
    Hats,
    Bass,
    Chords,
    Lead,
}
