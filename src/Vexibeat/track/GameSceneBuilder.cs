using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Shell;
using Zorvek.QBL01.Map;

namespace Vexibeat.Track;

/// <summary>
/// The play scene, built in code. The order matters: the camera, the track builder and the ball exist
/// before the driver wakes, because the driver's wake-up prepares the level and compiles it.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";

    public static void Register() => World.Current.Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        TrackTemplates.RegisterDefaults(ResourceStore.Current);
        var options = GameSceneOptions.Current;

        RenderSettings.Reset();
        RenderSettings.FogColor = new Color(0.07f, 0.06f, 0.16f);
        RenderSettings.FogStart = 30f;
        RenderSettings.FogEnd = 80f;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = RenderSettings.FogColor;
        var follow = cameraObject.AddComponent<PlaceholderFollow>();

        var map = new GameObject("Map") { Tag = GameConstance.PlatformTag };
        map.AddComponent<PlatformPool>();
        var controller = map.AddComponent<PlatformController>();
        options.ConfigureMap?.Invoke(controller);

        var player = options.CreatePlayer?.Invoke() ?? BallStandIn.Create();
        if (player is Component c) follow.Target = c.Transform;

        // Woken only once its references are in place, as a scene file would be.
        var driverObject = new GameObject("GamePlayManager");
        driverObject.SetActive(false);
        driverObject.AddComponent<ParseDataManager>();
        var driver = driverObject.AddComponent<GamePlayManager>();
        driver.mPlayer = player;
        driverObject.SetActive(true);
    }
}
