/*
 * Checks how BidiText turns text in reading order into the order in which a drawer going left to
 * right should place its characters. ToVisual gets the paragraph direction from the caller and
 * only reorders, while ForRightToLeftDisplay shapes the letters first.
 */
using Vexibeat.Services.Text;

namespace Vexibeat.Tests.Services;

/// <summary>
/// Display order is what a left-to-right glyph drawer should draw. Arabic is written here unshaped to keep
/// the cases readable; the reordering does not depend on the letters' forms.
/// </summary>
public sealed class BidiTextTests
{
    /// <summary>
    /// Each Reversed constant is its partner spelled backwards, one character at a time, so the
    /// expected texts show which runs were turned.
    /// </summary>
    private const string Salam = "\u0633\u0644\u0627\u0645";
    private const string SalamReversed = "\u0645\u0627\u0644\u0633";
    private const string Nujum = "\u0646\u062C\u0648\u0645";
    private const string NujumReversed = "\u0645\u0648\u062C\u0646";
    private const string Min = "\u0645\u0646";
    private const string MinReversed = "\u0646\u0645";

    /// <summary>
    /// In "3 Min 5" the two numbers swap sides, while a longer number such as 1,250 keeps its
    /// digits in order. Brackets around the Arabic word trade places and are mirrored too, so the
    /// pair still opens on the left.
    /// </summary>
    [Theory]
    [InlineData(Salam, SalamReversed)]
    [InlineData("abc def", "abc def")]
    [InlineData(Nujum + " 20", "20 " + NujumReversed)]
    [InlineData("3 " + Min + " 5", "5 " + MinReversed + " 3")]
    [InlineData("1,250 " + Nujum, NujumReversed + " 1,250")]
    [InlineData(Salam + " 10:30", "10:30 " + SalamReversed)]
    [InlineData("50% " + Salam, SalamReversed + " 50%")]
    [InlineData("Level 12 " + Salam, SalamReversed + " Level 12")]
    [InlineData(Salam + " Vexibeat!", "!Vexibeat " + SalamReversed)]
    [InlineData("(" + Salam + ")", "(" + SalamReversed + ")")]
    [InlineData(Salam + " [2]", "[2] " + SalamReversed)]
    [InlineData("\u0663 " + Nujum, NujumReversed + " \u0663")]
    [InlineData("\u0661\u0662 " + Nujum, NujumReversed + " \u0661\u0662")]
    public void Right_to_left_paragraphs_reverse_arabic_and_keep_numbers_and_latin_in_reading_order(string logical, string visual)
    {
        Assert.Equal(visual, BidiText.ToVisual(logical, rtl: true));
    }

    /// <summary>
    /// In the last case two neighbouring Arabic words turn as one run, space included, so the
    /// second word ends up on the left.
    /// </summary>
    [Theory]
    [InlineData("Hello " + Salam + " world", "Hello " + SalamReversed + " world")]
    [InlineData("Score: 12", "Score: 12")]
    [InlineData(Salam + " " + Nujum + " ok", NujumReversed + " " + SalamReversed + " ok")]
    public void Left_to_right_paragraphs_reverse_only_the_arabic_runs(string logical, string visual)
    {
        Assert.Equal(visual, BidiText.ToVisual(logical, rtl: false));
    }

    [Fact]
    public void Lines_are_ordered_each_on_its_own_and_stay_top_to_bottom()
    {
        // Turning the whole text at once would put the second line on top.
        Assert.Equal(SalamReversed + "\n20 " + NujumReversed, BidiText.ToVisual(Salam + "\n" + Nujum + " 20", rtl: true));
    }

    [Fact]
    public void A_letter_keeps_its_marks_after_it_when_the_run_is_reversed()
    {
        // beh with fatha, then teh: the pair moves as one piece, mark still after its letter.
        Assert.Equal("\u062A\u0628\u064E", BidiText.ToVisual("\u0628\u064E\u062A", rtl: true));
    }

    [Fact]
    public void Shaping_then_ordering_gives_the_glyphs_a_plain_font_draws_left_to_right()
    {
        // Four letters give three glyphs because lam and alef merge into one. Shaping has to come
        // first, since it picks forms by each letter's neighbours in reading order.
        Assert.Equal("\uFEE1\uFEFC\uFEB3", BidiText.ForRightToLeftDisplay(Salam));
        Assert.Equal("3 \uFEE1\uFEEE\uFEA0\uFEE7", BidiText.ForRightToLeftDisplay(Nujum + " 3"));
    }
}
