namespace Vexibeat.Player;

/// <summary>
/// Stands in for the save data store until it is wired in: a fresh run with the first-launch settings
/// (no checkpoint, sensitivity 1.5 + 0, the first skin). Tests set its fields to stage other runs.
/// </summary>
public sealed class RunStateStandIn : IRunState
{
    public const float DefaultSensitivity = 1.5f;

    public readonly HashSet<int> stars = new();
    public readonly Dictionary<int, int> storedStars = new();

    public int checkPoint { get; set; } = -1;
    public int currNode { get; set; }
    public bool isGod { get; set; }
    public bool isTestRollingSpeed { get; set; }
    public bool isTutorial { get; set; }
    public float ControlSensitivityCurrent { get; set; } = DefaultSensitivity;
    public string SkinNamePick { get; set; } = "Skin_00";
    public string selectedSongSort { get; set; } = string.Empty;
    public string SelectedSongVersion { get; set; } = string.Empty;
    public int StarCount => stars.Count;
    public int Wins { get; private set; }
    public bool IsShowTutPO { get; set; }
    public bool IsShowTutPortalSide { get; set; }

    public int GetStoredStar(int songOrder) => storedStars.TryGetValue(songOrder, out var s) ? s : -1;
    public void HitStar(int node) => stars.Add(node);
    public bool IsStarHit(int node) => stars.Contains(node);

    public void SetCheckPoint(int checkPoint, int node)
    {
        this.checkPoint = checkPoint;
        currNode = node;
    }
    public void SaveDataPlayerWin() => Wins++;

    public void Clear()
    {
        stars.Clear();
        checkPoint = -1;
    }
}
