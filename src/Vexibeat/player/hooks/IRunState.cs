namespace Vexibeat.Player;

/// <summary>The run state and settings the ball and the HUD read and book in the save data store.</summary>
public interface IRunState
{
    /// <summary>Last checkpoint reached in this run; -1 for none.</summary>
    int checkPoint { get; }

    /// <summary>Note number the ball had reached when the run was saved for a continue.</summary>
    int currNode { get; }

    /// <summary>Debug switch: the ball cannot fall or be hit.</summary>
    bool isGod { get; }

    /// <summary>Debug switch: skins show their rolling-speed marker.</summary>
    bool isTestRollingSpeed { get; }

    /// <summary>The tutorial song is being played.</summary>
    bool isTutorial { get; }

    /// <summary>Default steering sensitivity plus the player's change.</summary>
    float ControlSensitivityCurrent { get; }

    /// <summary>Name of the ball skin in use ("Skin_00").</summary>
    string SkinNamePick { get; }

    /// <summary>The selected song's sort order as text.</summary>
    string selectedSongSort { get; }

    /// <summary>"tutorial", or the sort order followed by "s" (short) or "f" (full): the analytics' level name.</summary>
    string SelectedSongVersion { get; }

    /// <summary>Stars collected in this run (entries of the star map).</summary>
    int StarCount { get; }

    /// <summary>Stars stored for the song with this sort order; -1 when there is no stored record.</summary>
    int GetStoredStar(int songOrder);

    /// <summary>Books the star of a note (-1: the first star of a song that already has stars).</summary>
    void HitStar(int node);

    /// <summary>True when the star of this note was already booked in this run (a continue, a replay of the row).</summary>
    bool IsStarHit(int node);

    /// <summary>Records the checkpoint just passed (its index in the song's list) and the note a continue restarts from.</summary>
    void SetCheckPoint(int checkPoint, int node);

    /// <summary>Records a won run.</summary>
    void SaveDataPlayerWin();

    /// <summary>Forgets the run (stars and checkpoint) before a fresh start.</summary>
    void Clear();

    bool IsShowTutPO { get; set; }
    bool IsShowTutPortalSide { get; set; }
}
