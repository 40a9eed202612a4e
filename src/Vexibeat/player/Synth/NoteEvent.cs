namespace Vexibeat.Player.Synth;

/// <summary>What plays one sound.</summary>
internal enum VoiceKind : byte
{
    Kick, Snare, Clap, HatClosed, HatOpen, Crash, Riser,
    BassSaw, BassSquare, BassSine,
    Pad, Stab, Pluck,
    LeadSquare, LeadSaw, LeadBell,
}

/// <summary>One sound of the arranged song, in samples from the start.</summary>
internal sealed class NoteEvent
{
    public VoiceKind Kind;
    public long Start;
    /// <summary>How long the key is held.</summary>
    public long Gate;
    /// <summary>Past this sample the sound is silent (release included).</summary>
    public long End;
    public float Velocity = 1f;
    public float Pan;
    /// <summary>0 dull to 1 bright (from the section's energy).</summary>
    public float Brightness = 0.5f;
    /// <summary>Share sent to the reverb.</summary>
    public float Send;
    /// <summary>MIDI notes (one for melodic voices, several for chords).</summary>
    public int[] Pitches = Array.Empty<int>();
    /// <summary>Samples between a lead note and its echoes (0: none), and their loudness.</summary>
    public long Echo;
    public float EchoLevel;
    /// <summary>Which take of a drum sound, or the seed of a voice's phases.</summary>
    public int Variant;
}
