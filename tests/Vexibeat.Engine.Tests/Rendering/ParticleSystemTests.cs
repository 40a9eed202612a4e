/*
 * Checks how particle systems emit, age, move and restart, by reading counts and particle
 * snapshots instead of drawn output. The constructor resets the world before each test, then
 * Emitter builds a configured system on its own object. Time moves in one of two ways: a
 * HeadlessHost steps whole frames, or Simulate takes one system straight to a given time without a
 * host. Results are then read through ParticleCount, the state flags or GetParticles.
 */
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    public ParticleSystemTests() => World.Reset();

    private static ParticleSystem Emitter(Action<ParticleSystem>? configure = null)
    {
        var go = new GameObject("Emitter");
        // The object is inactive while the component is added and configured, so settings such as
        // PlayOnAwake and the bursts are in place before activation can start playback.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        // Ten seconds outlasts the burst runs, so there ParticleCount equals the number ever
        // emitted unless a test sets a shorter life.
        ps.StartLifetime = 10f;
        ps.StartSpeed = 1f;
        configure?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    // A burst must fire once whatever the frame length is, and once more in every loop when looping.
    [Theory]
    [InlineData(1f / 60f, false, 2.5f, 5)]
    [InlineData(0.1f, false, 2.5f, 5)]
    [InlineData(0.3f, false, 2.5f, 5)]
    [InlineData(1f / 60f, true, 2.5f, 13)]
    [InlineData(0.25f, true, 2.5f, 13)]
    public void Bursts_fire_once_per_loop_whatever_the_frame_length(float frame, bool looping, float seconds, int expected)
    {
        // Looping for 2.5 s passes three loop starts (0, 1, 2) and two midpoints (0.5, 1.5): 3 * 3
        // + 2 * 2 = 13. The burst due at exactly 2.5 s is not yet counted. Without looping it is 3
        // + 2 = 5.
        var ps = Emitter(p => { p.Looping = looping; p.Duration = 1f; p.Bursts.Add(new ParticleBurst(0f, 3)); p.Bursts.Add(new ParticleBurst(0.5f, 2)); });
        var host = new HeadlessHost(frame);
        host.RunFor(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_one_shot_stops_emitting_after_its_duration_and_dies_with_its_last_particle()
    {
        var ps = Emitter(p => { p.Duration = 0.5f; p.RateOverTime = 20f; p.StartLifetime = 0.4f; });
        var host = new HeadlessHost();
        host.RunFor(0.45);
        Assert.True(ps.IsEmitting);
        Assert.InRange(ps.ParticleCount, 6, 9); // 20 per second, the oldest born 0.4 s ago have gone
        // Now at 0.65 s, past the 0.5 s duration. Particles born just before 0.5 s live until
        // about 0.9 s, so the effect is alive though it no longer emits.
        host.RunFor(0.2);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsEffectAlive());
        host.RunFor(0.5);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEffectAlive());
        Assert.True(ps.IsStopped);
    }

    // Playing an effect backwards simulates it from a restart to an ever earlier time: that only works if
    // the same seed gives the same particles.
    [Fact]
    public void Simulating_from_a_restart_with_a_fixed_seed_repeats_exactly()
    {
        var ps = Emitter(p => { p.PlayOnAwake = false; p.UseAutoRandomSeed = false; p.RandomSeed = 7; p.Bursts.Add(new ParticleBurst(0f, 20)); p.RateOverTime = 10; p.GravityModifier = 0.5f; });
        var first = new List<ParticleView>();
        var second = new List<ParticleView>();
        ps.Simulate(1.3f);
        ps.GetParticles(first);
        // Going to an earlier time in between leaves the system in another state, so the lists
        // match only if Simulate starts over instead of carrying on from 0.4 s.
        ps.Simulate(0.4f);
        ps.Simulate(1.3f);
        ps.GetParticles(second);
        Assert.Equal(30, first.Count); // the burst and one second of the rate
        Assert.Equal(first, second);
        Assert.True(ps.IsPaused);

        ps.UseAutoRandomSeed = true;
        ps.Simulate(1.3f);
        ps.GetParticles(second);
        Assert.NotEqual(first[0].Position, second[0].Position);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_ride_along()
    {
        var world = Emitter(p => { p.SimulationSpace = ParticleSimulationSpace.World; p.StartSpeed = 0f; p.Bursts.Add(new ParticleBurst(0f, 1)); });
        var local = Emitter(p => { p.SimulationSpace = ParticleSimulationSpace.Local; p.StartSpeed = 0f; p.Bursts.Add(new ParticleBurst(0f, 1)); });
        var host = new HeadlessHost();
        host.Step();
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        var views = new List<ParticleView>();
        world.GetParticles(views);
        Assert.Equal(Vector3.Zero, views[0].Position);
        // The list is reused, so index 0 is the local particle only because GetParticles replaces
        // the old contents. Positions come back in world space for both simulation spaces.
        local.GetParticles(views);
        Assert.Equal(new Vector3(5, 0, 0), views[0].Position);
    }

    [Fact]
    public void Gravity_colour_and_size_follow_the_particle_life()
    {
        var ps = Emitter(p =>
        {
            p.Shape = ParticleEmitShape.Point;
            p.StartSpeed = 0f;
            p.StartLifetime = 2f;
            p.StartSize = 0.4f;
            p.SizeOverLifetime = new ParticleRange(1f, 0f);
            p.StartColor = new Color(1f, 0.5f, 0f);
            p.ColorOverLifetime = ParticleGradient.FadeOut(Color.White);
            p.GravityModifier = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        ps.PlayOnAwake = false;
        ps.Simulate(1f, fixedTimeStep: false);
        var views = new List<ParticleView>();
        ps.GetParticles(views);
        var v = Assert.Single(views);
        // After 1 s the fall is half of g times 1 squared. That is also half of the 2 s life, so
        // size is 0.4 * 0.5 = 0.2 and alpha has faded to 0.5.
        Assert.Equal(-0.5f * ParticleSystem.GravityAcceleration, v.Position.Y, 3);
        Assert.Equal(0.2f, v.Size, 4);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), v.Color);
    }

    [Fact]
    public void A_frozen_game_clock_freezes_particles_unless_they_run_on_unscaled_time()
    {
        var scaled = Emitter(p => p.RateOverTime = 10f);
        var unscaled = Emitter(p => { p.RateOverTime = 10f; p.UseUnscaledTime = true; });
        var host = new HeadlessHost();
        Time.TimeScale = 0f;
        host.RunFor(1.05);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.InRange(unscaled.ParticleCount, 9, 11); // ten a second
    }

    [Fact]
    public void Systems_register_for_drawing_while_enabled_and_restart_when_shown_again()
    {
        var ps = Emitter(p => p.Bursts.Add(new ParticleBurst(0f, 4)));
        var host = new HeadlessHost();
        host.Step();
        Assert.Contains(ps, ParticleSystem.ActiveSystems);
        ps.GameObject.SetActive(false);
        Assert.DoesNotContain(ps, ParticleSystem.ActiveSystems);
        Assert.Equal(0, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        host.Step();
        // Four, not eight or zero: hiding dropped the old particles and showing played the burst
        // afresh.
        Assert.Equal(4, ps.ParticleCount);
    }
}
