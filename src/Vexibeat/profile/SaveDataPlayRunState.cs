using Vexibeat.Content;
using Vexibeat.Track;

namespace Vexibeat.Profile;

/// <summary>The track builder's view of the run: the save data store's selection, checkpoint and cheat switch.</summary>
public sealed class SaveDataPlayRunState : IPlayRunState
{
    private static SaveDataManager Store => SaveDataManager.Instance;

    public string SelectedSong => Store.SelectedSong;
    public int CheckPoint => Store.checkPoint;

    public bool IsCheatWin
    {
        get => Store.isCheatWin;
        set => Store.isCheatWin = value;
    }

    public float DelayTimeCurrent(string songId) => Store.DelayTimeCurrent(songId);

    public ConfigSongItems? GetCurrentSong() => Store.GetCurrentSong();
}
