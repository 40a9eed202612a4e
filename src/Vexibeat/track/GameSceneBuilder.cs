using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Profile;
using Vexibeat.Shell;
using Vexibeat.Track.Floor;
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
        // The floor's piece meshes are cut on a worker while the level is prepared and the first rows built.
        Floor.FloorPieceMeshes.PrebuildInBackground();
        // In the window the drawing quality follows the frame rate from the first play on.
        if (!Application.IsHeadless) Vexibeat.Services.QualityAdaption.EnsureStarted();
        TrackTemplates.RegisterDefaults(ResourceStore.Current);
        var options = GameSceneOptions.Current;
        var services = World.Current.Services;

        // The save data store and the sound manager answer both sides, unless a caller (start-up, a test) put its own in first.
        SetUnlessCustom<IPlayRunState>(new SaveDataPlayRunState());
        SetUnlessCustom<IRunState>(new SaveDataRunState());
        SetUnlessCustom<ISoundHooks>(new SoundManagerSoundHooks());

        PlayerSceneObjects? playerSide = null;
        IPlayerHooks player;
        Camera camera;
        if (options.CreatePlayer is { } create)
        {
            // A caller's ball (the track's own tests): a plain following camera and no HUD.
            RenderSettings.Reset();
            RenderSettings.FogColor = new Color(0.07f, 0.06f, 0.16f);
            RenderSettings.FogStart = 30f;
            RenderSettings.FogEnd = 80f;
            var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
            camera = cameraObject.AddComponent<Camera>();
            camera.Background = RenderSettings.FogColor;
            var follow = cameraObject.AddComponent<StandInFollowCamera>();
            player = create();
            if (player is Component c) follow.Target = c.Transform;
        }
        else
        {
            playerSide = PlayerSceneBuilder.BuildAll();
            player = playerSide.Player;
            camera = playerSide.Camera.GetComponent<Camera>()!;
            // The HUD is the scene's own: the adapter of the last scene's HUD gives way.
            SetUnlessCustom<ITrackHud>(new HudTrackHud(playerSide.Hud), typeof(HudTrackHud));
        }

        var map = new GameObject("Map") { Tag = GameConstance.PlatformTag };
        map.AddComponent<PlatformPool>();
        var controller = map.AddComponent<PlatformController>();
        options.ConfigureMap?.Invoke(controller);
        PlayHooks.Track = new PlatformPlayTrack(controller);
        // The title card names the song the track was built for.
        if (playerSide?.Hud.GetComponentInChildren<SongTitleCard>() is { } titleCard) titleCard.SongSource = () => controller.ConfigAttributeSong;

        // Woken only once its references are in place, as a scene file would be.
        var driverObject = new GameObject("GamePlayManager");
        driverObject.SetActive(false);
        var parse = driverObject.AddComponent<ParseDataManager>();
        // The floor reads the compiled level, the live cells and the pool while rows are built.
        FloorServices.Map = parse;
        FloorServices.Cells = new TrackFloorCells(controller);
        FloorServices.Pool = new TrackFloorPool();
        var driver = driverObject.AddComponent<GamePlayManager>();
        driver.mPlayer = player;
        driverObject.SetActive(true);

        if (playerSide is not null) options.PlayerBuilt?.Invoke(playerSide);

        void SetUnlessCustom<T>(T value, params Type[] replaceable) where T : class
        {
            var current = services.Get<T>();
            if (current is null || Array.IndexOf(replaceable, current.GetType()) >= 0) services.Set(value);
        }
    }
}
