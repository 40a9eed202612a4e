/*
 * Checks how PlatformController turns its song settings into a level. The theories on the three
 * lists call the ID methods on a bare controller, with no scene open. The other tests open the
 * play scene, giving the choice through the configure callback or the selection, and read the
 * chosen rows, the recorded music calls and the logged errors. The level is chosen during Open, so
 * most checks need no step.
 */
using Vexibeat.Content;
using Vexibeat.Engine;
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.Track;

/// <summary>The song a play scene opened without a menu choice plays: the three song lists, the test levels, an unknown song.</summary>
public sealed class SongSettingsTests : IDisposable
{
    private readonly PlaySceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Opens no scene, so the setting under test is the one thing the tests change on it; the
    /// fixture field has already reset the world.
    /// </summary>
    private static PlatformController BareController() => new GameObject("Map").AddComponent<PlatformController>();

    /// <summary>
    /// The S and F versions of a song share a number and differ in the suffix, as with Stranger:
    /// UP01SI16_S and UP01SI16_F. The prefix changes between 15 (UP00) and 16 (UP01), so both sides
    /// of that step are covered. The test levels give an empty ID because they are not songs.
    /// </summary>
    [Theory]
    [InlineData(MapConfig.Heartbeat_S, "UP00SI00_S")]
    [InlineData(MapConfig.Survivors_F, "UP00SI15_F")]
    [InlineData(MapConfig.Stranger_S, "UP01SI16_S")]
    [InlineData(MapConfig.Stranger_F, "UP01SI16_F")]
    [InlineData(MapConfig.Lean_F, "UP01SI20_F")]
    [InlineData(MapConfig.CheckTiles, "")]
    [InlineData(MapConfig.DraftLevel, "")]
    [InlineData(MapConfig.None, "")]
    public void The_first_list_names_songs_up00_then_up01(MapConfig setting, string id)
    {
        var c = BareController();
        c.mapConfig = setting;
        Assert.Equal(id, c.SongIDForGD());
    }

    [Theory]
    [InlineData(MapConfigV2.NeedUNow_S, "UP02SI21_S")]
    [InlineData(MapConfigV2.NeedUNow_F, "UP02SI21_F")]
    [InlineData(MapConfigV2.Infinity_F, "UP02SI30_F")]
    [InlineData(MapConfigV2.None, "")]
    public void The_second_list_names_songs_from_21(MapConfigV2 setting, string id)
    {
        var c = BareController();
        c.mapConfigV2 = setting;
        Assert.Equal(id, c.SongIDForGDV2());
    }

    [Theory]
    [InlineData(MapConfigTest.ForYou_S, "UP02SI31_S")]
    [InlineData(MapConfigTest.YouNeedYou_F, "UP02SI34_F")]
    [InlineData(MapConfigTest.None, "")]
    public void The_test_list_names_songs_from_31(MapConfigTest setting, string id)
    {
        var c = BareController();
        c.mapConfigTest = setting;
        Assert.Equal(id, c.SongIDForDGTest());
    }

    [Fact]
    public void A_scene_opened_on_a_song_setting_plays_that_song_and_loads_its_music()
    {
        _f.Open(configure: c => c.mapConfig = MapConfig.Heartbeat_S);

        Assert.Equal("UP00SI00_S", _f.Map.SongIDSelected);
        Assert.Equal(ZuConfigManager.dicConfigMap["UP00SI00_S"]!.records, _f.Map.configMapItems);
        // The path comes from the song's record, not from its ID, so this also shows that the
        // record was found.
        Assert.Contains("LoadSong FirstLight_S 0", _f.Sound.Calls);
    }

    [Theory]
    [InlineData(MapConfig.CheckTiles, ZuConfigManager.TestLevelKey)]
    [InlineData(MapConfig.DraftLevel, ZuConfigManager.Test2LevelKey)]
    public void The_test_levels_play_without_a_song(MapConfig setting, string level)
    {
        _f.Open(configure: c => c.mapConfig = setting);

        // Without a song record there is no music to load, yet the rows still come from the
        // catalogue under the test level's own key.
        Assert.Null(_f.Map.configAttributeSong);
        Assert.Equal(ZuConfigManager.dicConfigMap[level]!.records, _f.Map.configMapItems);
        Assert.DoesNotContain(_f.Sound.Calls, c => c.StartsWith("LoadSong"));
        _f.Step();
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void An_unknown_song_is_reported_and_no_other_level_is_built_in_its_place()
    {
        // Given as a menu choice, not as a setting on the controller, and present in no catalogue
        // the test adds to.
        _f.Selection.SelectedSong = "NOPE";
        _f.Open();
        _f.Step();

        Assert.Contains("Could not found song ID: NOPE", _f.Errors);
        // Matched by its beginning, so any text after this part is left open.
        Assert.Contains(_f.Errors, e => e.StartsWith("PlatformController: song NOPE is not in the song list; no track is built", StringComparison.Ordinal));
        Assert.Null(_f.Map.configAttributeSong);
        Assert.Empty(_f.Map.checkPoints);
        // Not the showcase, nor the start and end rows: the end rows' finish tile would book a win by itself.
        Assert.Empty(_f.Map.configCombie);
        Assert.Empty(_f.Map.dicLiveNode);
    }
}
