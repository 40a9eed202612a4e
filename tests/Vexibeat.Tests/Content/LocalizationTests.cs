/*
 * Checks text lookup by language and the labels that follow a language change. The constructor
 * loads a small string table through ProgressFixture; a test then stores a language if it needs
 * one, calls ZuLocalizationManager.Init or the map data step, and reads texts directly or from
 * labels. The stored language must be set before Init, which reads it. Labels take part through
 * the fixture's host, whose Step runs before they are inspected.
 */
using Vexibeat.Track;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Profile;
using Vexibeat.Tests.Profile;
using Vexibeat.Util;

namespace Vexibeat.Tests.Content;

public sealed class LocalizationTests : IDisposable
{
    private readonly ProgressFixture _f = new();

    public LocalizationTests()
    {
        // The doubled backslash puts a backslash and an n in the table, and lookups must return a
        // real line break. The empty German greeting and the Title without other languages are
        // there for the missing-text cases.
        ProgressFixture.Strings(
            ("Greeting", new[] { ("EN", "Hello\\n!"), ("FR", "Bonjour\\n!"), ("AR", "مرحبا"), ("DE", "") }),
            ("Title", new[] { ("EN", "Vexibeat") }));
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Before_start_up_every_text_is_the_error_marker()
    {
        Assert.Equal("@error@", ZuLocalizationManager.GetString("Greeting"));
    }

    /// <summary>
    /// An unknown or empty code falls back to English, but a known language with an empty entry
    /// gives empty text. An unknown key comes back in brackets.
    /// </summary>
    [Theory]
    [InlineData("FR", "Greeting", "Bonjour\n!")]
    [InlineData("EN", "Greeting", "Hello\n!")]
    [InlineData("XX", "Greeting", "Hello\n!")]
    [InlineData("", "Greeting", "Hello\n!")]
    [InlineData("DE", "Greeting", "")]
    [InlineData("FR", "abc", "(abc)")]
    public void Texts_come_in_the_stored_language_with_english_for_unknown_codes(string lang, string key, string expected)
    {
        StoredSettings.SetString("kLanguage", lang);
        ZuLocalizationManager.Init();
        Assert.Equal(expected, ZuLocalizationManager.GetString(key));
    }

    [Fact]
    public void The_map_data_step_starts_localization_in_the_stored_language_and_builds_the_unlock_graph()
    {
        StoredSettings.SetString("kLanguage", "FR");
        ProgressFixture.Menu(new[] { -1, 0, -1 }, new[] { -1, 1, -1 });
        int changes = 0;
        // Counts the notifications: loading the map data must announce the language exactly once.
        DelegateCallback.onChangeLanguage += () => changes++;

        ZuConfigManager.Instance.LoadMapData();

        Assert.True(ZuLocalizationManager.isInited);
        Assert.Equal(1, changes);
        Assert.Equal("Bonjour\n!", ZuLocalizationManager.GetString("Greeting"));
        Assert.Equal(new[] { 1 }, SaveDataManager.Instance.dicMenuTree[0]);
    }

    /// <summary>
    /// Makes an object holding both the text and the component that fills it. The key and the
    /// right-to-left switch are set before the caller runs a frame.
    /// </summary>
    private static (TextLocalize Label, UIText Text) Label(string key, bool rtl = true)
    {
        var go = new GameObject("label " + key);
        var text = go.AddComponent<UIText>();
        var label = go.AddComponent<TextLocalize>();
        label.textKey = key;
        label.isCanEnableRTL = rtl;
        return (label, text);
    }

    [Fact]
    public void A_language_change_refreshes_every_label_before_it_returns_and_only_arabic_runs_right_to_left()
    {
        // The shaper puts angle brackets around what it handles, so the assertions can tell shaped
        // text from plain text.
        _f.Register<MarkingShaper, ITextShaper>(new MarkingShaper());
        ZuLocalizationManager.Init();
        var greeting = Label("Greeting");
        var title = Label("Title", rtl: false);
        _f.Host.Step();
        Assert.Equal("Hello\n!", greeting.Text.Text);

        // No Step follows, so the labels must have been updated by the time the call returns.
        ZuLocalizationManager.ChangeLanguage("AR");
        Assert.Equal("AR", SaveDataManager.Instance.LanguagePick);
        Assert.Equal("<مرحبا>", greeting.Text.Text);
        Assert.True(greeting.Text.RightToLeft);
        // Title has no Arabic entry, so its text is empty and not English. It is still shaped, but
        // stays left to right because its switch is off.
        Assert.Equal("<>", title.Text.Text);
        Assert.False(title.Text.RightToLeft);

        ZuLocalizationManager.ChangeLanguage("FR");
        Assert.Equal("Bonjour\n!", greeting.Text.Text);
        Assert.False(greeting.Text.RightToLeft);
    }

    [Fact]
    public void A_label_made_before_start_up_waits_for_the_first_change_and_a_destroyed_one_stops_listening()
    {
        var early = Label("Greeting");
        early.Text.Text = "placeholder";
        _f.Host.Step();
        // A frame before Init must leave the text alone, not replace it with the error marker.
        Assert.Equal("placeholder", early.Text.Text);

        ZuLocalizationManager.Init();
        Assert.Equal("Hello\n!", early.Text.Text);

        EngineObject.Destroy(early.Label.GameObject);
        ZuLocalizationManager.ChangeLanguage("FR");
        // The old text remains although the language is now French, which shows that the destroyed
        // label no longer reacts.
        Assert.Equal("Hello\n!", early.Text.Text);
    }
}
