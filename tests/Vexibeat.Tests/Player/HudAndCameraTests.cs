/*
 * Checks the HUD, the portal tutorial, the pause on regained focus and the camera framing, with no
 * track or running ball. The HUD tests go through the Hud helper, which resets the world, installs
 * recording dialogs and a run state in PlayHooks, builds the HUD and steps one frame. Each test
 * then calls the HUD or reads what the recorder caught. Two camera tests aim a camera at a bare
 * target object instead, one projecting points, the other stepping a host.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Player;

namespace Vexibeat.Tests.Player;

public class HudAndCameraTests
{
    /// <summary>
    /// The callback runs before the HUD is built and stepped, so checkPoint, stars and song are in
    /// place when the first frame sets the HUD up.
    /// </summary>
    private static (HUDGamePlayManager Hud, RecordingDialogs Dialogs, RunStateStandIn Run) Hud(Action<RunStateStandIn>? run = null)
    {
        // Must come first: it destroys the root objects of the old world and resets it, so
        // anything created earlier would be lost.
        PlayFixture.Reset();
        var dialogs = new RecordingDialogs();
        var state = new RunStateStandIn();
        run?.Invoke(state);
        PlayHooks.Dialogs = dialogs;
        PlayHooks.RunState = state;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        var hud = PlayerSceneBuilder.BuildHud(camera);
        new HeadlessHost().Step();
        return (hud, dialogs, state);
    }

    [Fact]
    public void Checkpoint_markers_sit_at_their_share_of_the_bar_and_unused_ones_hide()
    {
        var (hud, _, _) = Hud();
        // The expected positions fit 10 + 255 × share: 100 of 500 gives 10 + 51 = 61, and 250 of
        // 500 gives 10 + 127.5 = 137.5.
        hud.SetupUICheckPoint(new List<int> { 100, 250 }, 500);
        var markers = hud.lstObjectCheckPoint;
        Assert.Equal(new Vector2(61f, 0f), markers[0].GetComponent<UIRect>()!.AnchoredPosition);
        Assert.Equal(new Vector2(137.5f, 0f), markers[1].GetComponent<UIRect>()!.AnchoredPosition);
        Assert.True(markers[0].ActiveSelf && markers[1].ActiveSelf);
        Assert.All(markers.Skip(2), m => Assert.False(m.ActiveSelf));
        Assert.Equal(500, hud.mTotalCheckPoint);

        hud.SetupUICheckPoint(new List<int> { 100 }, 0); // a song without notes must not put markers at infinity
        Assert.All(markers, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void A_run_continued_from_a_checkpoint_shows_the_markers_reached_so_far()
    {
        // checkPoint counts from zero, so 1 means two markers reached; a marker shows this by its
        // first child being active.
        var (hud, _, _) = Hud(r => r.checkPoint = 1);
        bool Reached(int i) => hud.lstObjectCheckPoint[i].Transform.GetChild(0).GameObject.ActiveSelf;
        Assert.True(Reached(0) && Reached(1));
        Assert.False(Reached(2));
    }

    /// <summary>
    /// The light's x scale fits 0.2 + progress to the fifth power, so it hardly grows until late:
    /// 0.5 gives 0.2 + 0.03125 = 0.23125, and 1 gives 1.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, false)]
    [InlineData(0.5f, 0.23125f, false)]
    [InlineData(1f, 1.2f, true)]
    public void Progress_fills_the_bar_grows_the_end_light_and_raises_the_flag_at_the_end(float progress, float lightScaleX, bool flag)
    {
        var (hud, _, _) = Hud();
        hud.UpdateMapProgessBar(progress);
        Assert.Equal(progress, hud.ProgressValue);
        Assert.Equal(new Vector3(lightScaleX, 1.2f, 1f), hud.lightOfEndRoad!.LocalScale);
        Assert.Equal(flag, hud.flagOn!.ActiveSelf);
        Assert.Equal(!flag, hud.flagOff!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Star_slots_fill_up_to_the_stars_of_the_run(int stars)
    {
        var (hud, _, _) = Hud(r => { for (int i = 0; i < stars; i++) r.HitStar(i * 10); });
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), hud.lstStarsFull.Select(s => s.ActiveSelf));
    }

    [Fact]
    public void A_song_with_stars_already_counts_its_first_star()
    {
        // Two stars are stored for song 4, yet the run starts with a count of 1, so stored stars
        // do not carry over one for one.
        var (hud, _, run) = Hud(r => { r.selectedSongSort = "4"; r.storedStars[4] = 2; });
        Assert.Equal(1, run.StarCount);
        Assert.True(hud.lstStarsFull[0].ActiveSelf);
    }

    // Portal songs introduce portals (22 on) and side gates (26 on) the first time each is met.
    [Theory]
    [InlineData(26, false, false, 3)]
    [InlineData(23, false, false, 1)]
    [InlineData(23, true, false, 0)]
    [InlineData(27, true, false, 2)]
    [InlineData(27, true, true, 0)]
    [InlineData(21, false, false, 0)]
    [InlineData(31, false, false, 0)]
    public void The_portal_tutorial_shows_what_is_new(int song, bool portalSeen, bool sideSeen, int expected)
    {
        // The expected kind is 1 for portals, 2 for side gates and 3 for both: song 26 with
        // neither seen gives 3, song 27 with portals seen gives 2. Songs 21 and 31 lie just
        // outside the range.
        var (_, dialogs, run) = Hud(r => { r.selectedSongSort = song.ToString(); r.IsShowTutPO = portalSeen; r.IsShowTutPortalSide = sideSeen; });
        Assert.Equal(expected == 0 ? Array.Empty<int>() : new[] { expected }, dialogs.PortalTutorials);
        if (song is >= 22 and <= 30) Assert.True(run.IsShowTutPO);
        if (song is >= 26 and <= 30) Assert.True(run.IsShowTutPortalSide);
    }

    [Fact]
    public void Coming_back_to_the_game_pauses_it_unless_a_dialog_is_up_or_a_scene_is_loading()
    {
        var (hud, dialogs, _) = Hud();
        hud.UpdateMapProgessBar(0.25f);
        Application.NotifyFocus(true);
        var pause = Assert.Single(dialogs.Pauses);
        Assert.Equal(0.25f, pause.sdValue);
        // Each block is raised with the other one off, so either must hold the pause back by
        // itself; the last Single shows that no second pause was added.
        dialogs.IsSceneLoading = true;
        Application.NotifyFocus(true);
        dialogs.IsSceneLoading = false;
        dialogs.IsAnyDialogShowed = true;
        Application.NotifyFocus(true);
        Assert.Single(dialogs.Pauses);
    }

    /// <summary>
    /// Shape decides, not pixel count: 1080 × 1920 and 540 × 960 share the ratio 0.5625 and give
    /// 23, while 1536 × 2048 has 0.75 and gives 28.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 23f)]
    [InlineData(1536, 2048, 28f)]
    [InlineData(540, 960, 23f)]
    public void The_field_of_view_narrows_on_tall_screens(int w, int h, float fov)
        => Assert.Equal(fov, CameraController.FieldOfViewFor(new Vector2(w, h)));

    /// <summary>
    /// The framing on the portrait window: the ball small in the lower third, with a long stretch of the track
    /// ahead on screen (fifty units: forty rows of a fast song, fifty of a plain one) and a little behind it.
    /// </summary>
    [Fact]
    public void On_a_portrait_screen_the_ball_sits_small_in_the_lower_third_with_the_track_far_ahead_in_view()
    {
        PlayFixture.Reset();
        var screen = new Vector2(540, 960);
        var target = new GameObject("Ball").Transform;
        target.Position = new Vector3(0f, 0.945f, 0f);
        var camera = PlayerSceneBuilder.BuildCamera(target).GetComponent<Camera>()!;
        camera.FieldOfView = CameraController.FieldOfViewFor(screen);
        var vp = CameraProjection.ViewProjection(camera, screen);
        Vector3 At(float x, float y, float z) => CameraProjection.WorldToScreen(new Vector3(x, y, z), vp, screen)!.Value;

        var ball = At(0f, 0.945f, 0f);
        Assert.Equal(screen.X / 2f, ball.X, 1);
        Assert.InRange(ball.Y / screen.Y, 2f / 3f, 0.8f);
        // Screen y grows downwards, so the ball's lowest point has the larger y and the difference
        // is a positive height in pixels.
        float diameter = At(0f, 0.945f - SkinTemplates.BallRadius, 0f).Y - At(0f, 0.945f + SkinTemplates.BallRadius, 0f).Y;
        Assert.InRange(diameter / screen.Y, 0.05f, 0.11f);
        Assert.InRange(At(50f, PlayerSceneBuilder.FloorTop, 0f).Y, 0f, ball.Y);
        Assert.InRange(At(-3f, PlayerSceneBuilder.FloorTop, 0f).Y, ball.Y, screen.Y);
    }

    [Fact]
    public void The_camera_follows_forward_exactly_and_eases_sideways()
    {
        PlayFixture.Reset();
        var target = new GameObject("Ball").Transform;
        var follow = PlayerSceneBuilder.BuildCamera(target);
        var host = new HeadlessHost(0.02f);
        host.Step();
        target.Position = new Vector3(5f, 0.945f, 1f);
        host.Step();
        var p = follow.Transform.Position;
        Assert.Equal(5f + follow.offset.X, p.X, 4);
        // The target has risen to 0.945, but the camera's height stays at the offset alone.
        Assert.Equal(follow.offset.Y, p.Y, 4);
        Assert.Equal(0.125f, p.Z, 4);
        host.Step();
        // Sideways the camera closes an eighth of the remaining gap per frame here: first 1 / 8 =
        // 0.125, then 0.125 + 0.875 / 8 = 0.234375.
        Assert.Equal(0.234375f, follow.Transform.Position.Z, 4);
    }
}
