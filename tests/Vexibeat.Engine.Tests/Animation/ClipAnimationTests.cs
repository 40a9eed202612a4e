/*
 * Tests how ClipAnimation plays a keyed clip: event times, eased poses, looping, cancelling and
 * restarting. Hammer builds the same small rig for each test, with an Ear beside the animation
 * that records what it hears. Tests that care about clock time run frames through a HeadlessHost,
 * while those about one oversized frame call Advance directly. The constructor resets the world
 * first, and xUnit constructs the class anew for each test.
 */
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Animation;

public sealed class ClipAnimationTests
{
    public ClipAnimationTests() { World.Reset(); Log.ToConsole = false; }

    private sealed class Ear : Behaviour, IAnimationEventReceiver
    {
        public readonly List<(string Name, int Value, double At)> Heard = new();
        public Action<AnimationEvent>? Then;
        public void OnAnimationEvent(AnimationEvent e)
        {
            Heard.Add((e.FunctionName, e.IntParameter, World.Current.Clock.ScaledTime));
            // Runs after the event is recorded, so an event whose handler restarts the clip still
            // counts as heard.
            Then?.Invoke(e);
        }
    }

    // A head that drops from y 2 to y 0 by time 1 and hits the floor there, then comes back up by 2.
    private static (ClipAnimation Anim, Transform Head, Ear Ear) Hammer(ClipWrap wrap = ClipWrap.Once)
    {
        var go = new GameObject("hammer");
        var head = new GameObject("Head", new GameObject("Arm", go.Transform).Transform).Transform;
        var clip = new AnimationClip("Take 001", 2f, wrap);
        // The path starts below the object that holds the ClipAnimation, so it names Arm and Head
        // but not the hammer itself.
        clip.Track("Arm/Head", ClipProperty.LocalPosition)
            .Key(0f, new Vector3(0f, 2f, 0f), Ease.InQuad)
            .Key(1f, Vector3.Zero)
            .Key(2f, new Vector3(0f, 2f, 0f));
        clip.AddEvent(1f, "HitFloor", 7);
        var anim = go.AddComponent<ClipAnimation>();
        anim.AddClip(clip);
        var ear = go.AddComponent<Ear>();
        return (anim, head, ear);
    }

    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(0.5f, 2.0)]
    [InlineData(4f, 0.25)]
    public void The_event_fires_once_at_its_key_time_divided_by_the_speed(float speed, double expectedAt)
    {
        var host = new HeadlessHost(0.01f);
        var (anim, head, ear) = Hammer();
        anim.Speed = speed;
        anim.Play("Take 001");
        Assert.Equal(2f, head.LocalPosition.Y, 4);
        // The run covers 4.5 clip seconds, more than twice the clip's 2, so an event that fired
        // again after the end would be caught.
        host.RunFor(4.5f / speed);
        var hit = Assert.Single(ear.Heard);
        Assert.Equal(("HitFloor", 7), (hit.Name, hit.Value));
        Assert.InRange(hit.At, expectedAt - 0.011, expectedAt + 0.011);
        Assert.False(anim.IsPlaying);
        Assert.Equal(2f, head.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_pose_follows_the_keys_and_their_eases_on_the_game_clock()
    {
        var host = new HeadlessHost(0.05f);
        var (anim, head, _) = Hammer();
        anim.Play("Take 001");
        host.RunFor(0.5f);
        // In-quad from 2 to 0: at half time a quarter of the way.
        Assert.Equal(1.5f, head.LocalPosition.Y, 2);
        Time.TimeScale = 0f;
        host.RunFor(1f);
        Assert.Equal(1.5f, head.LocalPosition.Y, 2);
    }

    [Fact]
    public void A_looping_clip_fires_every_loop_even_when_one_frame_spans_several()
    {
        var (anim, _, ear) = Hammer(ClipWrap.Loop);
        anim.Play("Take 001");
        // Five seconds of a 2-second loop pass the event at 1, 3 and 5; landing exactly on the
        // last one counts, and the clip then stands at 5 - 4 = 1.
        anim.Advance(5f);
        Assert.Equal(3, ear.Heard.Count);
        Assert.True(anim.IsPlaying);
        Assert.Equal(1f, anim.Time, 4);
    }

    [Fact]
    public void Switching_the_object_off_or_stopping_cancels_the_events_to_come_and_rewinds_the_pose()
    {
        var host = new HeadlessHost(0.02f);
        var (anim, head, ear) = Hammer();
        anim.Play("Take 001");
        host.RunFor(0.5f);
        anim.GameObject.SetActive(false);
        anim.GameObject.SetActive(true);
        host.RunFor(2f);
        Assert.Empty(ear.Heard);

        anim.Play("Take 001");
        host.RunFor(0.9f);
        // By 0.9 the eased head is down to about 0.38 (2 - 2 × 0.81), so y 2 below shows a rewind
        // and not a pose left standing.
        anim.Stop();
        Assert.Equal(2f, head.LocalPosition.Y, 4);
        host.RunFor(2f);
        Assert.Empty(ear.Heard);
    }

    [Fact]
    public void A_receiver_that_restarts_the_clip_drops_the_rest_of_that_frame()
    {
        var (anim, _, ear) = Hammer(ClipWrap.Loop);
        // The same 5-second step would deliver three events, but the restart inside the first one
        // abandons the other two and leaves the time at exactly 0.
        ear.Then = _ => anim.Play("Take 001");
        anim.Play("Take 001");
        anim.Advance(5f);
        Assert.Single(ear.Heard);
        Assert.Equal(0f, anim.Time);
    }

    [Fact]
    public void Playing_an_unknown_clip_warns_and_changes_nothing()
    {
        var warnings = new List<string>();
        Action<LogEntry> listen = e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        Log.MessageLogged += listen;
        var (anim, _, _) = Hammer();
        Assert.False(anim.Play("Take 002"));
        Assert.False(anim.IsPlaying);
        Log.MessageLogged -= listen;
        Assert.Contains(warnings, w => w.Contains("Take 002"));
    }
}
