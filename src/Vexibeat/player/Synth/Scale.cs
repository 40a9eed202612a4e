namespace Vexibeat.Player.Synth;

/// <summary>A key: a tonic pitch class and the steps of its mode.</summary>
public sealed class Scale
{
    private static readonly Dictionary<string, int[]> Modes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["major"] = new[] { 0, 2, 4, 5, 7, 9, 11 },
        ["minor"] = new[] { 0, 2, 3, 5, 7, 8, 10 },
        ["dorian"] = new[] { 0, 2, 3, 5, 7, 9, 10 },
        ["mixolydian"] = new[] { 0, 2, 4, 5, 7, 9, 10 },
        ["lydian"] = new[] { 0, 2, 4, 6, 7, 9, 11 },
        ["harmonicMinor"] = new[] { 0, 2, 3, 5, 7, 8, 11 },
    };

    private static readonly Dictionary<string, int> Tonics = new(StringComparer.OrdinalIgnoreCase)
    {
        ["C"] = 0, ["C#"] = 1, ["Db"] = 1, ["D"] = 2, ["D#"] = 3, ["Eb"] = 3, ["E"] = 4, ["F"] = 5, ["F#"] = 6,
        ["Gb"] = 6, ["G"] = 7, ["G#"] = 8, ["Ab"] = 8, ["A"] = 9, ["A#"] = 10, ["Bb"] = 10, ["B"] = 11,
    };

    public static IReadOnlyCollection<string> ModeNames => Modes.Keys;

    private Scale(int tonic, string mode, int[] steps)
    {
        Tonic = tonic;
        Mode = mode;
        Steps = steps;
    }

    /// <summary>Pitch class of the tonic, 0 (C) to 11 (B).</summary>
    public int Tonic { get; }
    public string Mode { get; }
    /// <summary>Semitones of the seven degrees above the tonic.</summary>
    public IReadOnlyList<int> Steps { get; }

    public static bool TryCreate(string key, string mode, out Scale? scale)
    {
        scale = null;
        if (!Tonics.TryGetValue(key.Trim(), out int tonic) || !Modes.TryGetValue(mode.Trim(), out var steps)) return false;
        scale = new Scale(tonic, mode, steps);
        return true;
    }

    /// <summary>Semitones above the tonic of a 1-based degree; 8 is the octave, 0 the degree below the tonic.</summary>
    public int SemitonesOf(int degree)
    {
        int d = degree - 1;
        int octave = (int)Math.Floor(d / 7.0);
        return Steps[d - octave * 7] + 12 * octave;
    }

    public bool Contains(int pitchClass) => Steps.Contains(Mod12(pitchClass - Tonic));

    internal static int Mod12(int v) => ((v % 12) + 12) % 12;

    public override string ToString() => $"{Tonic} {Mode}";
}
