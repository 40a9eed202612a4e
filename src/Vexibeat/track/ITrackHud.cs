namespace Vexibeat.Track;

/// <summary>The in-play HUD calls the track makes while it prepares a level.</summary>
public interface ITrackHud
{
    /// <summary>Shows the first-run tutorial (<paramref name="isShow"/>) or the checkpoint-resume hint (<paramref name="isCheckPoint"/>).</summary>
    void ShowTutorial(bool isShow, bool isCheckPoint);

    /// <summary>Marks the checkpoints (note numbers) on the progress bar whose end is the note <paramref name="lastNoteId"/>.</summary>
    void SetupUICheckPoint(IReadOnlyList<int> checkPoints, int lastNoteId);

    /// <summary>Fills the first <paramref name="star"/> star slots.</summary>
    void UpdateStar(int star);

    /// <summary>Marks checkpoint <paramref name="checkPointIndex"/> as reached on the progress bar.</summary>
    void UpdateUICheckPoint(int checkPointIndex);

    /// <summary>The end cell of the road (world x <paramref name="posX"/>) was built: the far fog lifts.</summary>
    void SetLightOfEndRoadPos(float posX) { }
}
