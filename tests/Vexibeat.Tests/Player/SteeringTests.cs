/*
 * Plays a headless scene made by PlayFixture and checks how touches, drags and keys start the run
 * and move the ball along z. A touch takes the player from Prepare to Live, so the steering tests
 * start the run first and measure z from there. Input sent through f.Host is booked for a coming
 * frame and takes effect when the host steps, so those tests advance the host before they look at
 * the state, the HUD, the dialogs or the sound calls.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Player;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Player;

public class SteeringTests
{
    // 140 interface units of the width-matched canvas are one unit of z at sensitivity 1; the window's
    // 540-pixel-wide screen shows the 1080-unit canvas at scale 0.5, so that is 70 screen pixels.
    [Theory]
    [InlineData(1f, 70f, -1f)]
    [InlineData(1.5f, 70f, -1.5f)]
    [InlineData(1.5f, -35f, 0.75f)]
    public void A_drag_moves_the_ball_by_the_reference_distance_times_the_sensitivity(float sensitivity, float dragPixels, float expectedDz)
    {
        // A drag to the right lowers z, hence the opposite signs. In the last row -35 pixels are
        // -70 canvas units, half the reference distance, and -(-0.5) * 1.5 gives 0.75.
        var f = PlayFixture.Create(PlayFixture.Straight(60), 60, before: p => p.Run.ControlSensitivityCurrent = sensitivity);
        f.Touch();
        Assert.Equal(PlayerState.Live, f.Player.PlayerState);
        float z0 = f.Player.Transform.Position.Z;
        f.Drag(dragPixels);
        Assert.Equal(expectedDz, f.Player.Transform.Position.Z - z0, 3);
    }

    [Fact]
    public void A_drag_to_the_right_moves_the_ball_to_the_right_as_the_play_camera_sees_it()
    {
        var f = PlayFixture.Create(PlayFixture.Straight(60), 60);
        f.Touch();
        f.Host.Advance(10);
        var camera = f.Scene.Camera.GetComponent<Camera>()!;
        float before = camera.WorldToScreenPoint(f.Player.Transform.Position)!.Value.X;
        f.Drag(60f);
        f.Host.Advance(1);
        // The ball has moved, so its new position is projected afresh; both x values are pixels of
        // the same screen.
        float after = CameraProjection.WorldToScreen(f.Player.Transform.Position,
            CameraProjection.ViewProjection(camera, PlayFixture.Screen), PlayFixture.Screen)!.Value.X;
        Assert.True(f.Player.Transform.Position.Z < 0f);
        // The margin of five pixels keeps rounding or a slight camera move from passing as
        // steering.
        Assert.True(after > before + 5f, $"the ball went from x {before} to {after} on screen");
    }

    [Theory]
    [InlineData(Key.D, -1)]
    [InlineData(Key.Right, -1)]
    [InlineData(Key.A, 1)]
    [InlineData(Key.Left, 1)]
    public void Keys_steer_like_a_steady_drag_with_the_same_sensitivity(Key key, int sign)
    {
        var f = PlayFixture.Create(PlayFixture.Straight(60, -8, 7), 60);
        f.Host.PressKeyAt(f.Host.Frames + 1, Key.Space);
        f.Host.Step();
        Assert.Equal(PlayerState.Live, f.Player.PlayerState);
        float z0 = f.Player.Transform.Position.Z;
        // The key goes down on the first of the 30 frames and up on the frame after them, so it is
        // held for 30 frames, the half second used in the expected value.
        f.Host.At(f.Host.Frames + 1, s => s.SetKey(key, true));
        f.Host.Advance(30);
        f.Host.At(f.Host.Frames + 1, s => s.SetKey(key, false));
        f.Host.Step();
        // Half a second of the keyboard's drag speed, through the 140-unit rule at the default 1.5.
        float expected = sign * PlayerController.KeyboardDragSpeed * 0.5f / 140f * 1.5f;
        Assert.Equal(expected, f.Player.Transform.Position.Z - z0, 2);
    }

    [Fact]
    public void A_touch_on_the_pause_button_does_not_start_the_run()
    {
        var f = PlayFixture.Create(PlayFixture.Straight(20), 20);
        var button = f.Scene.Hud.btnPause!.GetComponent<UIRect>()!.ScreenRect;
        // The press lands on the centre of the button's rectangle and is let go one frame later;
        // three frames take in both events.
        f.Host.PressPointerAt(f.Host.Frames + 1, new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2));
        f.Host.ReleasePointerAt(f.Host.Frames + 2);
        f.Host.Advance(3);
        Assert.Equal(PlayerState.Prepare, f.Player.PlayerState);
        Assert.Single(f.Dialogs.Pauses);
        Assert.Equal(0, f.Sound.SongStarts);
    }

    [Fact]
    public void At_a_checkpoint_the_ball_waits_for_the_revive_effect_before_a_touch_starts_it()
    {
        // Node 40 of 80 is where the progress value of 0.5 comes from.
        var f = PlayFixture.Create(PlayFixture.Straight(80), 80, before: p => { p.Run.checkPoint = 0; p.Run.currNode = 40; });
        Assert.False(f.Player.skinRoot!.GameObject.ActiveSelf);
        Assert.Equal(0.5f, f.Scene.Hud.ProgressValue, 4);

        // This touch comes while the effect still runs and must be ignored. It is released so that
        // the later touch counts as a new press.
        f.Touch();
        f.Release();
        Assert.Equal(PlayerState.Prepare, f.Player.PlayerState);

        // The effect reports its end through a static flag, so the test polls it for up to five
        // seconds, then gives the scene two frames to show the skin.
        Assert.True(f.Host.RunUntil(() => ParticleSystemReverse.isDone, 5.0));
        f.Host.Advance(2);
        Assert.True(f.Player.skinRoot.GameObject.ActiveSelf);
        f.Touch();
        Assert.Equal(PlayerState.Live, f.Player.PlayerState);
        Assert.Equal(30f, f.Sound.LastTime); // the song resumes where the checkpoint was passed
    }

    [Fact]
    public void The_first_touch_starts_the_song_after_the_lead_in_and_hides_the_hint()
    {
        var f = PlayFixture.Create(PlayFixture.Straight(30), 30);
        // The expected delay is read before the touch, so nothing the start of the run does to
        // these fields can alter it.
        float delay = f.Player.actiondelay + f.Player.delayTime;
        f.Touch();
        Assert.Equal(1, f.Sound.SongStarts);
        Assert.Equal(delay, f.Sound.LastDelay, 5);
        f.Host.RunFor(0.6);
        Assert.False(f.Scene.Hud.tutorial!.GameObject.ActiveSelf);
    }
}
