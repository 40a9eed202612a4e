using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;
using Zorvek.QBL01.Map;

namespace Vexibeat.Track;

/// <summary>
/// The play scene's driver. It owns the order of the play loop: the track is assembled before the map
/// compiler sees it, the track's rows exist before the ball is set up, and every frame and physics step the
/// track goes before the ball.
/// </summary>
public class GamePlayManager : SingletonMono<GamePlayManager>
{
    /// <summary>The ball; set by the scene before the driver wakes.</summary>
    public IPlayerHooks? mPlayer;

    public PlatformController? mMap;
    public ParseDataManager? parseDataManager;
    public Camera? mainCamera;

    public IPlayerHooks? GetMyPlayer() => mPlayer;
    public PlatformController? GetMyMap() => mMap;
    public Camera? GetMainCamera() => mainCamera;
    public ParseDataManager? GetParseDataManager() => parseDataManager;

    protected override void Awake()
    {
        Log.Info(ToString() + "Awake");
        parseDataManager = GameObject.GetComponent<ParseDataManager>();
        if (!ZuConfigManager.IsInit) ZuConfigManager.Instance.LoadAll();
        mMap = GameObject.FindWithTag(GameConstance.PlatformTag)?.GetComponent<PlatformController>();
        mainCamera = GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (mMap is null) Log.Error("GamePlayManager: no PlatformController on an object tagged \"" + GameConstance.PlatformTag + "\"");
        if (mPlayer is null) Log.Error("GamePlayManager: the scene gave no player");
        if (parseDataManager is null) Log.Error("GamePlayManager: no ParseDataManager beside the driver");

        mMap?.OnPreSetup();
        mPlayer?.OnPreSetup();
        parseDataManager?.Parse(mMap?.configCombie);
    }

    protected override void Start()
    {
        mMap?.OnSetup();
        mPlayer?.OnSetup();
    }

    protected override void Update()
    {
        mMap?.OnUpdate();
        mPlayer?.OnUpdate();
    }

    protected override void FixedUpdate()
    {
        mMap?.OnFixedUpdate();
        mPlayer?.OnFixedUpdate();
    }

    protected override void OnDisable()
    {
        mMap?.OnRelease();
        mPlayer?.OnRelease();
    }
}
