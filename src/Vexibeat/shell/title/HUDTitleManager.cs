using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>
/// The title scene's button groups (left, top, right), slid in from off the screen when the scene opens.
/// A button whose screen this build does not have yet is left out rather than shown dead.
/// </summary>
public sealed class HUDTitleManager : Behaviour
{
    public const float SlideDistance = 300f;
    public const float SlideSeconds = 1f;
    public const float SlideDelay = 0.7f;

    public UIRect? leftGroup, topGroup, rightGroup;
    public readonly List<(UIButton Button, DialogName Dialog)> dialogButtons = new();

    protected override void Start()
    {
        foreach (var (button, dialog) in dialogButtons)
        {
            bool has = UIManager.IsInstanceValid() && UIManager.Instance.GetDialog(dialog) is not null;
            button.GameObject.SetActive(has);
        }
        Slide(leftGroup, new Vector2(-SlideDistance, 0));
        Slide(topGroup, new Vector2(0, SlideDistance));
        Slide(rightGroup, new Vector2(SlideDistance, 0));
    }

    private static void Slide(UIRect? group, Vector2 from)
    {
        if (group is null) return;
        var home = group.AnchoredPosition;
        group.AnchoredPosition = home + from;
        var pos = group.AnchoredPosition;
        Tweens.To(() => pos, v => { pos = v; group.AnchoredPosition = v; }, home, SlideSeconds)
            .SetDelay(SlideDelay).SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(group);
    }

    public void OnbtnAchievementClicked() => Show(DialogName.Achievement, 0);
    public void OnbtnSkinClicked() => Show(DialogName.Skin);
    public void OnbtnGiftClicked() => Show(DialogName.Gift);
    public void OnbtnSettingsClicked() => Show(DialogName.Settings);
    public void OnbtnLeaderboardClicked() => Show(DialogName.Leaderboard);

    private static void Show(DialogName name, object? param = null)
    {
        if (UIManager.IsInstanceValid()) UIManager.Instance.ShowDialog(name, param);
    }
}
