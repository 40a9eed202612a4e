using System.Globalization;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Profile;
using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Shell;

/// <summary>
/// What the play scene opens with at start-up: a song of the catalogue (by ID) or one of the two tile showcases
/// "Test" and "Test2". A catalogue song is picked through the save data store and its music loaded, as the
/// level map's play button would; a showcase has no song record and plays without music.
/// </summary>
public static class PlayStart
{
    /// <summary>The song the very first launch goes to.</summary>
    public const string TutorialSongId = "UP00SI00_S";

    /// <summary>Whether <paramref name="songId"/> names a level at all: a showcase name, or a song of the catalogue.</summary>
    public static bool IsKnown(string songId) => IsShowcase(songId) || FindSong(songId) is not null;

    /// <summary>Whether <paramref name="songId"/> can be played: a known level whose table loaded with rows.</summary>
    public static bool IsPlayable(string songId) => IsKnown(songId) && ZuConfigManager.LevelProblemOf(songId) is null;

    /// <summary>
    /// Why the known song <paramref name="songId"/> cannot be played, in one sentence that names the song and
    /// the level file, or null when it can. Unknown IDs are the caller's to refuse (they have a message of their own).
    /// </summary>
    public static string? LevelProblem(string songId)
    {
        if (!IsKnown(songId)) return null;
        string? problem = ZuConfigManager.LevelProblemOf(songId);
        if (problem is null) return null;
        var song = FindSong(songId);
        string what = song is null || string.IsNullOrEmpty(song.Name) ? songId : songId + " (" + song.Name + ")";
        string resource = ZuConfigManager.LevelResourcePathOf(songId) ?? songId;
        var store = ResourceStore.Current;
        string file = store.FindTextFile(resource) ?? Path.Combine(store.Root, resource + ".txt") + ", which does not exist";
        return $"The song {what} cannot be played: its level table {resource} (file {file}) {problem}.";
    }

    public static bool IsShowcase(string songId)
        => songId is ZuConfigManager.TestLevelKey or ZuConfigManager.Test2LevelKey;

    /// <summary>Song IDs of the catalogue, in catalogue order, for messages.</summary>
    public static IEnumerable<string> KnownSongIds()
        => ZuConfigManager.configSongs.GetAllItem().Select(s => s.ID);

    /// <summary>Makes <paramref name="songId"/> the song the next play scene builds. False (and nothing changed) for an unknown ID.</summary>
    public static bool Select(string songId)
    {
        if (!IsPlayable(songId))
        {
            if (LevelProblem(songId) is { } problem) Log.Error(problem);
            else Log.Dev.Error("Could not found song ID: " + songId);
            return false;
        }
        var store = SaveDataManager.Instance;
        store.Clear();
        var options = GameSceneOptions.Current;
        if (IsShowcase(songId))
        {
            store.selectedSong = string.Empty;
            store.selectedSongSort = string.Empty;
            store.isTutorial = false;
            var setting = songId == ZuConfigManager.TestLevelKey ? MapConfig.CheckTiles : MapConfig.DraftLevel;
            options.ConfigureMap = map => map.mapConfig = setting;
            return true;
        }

        var song = FindSong(songId)!;
        // The ID names its version exactly, so the store's own pick (short until the song has a star) is bypassed.
        store.selectedSong = song.ID;
        store.selectedSongSort = song.Order.ToString(CultureInfo.InvariantCulture);
        store.isShortVersion = ZuConfigManager.configSongs.GetSongType(song.ID) == ESongType.S.ToString();
        store.isTutorial = song.ID == TutorialSongId;
        options.ConfigureMap = null;
        SoundManager.Create().LoadSong(song.Path, song.Order);
        return true;
    }

    private static ConfigSongItems? FindSong(string songId)
        => ZuConfigManager.configSongs.GetAllItem().Find(s => s.ID == songId);
}
