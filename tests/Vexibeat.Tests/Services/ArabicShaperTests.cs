using Vexibeat.Services.Text;

namespace Vexibeat.Tests.Services;

/// <summary>Expected forms were looked up by hand in the Arabic Presentation Forms-A and -B charts.</summary>
public sealed class ArabicShaperTests
{
    private static string Codes(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));

    [Theory]
    // seen initial, lam-alef final (the lam joins the seen), meem isolated (alef does not join forward)
    [InlineData("\u0633\u0644\u0627\u0645", "FEB3 FEFC FEE1")]
    // meem initial, reh final, hah initial (reh does not join forward), beh medial, alef final
    [InlineData("\u0645\u0631\u062D\u0628\u0627", "FEE3 FEAE FEA3 FE92 FE8E")]
    // noon initial, jeem medial, waw final, meem isolated
    [InlineData("\u0646\u062C\u0648\u0645", "FEE7 FEA0 FEEE FEE1")]
    // beh initial, yeh medial, teh final
    [InlineData("\u0628\u064A\u062A", "FE91 FEF4 FE96")]
    // feh initial, yeh final
    [InlineData("\u0641\u064A", "FED3 FEF2")]
    // meem initial, alef final, hamza (never joins)
    [InlineData("\u0645\u0627\u0621", "FEE3 FE8E FE80")]
    // alef isolated, lam initial, lam medial, heh final
    [InlineData("\u0627\u0644\u0644\u0647", "FE8D FEDF FEE0 FEEA")]
    // a letter alone is isolated
    [InlineData("\u0639", "FEC9")]
    public void Words_take_the_forms_their_neighbours_call_for(string word, string expected)
    {
        Assert.Equal(expected, Codes(ArabicShaper.Shape(word)));
    }

    [Theory]
    [InlineData("\u0644\u0627", "FEFB")] // lam alef alone
    [InlineData("\u0644\u0622", "FEF5")] // with madda
    [InlineData("\u0644\u0623", "FEF7")] // with hamza above
    [InlineData("\u0644\u0625", "FEF9")] // with hamza below
    [InlineData("\u0643\u0644\u0627", "FEDB FEFC")] // kaf initial, then the final ligature
    [InlineData("\u0644\u064E\u0627", "FEFB 064E")] // a mark between lam and alef follows the ligature
    public void Lam_and_alef_become_one_ligature(string text, string expected)
    {
        Assert.Equal(expected, Codes(ArabicShaper.Shape(text)));
    }

    [Theory]
    // marks are skipped when deciding joins and stay after their letter
    [InlineData("\u0628\u064E\u064A\u062A", "FE91 064E FEF4 FE96")]
    // tatweel makes the beh join forward
    [InlineData("\u0628\u0640", "FE91 0640")]
    // zero width non-joiner keeps the beh apart
    [InlineData("\u0628\u200C\u0628", "FE8F 200C FE8F")]
    // a space ends a word
    [InlineData("\u0628\u0628 \u0628", "FE91 FE90 0020 FE8F")]
    // digits and Latin pass through and break joining
    [InlineData("\u0628" + "5" + "\u0628", "FE8F 0035 FE8F")]
    // letters of the extended set: peh initial, gaf medial, farsi yeh final
    [InlineData("\u067E\u06AF\u06CC", "FB58 FB95 FBFD")]
    public void Marks_joiners_and_other_characters_behave_as_in_running_text(string text, string expected)
    {
        Assert.Equal(expected, Codes(ArabicShaper.Shape(text)));
    }

    [Fact]
    public void Text_without_arabic_comes_back_as_the_same_string()
    {
        const string latin = "Level 12 - 3 stars";
        Assert.Same(latin, ArabicShaper.Shape(latin));
        Assert.Equal("", ArabicShaper.Shape(null));
    }
}
