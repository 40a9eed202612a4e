using System.Globalization;
using System.Text;

namespace Vexibeat.Services.Text;

/// <summary>
/// Reorders a text from reading order into display order (left to right, as a font draws it) for a
/// right-to-left or left-to-right paragraph. It follows the weak, neutral and reordering rules of the
/// Unicode bidirectional algorithm for one embedding level, which is what interface texts need:
/// - Arabic and Hebrew runs are reversed; runs of digits and of Latin text keep their reading order;
/// - digits after Latin text belong to it ("Level 12"); digits with a single separator between them
///   ("1,250", "10:30", "3/5") and with % or currency signs next to them stay one number;
/// - spaces and punctuation between two runs of one direction take it; otherwise the paragraph's direction;
/// - brackets inside right-to-left runs are mirrored, so "(" still opens the phrase;
/// - each line ('\n') is ordered on its own, so lines stay top to bottom.
/// Explicit embedding and isolate controls are treated as neutral characters, and bracket pairs are not
/// matched as a whole. Grapheme clusters (a letter with its marks, surrogate pairs) move as one piece.
/// Shape Arabic first (<see cref="ArabicShaper"/>): shaping needs the reading order.
/// </summary>
public static class BidiText
{
    private enum Kind : byte { L, R, AL, EN, AN, ES, ET, CS, WS, ON }

    /// <summary>The display order of <paramref name="text"/> in a paragraph of the given direction.</summary>
    public static string ToVisual(string? text, bool rtl = true)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        if (!rtl && !ContainsRightToLeft(text)) return text;
        if (text.IndexOf('\n') < 0) return Line(text, rtl);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = Line(lines[i], rtl);
        return string.Join('\n', lines);
    }

    /// <summary>Arabic shaped, then set for a right-to-left label: what a glyph-by-glyph font needs to draw.</summary>
    public static string ForRightToLeftDisplay(string? text) => ToVisual(ArabicShaper.Shape(text), rtl: true);

    private static string Line(string line, bool rtl)
    {
        if (line.Length == 0) return line;
        var clusters = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(line);
        while (e.MoveNext()) clusters.Add(e.GetTextElement());

        int n = clusters.Count;
        var kinds = new Kind[n];
        for (int i = 0; i < n; i++) kinds[i] = Classify(clusters[i]);
        Kind paragraph = rtl ? Kind.R : Kind.L;

        ResolveWeak(kinds, paragraph);
        ResolveNeutral(kinds, paragraph);

        int baseLevel = rtl ? 1 : 0;
        var levels = new int[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = baseLevel + kinds[i] switch
            {
                Kind.R => baseLevel == 0 ? 1 : 0,
                Kind.AN or Kind.EN => baseLevel == 0 ? 2 : 1,
                _ => baseLevel == 0 ? 0 : 1, // L
            };
        }
        // Trailing spaces sit at the paragraph's level, so they stay at the line's end in its direction.
        for (int i = n - 1; i >= 0 && IsWhitespace(clusters[i]); i--) levels[i] = baseLevel;

        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        int max = levels.Max();
        int lowestOdd = levels.Min() | 1;
        for (int level = max; level >= lowestOdd; level--)
        {
            for (int i = 0; i < n;)
            {
                if (levels[order[i]] < level) { i++; continue; }
                int j = i;
                while (j < n && levels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }

        var sb = new StringBuilder(line.Length);
        foreach (int i in order)
            sb.Append((levels[i] & 1) == 1 ? Mirror(clusters[i]) : clusters[i]);
        return sb.ToString();
    }

    private static void ResolveWeak(Kind[] k, Kind paragraph)
    {
        int n = k.Length;
        // Digits after Arabic letters are Arabic numbers; Arabic letters count as right-to-left from here on.
        Kind lastStrong = paragraph;
        for (int i = 0; i < n; i++)
        {
            if (k[i] is Kind.L or Kind.R or Kind.AL) lastStrong = k[i];
            else if (k[i] == Kind.EN && lastStrong == Kind.AL) k[i] = Kind.AN;
        }
        for (int i = 0; i < n; i++) if (k[i] == Kind.AL) k[i] = Kind.R;

        // One separator between two numbers of one kind joins them.
        for (int i = 1; i < n - 1; i++)
        {
            if (k[i] == Kind.ES && k[i - 1] == Kind.EN && k[i + 1] == Kind.EN) k[i] = Kind.EN;
            else if (k[i] == Kind.CS && k[i - 1] is Kind.EN or Kind.AN && k[i + 1] == k[i - 1]) k[i] = k[i - 1];
        }

        // Percent and currency signs next to a number belong to it.
        for (int i = 0; i < n; i++)
        {
            if (k[i] != Kind.ET) continue;
            int j = i;
            while (j < n && k[j] == Kind.ET) j++;
            bool touchesNumber = (i > 0 && k[i - 1] == Kind.EN) || (j < n && k[j] == Kind.EN);
            for (int m = i; m < j; m++) k[m] = touchesNumber ? Kind.EN : Kind.ON;
            i = j - 1;
        }
        for (int i = 0; i < n; i++) if (k[i] is Kind.ES or Kind.ET or Kind.CS) k[i] = Kind.ON;

        // Digits after Latin text read with it.
        lastStrong = paragraph;
        for (int i = 0; i < n; i++)
        {
            if (k[i] is Kind.L or Kind.R) lastStrong = k[i];
            else if (k[i] == Kind.EN && lastStrong == Kind.L) k[i] = Kind.L;
        }
    }

    private static void ResolveNeutral(Kind[] k, Kind paragraph)
    {
        int n = k.Length;
        for (int i = 0; i < n;)
        {
            if (k[i] is not (Kind.WS or Kind.ON)) { i++; continue; }
            int j = i;
            while (j < n && k[j] is Kind.WS or Kind.ON) j++;
            Kind before = i == 0 ? paragraph : Direction(k[i - 1]);
            Kind after = j == n ? paragraph : Direction(k[j]);
            Kind resolved = before == after ? before : paragraph;
            for (int m = i; m < j; m++) k[m] = resolved;
            i = j;
        }
    }

    // For the neutrals between them, numbers count as right-to-left text.
    private static Kind Direction(Kind k) => k == Kind.L ? Kind.L : Kind.R;

    private static Kind Classify(string cluster)
    {
        var rune = Rune.GetRuneAt(cluster, 0);
        int c = rune.Value;
        if (c is >= 0x0660 and <= 0x0669 or 0x066B or 0x066C) return Kind.AN;
        if (c is >= 0x06F0 and <= 0x06F9) return Kind.EN;
        if (c is >= 0x0600 and <= 0x06FF or >= 0x0700 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF)
            return c == 0x060C ? Kind.CS : Kind.AL;
        if (c is >= 0x0590 and <= 0x05FF or >= 0xFB1D and <= 0xFB4F or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF)
            return Kind.R;
        switch (c)
        {
            case '+' or '-' or 0x2212: return Kind.ES;
            case '#' or '$' or '%' or 0x00A2 or 0x00A3 or 0x00A4 or 0x00A5 or 0x00B0 or 0x2030 or 0x20AC: return Kind.ET;
            case ',' or '.' or ':' or '/' or 0x00A0: return Kind.CS;
        }
        if (Rune.IsWhiteSpace(rune)) return Kind.WS;
        if (Rune.IsDigit(rune)) return Kind.EN;
        if (Rune.IsLetter(rune)) return Kind.L;
        return Kind.ON;
    }

    private static bool ContainsRightToLeft(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF
                or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF)
                return true;
        }
        return false;
    }

    private static bool IsWhitespace(string cluster) => Rune.IsWhiteSpace(Rune.GetRuneAt(cluster, 0));

    private static string Mirror(string cluster) => cluster switch
    {
        "(" => ")", ")" => "(",
        "[" => "]", "]" => "[",
        "{" => "}", "}" => "{",
        "<" => ">", ">" => "<",
        "\u00AB" => "\u00BB", "\u00BB" => "\u00AB",
        "\u2039" => "\u203A", "\u203A" => "\u2039",
        _ => cluster,
    };
}
