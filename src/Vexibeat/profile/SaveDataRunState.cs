/*
 * Passes every read, write and call straight to the one SaveDataManager.Instance, fetched anew at
 * each use, so this class holds no state and callers see the store's current values.
 */
using Vexibeat.Player;

namespace Vexibeat.Profile;

/// <summary>The ball's and the HUD's view of the run and the settings, kept in the save data store.</summary>
public sealed class SaveDataRunState : IRunState
{
    private static SaveDataManager Store => SaveDataManager.Instance;

    public int checkPoint => Store.checkPoint;
    public int currNode => Store.currNode;
    public bool isGod => Store.isGod;
    public bool isTestRollingSpeed => Store.isTestRollingSpeed;
    public bool isTutorial => Store.isTutorial;
    public float ControlSensitivityCurrent => Store.ControlSensitivityCurrent;
    public string SkinNamePick => Store.SkinNamePick;
    public string selectedSongSort => Store.selectedSongSort;
    public string SelectedSongVersion => Store.SelectedSongVersion;
    public int StarCount => Store.RunStarCount;

    /// <summary>
    /// Looks the song up in the list LoadDictSongStatus returns. The result -1 means no entry has
    /// this order, while 0 is an entry without stars, so callers must not treat the two alike.
    /// </summary>
    public int GetStoredStar(int songOrder)
        => Store.LoadDictSongStatus().Find(s => s.Order == songOrder)?.star ?? -1;

    public void HitStar(int node) => Store.HitStar(node);
    /// <summary>
    /// The key alone decides; the value stored under the node is not looked at.
    /// </summary>
    public bool IsStarHit(int node) => Store.dicStarPerSong.ContainsKey(node);

    public void SetCheckPoint(int checkPoint, int node)
    {
        Store.checkPoint = checkPoint;
        Store.currNode = node;
    }
    public void SaveDataPlayerWin() => Store.SaveDataPlayerWin();
    public void Clear() => Store.Clear();

    public bool IsShowTutPO
    {
        get => Store.IsShowTutPO;
        set => Store.IsShowTutPO = value;
    }

    public bool IsShowTutPortalSide
    {
        get => Store.IsShowTutPortalSide;
        set => Store.IsShowTutPortalSide = value;
    }
}
