using System.Numerics;
using Vexibeat.Engine;
using Zorvek.Utils;

namespace Vexibeat.Player;

/// <summary>
/// The one-shot effects of play: each call shows its effect at a place and hides it again after a while
/// (a negative time never hides it). Landing dust and arrow flashes can overlap, so they come from small
/// pools of copies made on demand and reused once hidden.
/// </summary>
public class FXManager : SingletonMono<FXManager>
{
    public const float LandingHeight = 0.6f;
    public static readonly Vector3 StartBallPosition = new(8.27f, 1.33f, 0f);
    public const float ReviveSeconds = 5f;
    public const float StartSeconds = 2f;
    public const float PortalSideSeconds = 2f;

    public GameObject? fxStarAcive;
    public GameObjectTemplate? fxHitArrow;
    public GameObjectTemplate? fxBallHitGround;
    public GameObject? fxStart;
    public GameObject? fxPlayerHitObstacle;
    public GameObject? fxPlayerRevice;
    public GameObject? fxPortalSideIn;
    public GameObject? fxPortalSideOut;
    public List<GameObject> lstFXHitArrow = new();
    public List<GameObject> lstFXBallHitGround = new();

    // Which show of an object a pending hide belongs to: a later show must not be cut short by an earlier timer.
    private readonly Dictionary<GameObject, int> _shows = new();

    protected override void Awake()
    {
        fxStarAcive ??= Make("FX_StarActive", PlayEffects.StarActive);
        fxStart ??= Make("FX_Start", PlayEffects.StartBall);
        fxPlayerHitObstacle ??= Make("FX_PlayerHitObstacle", PlayEffects.PlayerHitObstacle);
        fxPlayerRevice ??= Make("FX_PlayerRevice", PlayEffects.PlayerRevice);
        fxPortalSideIn ??= Make("FX_PortalSideIn", go => PlayEffects.PortalSide(go, PlayEffects.Cyan));
        fxPortalSideOut ??= Make("FX_PortalSideOut", go => PlayEffects.PortalSide(go, PlayEffects.Magenta));
        fxBallHitGround ??= PlayEffects.BallHitGroundTemplate;
        fxHitArrow ??= PlayEffects.HitArrowTemplate;
    }

    public void PlayFXStarActive(Vector3 pos, float duration) => Show(fxStarAcive, pos, duration);

    public void PlayFXPlayerHitObstacle(Vector3 pos, float duration) => Show(fxPlayerHitObstacle, pos, duration);

    public void PlayFXPlayerRevice(Vector3 pos) => Show(fxPlayerRevice, pos, ReviveSeconds);

    /// <summary>Landing dust, always at the floor's height under the ball.</summary>
    public void PlayFXBallHitGround(Vector3 pos, float duration)
        => Show(FromPool(lstFXBallHitGround, fxBallHitGround), new Vector3(pos.X, LandingHeight, pos.Z), duration);

    public void PlayFXHitArrow(Vector3 pos, float duration) => Show(FromPool(lstFXHitArrow, fxHitArrow), pos, duration);

    /// <summary>The start burst stands at the start tile of every level, wherever the ball is.</summary>
    public void PlayFXStartBall(Vector3 pos) => Show(fxStart, StartBallPosition, StartSeconds);

    public void PlayFXPortalSide_In(Vector3 pos) => Show(fxPortalSideIn, pos, PortalSideSeconds);

    public void PlayFXPortalSide_Out(Vector3 pos) => Show(fxPortalSideOut, pos, PortalSideSeconds);

    private GameObject Make(string name, Action<GameObject> build)
    {
        // Built switched off: an effect wakes (and plays) only when it is shown.
        var go = new GameObject(name, Transform);
        go.SetActive(false);
        build(go);
        return go;
    }

    private GameObject? FromPool(List<GameObject> pool, GameObjectTemplate? template)
    {
        pool.RemoveAll(o => !IsLive(o));
        foreach (var o in pool)
            if (!o.ActiveSelf) return o;
        if (template is null) return null;
        var copy = template.Instantiate(Transform, false);
        copy.SetActive(false);
        pool.Add(copy);
        return copy;
    }

    private void Show(GameObject? fx, Vector3 pos, float duration)
    {
        if (fx is null || !IsLive(fx)) return;
        fx.Transform.Position = pos;
        // Showing again restarts the effect from its first particle.
        fx.SetActive(false);
        fx.SetActive(true);
        int show = _shows.TryGetValue(fx, out var n) ? n + 1 : 1;
        _shows[fx] = show;
        if (duration < 0f) return;
        FrameTasks.Run(GameObjectUtils._DoActionDelayTime(duration, () =>
        {
            if (IsLive(fx) && _shows.TryGetValue(fx, out var current) && current == show) fx.SetActive(false);
        }));
    }
}
