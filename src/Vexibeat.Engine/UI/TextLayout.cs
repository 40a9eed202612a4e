using System.Text;

namespace Vexibeat.Engine;

/// <summary>
/// Breaks texts into lines the same way for the window and for headless runs: explicit line breaks always
/// break; with wrapping on, words move to the next line when they would pass the width, and a word longer
/// than the whole width is cut between characters.
/// </summary>
public static class TextLayout
{
    // Measurements come back as floats summed glyph by glyph; a hair of slack keeps a text that exactly fits on one line.
    private const float FitSlack = 0.01f;

    /// <summary>The host's metrics when it set them, else the headless estimate.</summary>
    public static ITextMeasurer CurrentMeasurer => World.Current.Services.Get<ITextMeasurer>() ?? HeadlessTextMeasurer.Instance;

    public static List<TextLine> Layout(string text, float fontSize, float maxWidth, bool wrap, bool bold, ITextMeasurer measurer)
    {
        var lines = new List<TextLine>();
        if (string.IsNullOrEmpty(text)) return lines;
        var paragraphs = text.Replace("\r\n", "\n").Split('\n');
        foreach (var paragraph in paragraphs)
        {
            float width = measurer.MeasureWidth(paragraph, fontSize, bold);
            if (!wrap || maxWidth <= 0 || width <= maxWidth + FitSlack) lines.Add(new TextLine(paragraph, width));
            else WrapParagraph(paragraph, fontSize, maxWidth, bold, measurer, lines);
        }
        return lines;
    }

    private static bool Fits(string s, float fontSize, float maxWidth, bool bold, ITextMeasurer m)
        => m.MeasureWidth(s, fontSize, bold) <= maxWidth + FitSlack;

    private static void WrapParagraph(string paragraph, float fontSize, float maxWidth, bool bold, ITextMeasurer m, List<TextLine> lines)
    {
        var words = paragraph.Split(' ');
        string current = string.Empty;
        bool hasCurrent = false;
        foreach (var word in words)
        {
            string candidate = hasCurrent ? current + " " + word : word;
            if (Fits(candidate, fontSize, maxWidth, bold, m))
            {
                current = candidate;
                hasCurrent = true;
                continue;
            }
            if (hasCurrent) Emit(current, fontSize, bold, m, lines);
            if (Fits(word, fontSize, maxWidth, bold, m))
            {
                current = word;
                hasCurrent = true;
                continue;
            }
            // A word wider than the box: cut it where it stops fitting, at least one character a line.
            current = CutLongWord(word, fontSize, maxWidth, bold, m, lines);
            hasCurrent = current.Length > 0;
        }
        if (hasCurrent) Emit(current, fontSize, bold, m, lines);
    }

    private static string CutLongWord(string word, float fontSize, float maxWidth, bool bold, ITextMeasurer m, List<TextLine> lines)
    {
        var piece = new StringBuilder();
        for (int i = 0; i < word.Length; i++)
        {
            int len = char.IsHighSurrogate(word[i]) && i + 1 < word.Length ? 2 : 1;
            string next = word.Substring(i, len);
            if (piece.Length > 0 && !Fits(piece + next, fontSize, maxWidth, bold, m))
            {
                Emit(piece.ToString(), fontSize, bold, m, lines);
                piece.Clear();
            }
            piece.Append(next);
            i += len - 1;
        }
        return piece.ToString();
    }

    private static void Emit(string s, float fontSize, bool bold, ITextMeasurer m, List<TextLine> lines)
        => lines.Add(new TextLine(s, m.MeasureWidth(s, fontSize, bold)));

    /// <summary>
    /// Right-to-left display as the game expects of its text component: every line is drawn with its
    /// characters in reverse order (the game reverses the digits of numbers it inserts, so they read
    /// correctly), and the horizontal alignment is mirrored.
    /// </summary>
    public static string ReverseForDisplay(string line)
    {
        if (line.Length < 2) return line;
        var chars = new char[line.Length];
        int w = 0;
        for (int i = line.Length - 1; i >= 0; i--)
        {
            // Keep surrogate pairs in their order so characters outside the basic plane survive.
            if (char.IsLowSurrogate(line[i]) && i > 0 && char.IsHighSurrogate(line[i - 1]))
            {
                chars[w++] = line[i - 1];
                chars[w++] = line[i];
                i--;
            }
            else chars[w++] = line[i];
        }
        return new string(chars);
    }

    public static TextAlignment Mirror(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => TextAlignment.UpperRight,
        TextAlignment.UpperRight => TextAlignment.UpperLeft,
        TextAlignment.MiddleLeft => TextAlignment.MiddleRight,
        TextAlignment.MiddleRight => TextAlignment.MiddleLeft,
        TextAlignment.LowerLeft => TextAlignment.LowerRight,
        TextAlignment.LowerRight => TextAlignment.LowerLeft,
        _ => a,
    };

    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float HorizontalFactor(TextAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (screen y grows downwards).</summary>
    public static float VerticalFactor(TextAlignment a) => (int)a / 3 * 0.5f;
}
