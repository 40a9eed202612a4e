using System.Text;

namespace Vexibeat.Services.Text;

/// <summary>
/// Turns Arabic letters into their contextual presentation forms (isolated, final, initial, medial) and the
/// lam-alef pairs into their ligatures, so a font drawn glyph by glyph, without an OpenType shaper, shows
/// joined Arabic. Works on logical (reading) order; reorder for display afterwards with <see cref="BidiText"/>.
/// Letters without presentation forms, and everything that is not Arabic, pass through unchanged.
/// </summary>
public static class ArabicShaper
{
    private enum Joining : byte
    {
        /// <summary>Does not join (hamza, and every non-Arabic character).</summary>
        None,
        /// <summary>Joins only to the letter before it (alef, dal, reh, waw, ...).</summary>
        Right,
        /// <summary>Joins on both sides.</summary>
        Dual,
        /// <summary>Makes its neighbours join but has no forms (tatweel, zero width joiner).</summary>
        Causing,
        /// <summary>Marks (harakat) sit on a letter and are skipped when deciding joins.</summary>
        Transparent,
    }

    /// <summary>Forms of one letter: isolated, final, initial, medial; 0 where the letter has no such form.</summary>
    private readonly record struct Forms(char Isolated, char Final, char Initial, char Medial)
    {
        public Joining Joining => Initial != 0 ? Joining.Dual : Final != 0 ? Joining.Right : Joining.None;
    }

    private static readonly Dictionary<char, Forms> s_forms = BuildForms();

    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';
    private const char ZeroWidthJoiner = '\u200D';

    /// <summary>The shaped text; the same string when it holds nothing to shape.</summary>
    public static string Shape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        if (!ContainsShapable(text)) return text;

        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!s_forms.TryGetValue(c, out var forms))
            {
                sb.Append(c);
                continue;
            }

            bool joinsBefore = JoinsToNext(Previous(text, i)) && forms.Joining is Joining.Right or Joining.Dual;

            // Lam followed by an alef (marks between them are allowed) becomes one ligature glyph; the marks follow it.
            if (c == Lam && NextIndex(text, i) is int a && a < text.Length && LamAlef(text[a]) is { } ligature)
            {
                sb.Append(joinsBefore ? ligature.Final : ligature.Isolated);
                sb.Append(text, i + 1, a - i - 1);
                i = a;
                continue;
            }

            int next = NextIndex(text, i);
            bool joinsAfter = forms.Joining == Joining.Dual && next < text.Length && JoinsToPrevious(text[next]);
            sb.Append((joinsBefore, joinsAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            });
        }
        return sb.ToString();
    }

    /// <summary>True for the letters this shaper has forms for.</summary>
    public static bool IsShapable(char c) => s_forms.ContainsKey(c);

    private static bool ContainsShapable(string text)
    {
        foreach (char c in text) if (s_forms.ContainsKey(c)) return true;
        return false;
    }

    private static Joining JoiningOf(char c)
    {
        if (s_forms.TryGetValue(c, out var f)) return f.Joining;
        if (c is Tatweel or ZeroWidthJoiner) return Joining.Causing;
        if (IsMark(c)) return Joining.Transparent;
        return Joining.None;
    }

    // Harakat, Quranic marks and the superscript alef: they ride on the letter before them.
    private static bool IsMark(char c) => c is (>= '\u064B' and <= '\u065F') or '\u0670' or (>= '\u06D6' and <= '\u06DC') or (>= '\u06DF' and <= '\u06E4')
        or '\u06E7' or '\u06E8' or (>= '\u06EA' and <= '\u06ED');

    /// <summary>The nearest character before <paramref name="i"/> that is not a mark, or '\0'.</summary>
    private static char Previous(string text, int i)
    {
        for (int j = i - 1; j >= 0; j--)
            if (JoiningOf(text[j]) != Joining.Transparent) return text[j];
        return '\0';
    }

    /// <summary>The index of the nearest character after <paramref name="i"/> that is not a mark (text.Length if none).</summary>
    private static int NextIndex(string text, int i)
    {
        int j = i + 1;
        while (j < text.Length && JoiningOf(text[j]) == Joining.Transparent) j++;
        return j;
    }

    private static bool JoinsToNext(char c) => JoiningOf(c) is Joining.Dual or Joining.Causing;
    private static bool JoinsToPrevious(char c) => JoiningOf(c) is Joining.Dual or Joining.Right or Joining.Causing;

    private static (char Isolated, char Final)? LamAlef(char alef) => alef switch
    {
        '\u0622' => ('\uFEF5', '\uFEF6'), // with madda above
        '\u0623' => ('\uFEF7', '\uFEF8'), // with hamza above
        '\u0625' => ('\uFEF9', '\uFEFA'), // with hamza below
        '\u0627' => ('\uFEFB', '\uFEFC'),
        _ => null,
    };

    private static Dictionary<char, Forms> BuildForms()
    {
        var d = new Dictionary<char, Forms>();

        // Presentation Forms-B: letters that join on one side take two code points (isolated, final), letters
        // that join on both sides four (isolated, final, initial, medial), in the order of the basic letters.
        (char Letter, int Count)[] basic =
        [
            ('\u0621', 1), // hamza
            ('\u0622', 2), ('\u0623', 2), ('\u0624', 2), ('\u0625', 2), // alef madda, alef hamza above, waw hamza, alef hamza below
            ('\u0626', 4), // yeh hamza
            ('\u0627', 2), // alef
            ('\u0628', 4), // beh
            ('\u0629', 2), // teh marbuta
            ('\u062A', 4), ('\u062B', 4), ('\u062C', 4), ('\u062D', 4), ('\u062E', 4), // teh, theh, jeem, hah, khah
            ('\u062F', 2), ('\u0630', 2), ('\u0631', 2), ('\u0632', 2), // dal, thal, reh, zain
            ('\u0633', 4), ('\u0634', 4), ('\u0635', 4), ('\u0636', 4), // seen, sheen, sad, dad
            ('\u0637', 4), ('\u0638', 4), ('\u0639', 4), ('\u063A', 4), // tah, zah, ain, ghain
            ('\u0641', 4), ('\u0642', 4), ('\u0643', 4), ('\u0644', 4), // feh, qaf, kaf, lam
            ('\u0645', 4), ('\u0646', 4), ('\u0647', 4), // meem, noon, heh
            ('\u0648', 2), ('\u0649', 2), // waw, alef maksura
            ('\u064A', 4), // yeh
        ];
        int code = 0xFE80;
        foreach (var (letter, count) in basic)
        {
            d[letter] = count switch
            {
                1 => new Forms((char)code, '\0', '\0', '\0'),
                2 => new Forms((char)code, (char)(code + 1), '\0', '\0'),
                _ => new Forms((char)code, (char)(code + 1), (char)(code + 2), (char)(code + 3)),
            };
            code += count;
        }

        // Presentation Forms-A: the extra letters of loan words and names.
        d['\u0671'] = new Forms('\uFB50', '\uFB51', '\0', '\0'); // alef wasla
        d['\u067E'] = new Forms('\uFB56', '\uFB57', '\uFB58', '\uFB59'); // peh
        d['\u0686'] = new Forms('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'); // tcheh
        d['\u0698'] = new Forms('\uFB8A', '\uFB8B', '\0', '\0'); // jeh
        d['\u06A4'] = new Forms('\uFB6A', '\uFB6B', '\uFB6C', '\uFB6D'); // veh
        d['\u06A9'] = new Forms('\uFB8E', '\uFB8F', '\uFB90', '\uFB91'); // keheh
        d['\u06AF'] = new Forms('\uFB92', '\uFB93', '\uFB94', '\uFB95'); // gaf
        d['\u06CC'] = new Forms('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'); // farsi yeh
        return d;
    }
}
