using System.Text.RegularExpressions;

namespace Vexibeat.Player.Synth;

/// <summary>
/// A chord written as a roman numeral of the key: upper case is major, lower case minor ("VI", "iv"), with an
/// optional flat or sharp before it ("bVII"), "o" for diminished or "+" for augmented after it, and one of
/// "7", "maj7", "sus2", "sus4", "add9" at the end.
/// </summary>
public sealed partial class ChordSymbol
{
    private static readonly string[] Numerals = { "i", "ii", "iii", "iv", "v", "vi", "vii" };

    private ChordSymbol(string text, int degree, int accidental, int[] intervals)
    {
        Text = text;
        Degree = degree;
        Accidental = accidental;
        Intervals = intervals;
    }

    public string Text { get; }
    /// <summary>1 to 7.</summary>
    public int Degree { get; }
    /// <summary>-1 flat, 0, +1 sharp.</summary>
    public int Accidental { get; }
    /// <summary>Semitones above the root, the root (0) first.</summary>
    public IReadOnlyList<int> Intervals { get; }

    [GeneratedRegex(@"^(?<acc>[b#]?)(?<num>[ivIV]+)(?<qual>[o+]?)(?<ext>7|maj7|sus2|sus4|add9)?$")]
    private static partial Regex Pattern();

    public static bool TryParse(string text, out ChordSymbol? chord)
    {
        chord = null;
        var m = Pattern().Match(text.Trim());
        if (!m.Success) return false;
        string num = m.Groups["num"].Value;
        bool upper = num.All(char.IsUpper), lower = num.All(char.IsLower);
        if (!upper && !lower) return false;
        int degree = Array.IndexOf(Numerals, num.ToLowerInvariant()) + 1;
        if (degree <= 0) return false;
        string qual = m.Groups["qual"].Value, ext = m.Groups["ext"].Value;
        var intervals = new List<int>
        {
            0,
            qual == "o" ? 3 : qual == "+" ? 4 : upper ? 4 : 3,
            qual == "o" ? 6 : qual == "+" ? 8 : 7,
        };
        switch (ext)
        {
            case "7": intervals.Add(qual == "o" ? 9 : 10); break;
            case "maj7": intervals.Add(11); break;
            case "sus2": intervals[1] = 2; break;
            case "sus4": intervals[1] = 5; break;
            case "add9": intervals.Add(14); break;
        }
        int acc = m.Groups["acc"].Value switch { "b" => -1, "#" => 1, _ => 0 };
        chord = new ChordSymbol(text.Trim(), degree, acc, intervals.ToArray());
        return true;
    }

    /// <summary>Pitch class of the root in <paramref name="scale"/>.</summary>
    public int RootIn(Scale scale) => Scale.Mod12(scale.Tonic + scale.SemitonesOf(Degree) + Accidental);

    public override string ToString() => Text;
}
