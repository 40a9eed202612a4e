/*
 * Checks how text is broken into lines and how right-to-left lines are reversed for display.
 * Layout is called directly with fixed-width headless metrics, so expected breaks can be counted
 * in characters; the right-to-left test goes through a UIText label, which needs a reset world.
 */
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.UI;

public class TextLayoutTests
{
    // Headless metrics at 10 px: every character 5.5 px wide, so a 55 px box holds ten characters.
    private const float Size = 10f, Width = 55f;

    /// <summary>
    /// "hello world" has eleven characters, one too many, so it breaks. The cut-off rest of a long
    /// word shares its line with what follows, as in "klm end".
    /// </summary>
    [Theory]
    [InlineData("hello world foo", true, new[] { "hello", "world foo" })]
    [InlineData("abcdefghij", true, new[] { "abcdefghij" })]                 // exactly fits
    [InlineData("abcdefghijklmnopqrstuvw", true, new[] { "abcdefghij", "klmnopqrst", "uvw" })] // too long a word is cut
    [InlineData("go abcdefghijklm end", true, new[] { "go", "abcdefghij", "klm end" })]
    [InlineData("one\ntwo three four", true, new[] { "one", "two three", "four" })]
    [InlineData("line\r\n\r\nafter gap", true, new[] { "line", "", "after gap" })]
    [InlineData("hello world foo", false, new[] { "hello world foo" })]      // no wrapping: only explicit breaks
    [InlineData("", true, new string[0])]
    public void Breaks_lines_at_words_and_explicit_breaks(string text, bool wrap, string[] expected)
    {
        var lines = TextLayout.Layout(text, Size, Width, wrap, false, HeadlessTextMeasurer.Instance);
        Assert.Equal(expected, lines.Select(l => l.Text));
        Assert.All(lines, l => Assert.Equal(l.Text.Length * Size * HeadlessTextMeasurer.Advance, l.Width, 3));
    }

    [Fact]
    public void Right_to_left_lines_wrap_in_reading_order_and_show_reversed()
    {
        World.Reset();
        var label = new GameObject("Label").AddComponent<UIText>();
        label.Text = "abc def ghi";
        label.RightToLeft = true;
        // 40 px holds seven characters (38.5 px), so "abc def" fits. Lines are broken first and
        // reversed afterwards; reversing first would put "ghi" on the top line.
        var lines = label.GetLines(Size, 40f, HeadlessTextMeasurer.Instance);
        Assert.Equal(new[] { "fed cba", "ihg" }, lines.Select(l => l.Text));
        // The emoji is a surrogate pair, whose two chars must keep their order when the text is
        // reversed.
        Assert.Equal("\U0001F600ba", TextLayout.ReverseForDisplay("ab\U0001F600"));
    }
}
