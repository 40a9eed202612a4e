/*
 * Opens the real play scene through ItemPlayFixture and checks when the song card shows, how it
 * fades and how its text is sized. Open puts the scene up and finds the card under the HUD, Touch
 * starts the run, and the host's frames then move time on. The last test opens no scene: it calls
 * the static SongTitleCard.Texts directly.
 */
using Vexibeat.Content;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Tests.Items;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Player;

/// <summary>The card with the song's name and artist, on the real play scene.</summary>
public sealed class SongTitleCardTests : IDisposable
{
    private readonly ItemPlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The record goes into configSongs before the scene opens, so it is there when the scene is
    /// built. A null song adds no record.
    /// </summary>
    private SongTitleCard Open(IEnumerable<ConfigMapItems> lines, ConfigSongItems? song)
    {
        if (song is not null) ZuConfigManager.configSongs.records.Add(song);
        _f.Open(lines);
        return HUDGamePlayManager.Instance.GetComponentInChildren<SongTitleCard>()!;
    }

    private static ConfigSongItems Song(string name = "Paper Comets", string artist = "Juno Reyes")
        => new() { ID = ItemPlayFixture.LevelId, Path = "Items", Name = name, Artist = artist, BPM = 123f };

    [Fact]
    public void The_card_names_the_song_once_the_run_starts_and_is_gone_within_seconds()
    {
        var card = Open(ItemPlayFixture.Floor(0, 80, -3, 2), Song());
        _f.Host.RunFor(2.0);
        Assert.False(card.IsShowing, "the card waits for the run to start");

        _f.Touch();
        _f.Host.Step(); // the card sees the run start in the frame after the touch
        Assert.True(card.IsShowing);
        Assert.Equal("Paper Comets", card.title!.Text);
        Assert.StartsWith("Juno Reyes", card.subtitle!.Text);
        float early = card.Alpha;
        // Alpha is compared with the value from the card's first frame, so a card that appeared at
        // full strength would fail. The extra 0.1 s lets the fade finish.
        _f.Host.RunFor(SongTitleCard.FadeInSeconds + 0.1);
        Assert.True(card.Alpha > early && card.Alpha > 0.99f, $"alpha {early} then {card.Alpha}");

        // The fade-in and 0.1 s have already passed, so this wait ends later than ShowSeconds
        // after the card appeared.
        _f.Host.RunFor(SongTitleCard.ShowSeconds);
        Assert.False(card.IsShowing);
        Assert.False(card.group!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_long_name_gets_a_smaller_type_that_fits_the_card()
    {
        var card = Open(ItemPlayFixture.Floor(0, 40, -3, 2), Song(name: "Midnight Over The Glass Harbour (Extended)"));
        _f.Touch();
        _f.Host.Step();
        Assert.True(card.IsShowing);
        // The size check shows that the type really shrank; the width check shows that it shrank
        // enough.
        Assert.True(card.title!.FontSize < 66f);
        Assert.True(card.title.PreferredSize.Width <= SongTitleCard.PanelSize.X, $"{card.title.PreferredSize.Width} wide at {card.title.FontSize}");
    }

    [Fact]
    public void A_level_without_a_song_record_shows_no_card()
    {
        var card = Open(ItemPlayFixture.Floor(0, 40, -3, 2), song: null);
        _f.Touch();
        _f.Host.RunFor(1.0);
        Assert.False(card.IsShowing);
    }

    [Fact]
    public void A_run_that_ends_while_the_card_shows_takes_it_away()
    {
        // No road after the start lines: at this tempo the ball falls two seconds in.
        var song = Song();
        song.BPM = 200f;
        var card = Open(Enumerable.Range(0, 30).Select(n => Track.PlaySceneFixture.Line(n)), song);
        _f.Touch();
        Assert.True(_f.Host.RunUntil(() => _f.Ball.IsDyingOrDead, 5.0), $"{_f.Ball.PlayerState} at {_f.Ball.Transform.Position}");
        // Without this check the test could pass on a card that had simply run out its normal
        // time.
        Assert.True(card.IsShowing, "the fall came before the card's time was up");

        _f.Host.RunFor(SongTitleCard.QuickFadeSeconds + 0.1);
        Assert.False(card.IsShowing);
    }

    /// <summary>
    /// The cases cover both endings, a blank artist, which drops the separator too, and an id
    /// without either ending, which leaves the artist alone.
    /// </summary>
    [Theory]
    [InlineData("UP00SI01_S", "Kestrel Park", "Kestrel Park  \u00B7  Short_Version")]
    [InlineData("UP00SI01_F", "Kestrel Park", "Kestrel Park  \u00B7  Full_Version")]
    [InlineData("UP00SI01_F", " ", "Full_Version")]
    [InlineData("SHOWCASE", "Kestrel Park", "Kestrel Park")]
    public void The_second_line_is_the_artist_and_the_version(string id, string artist, string expected)
    {
        // The lookup returns the key itself, so the expected lines hold keys and not translated
        // words.
        var (title, line) = SongTitleCard.Texts(new ConfigSongItems { ID = id, Name = " Neon Tide ", Artist = artist }, key => key);
        Assert.Equal("Neon Tide", title);
        Assert.Equal(expected, line);
    }
}
