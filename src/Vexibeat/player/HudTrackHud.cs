using Vexibeat.Engine;
using Vexibeat.Track;

namespace Vexibeat.Player;

/// <summary>The track's HUD calls, answered by the play scene's HUD (quiet when the scene has none).</summary>
public sealed class HudTrackHud : ITrackHud
{
    private readonly HUDGamePlayManager _hud;

    public HudTrackHud(HUDGamePlayManager hud) => _hud = hud;

    private HUDGamePlayManager? Live => EngineObject.IsLive(_hud) ? _hud : null;

    // The track's second flag marks a checkpoint restart, where the hint fades out instead of showing.
    public void ShowTutorial(bool isShow, bool isCheckPoint) => Live?.ShowTutorial(isShow, isCheckPoint);

    public void SetupUICheckPoint(IReadOnlyList<int> checkPoints, int lastNoteId) => Live?.SetupUICheckPoint(checkPoints, lastNoteId);

    public void UpdateStar(int star) => Live?.UpdateStar(star);

    public void UpdateUICheckPoint(int checkPointIndex) => Live?.UpdateUICheckPoint(checkPointIndex);

    public void SetLightOfEndRoadPos(float posX) => Live?.SetLightOfEndRoadPos(posX);
}
