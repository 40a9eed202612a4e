/*
 * Builds the short particle bursts of a run, plus the looping spark stream that follows the ball.
 * A builder is handed a GameObject, attaches a ParticleSystem to it through Add, which sets the
 * shared defaults, and then overrides what its own look needs. Second layers sit on child objects
 * parented to the given one, so they belong to the same effect. Nothing is remembered between
 * calls, and each call adds new components or children, so run a builder once per object.
 */
using Vexibeat.Engine;

namespace Vexibeat.Player;

/// <summary>The one-shot effects of play, built in code from small particle systems.</summary>
public static class PlayEffects
{
    public static readonly Color Gold = Color.FromHex("#FFD447");
    public static readonly Color Cyan = Color.FromHex("#5EF2FF");
    public static readonly Color Magenta = Color.FromHex("#FF4FD8");
    public static readonly Color Ember = Color.FromHex("#FF6A3D");

    /// <summary>
    /// Created once at class initialisation, so repeated reads return the same template. The lambda
    /// is held by the template and builds the effect on whatever GameObject is passed to it.
    /// </summary>
    public static GameObjectTemplate BallHitGroundTemplate { get; } = new("FX_BallHitGround", go => BallHitGround(go));
    public static GameObjectTemplate HitArrowTemplate { get; } = new("FX_HitArrow", go => HitArrow(go));

    /// <summary>A flat ring of dust where the ball lands.</summary>
    public static void BallHitGround(GameObject go)
    {
        var ps = Add(go, Cyan, additive: true);
        ps.Shape = ParticleEmitShape.Circle;
        ps.ShapeRadius = 0.22f;
        ps.StartSpeed = new ParticleRange(1.2f, 2.2f);
        ps.StartLifetime = new ParticleRange(0.3f, 0.5f);
        ps.StartSize = new ParticleRange(0.1f, 0.18f);
        // The pair reads from birth to death, not from low to high: a particle born at 0.1 shrinks
        // to about 0.03, one born at 0.18 to about 0.054.
        ps.SizeOverLifetime = new ParticleRange(1f, 0.3f);
        ps.Drag = 3f;
        ps.Bursts.Add(new ParticleBurst(0f, 16));
    }

    /// <summary>A spray of gold where a star is taken.</summary>
    public static void StarActive(GameObject go)
    {
        var ps = Add(go, Gold, additive: true);
        // Shape is not set for this layer, so the spray keeps the ParticleSystem's own default
        // shape; only the ring below asks for a circle.
        ps.ShapeRadius = 0.2f;
        ps.StartSpeed = new ParticleRange(2f, 4.5f);
        ps.StartLifetime = new ParticleRange(0.5f, 0.9f);
        ps.StartSize = new ParticleRange(0.12f, 0.24f);
        ps.SizeOverLifetime = new ParticleRange(1f, 0.2f);
        ps.GravityModifier = 0.35f;
        ps.Drag = 1.5f;
        ps.Bursts.Add(new ParticleBurst(0f, 28));
        // The ring needs its own object because its shape, speed and burst differ from the
        // spray's, and one system holds one set of them.
        var ring = Add(new GameObject("Ring", go.Transform), Color.White, additive: true);
        ring.Shape = ParticleEmitShape.Circle;
        ring.ShapeRadius = 0.3f;
        // A single number in place of a range gives all 20 particles the same speed, and the
        // lifetime and size are fixed too, so they spread as one even ring.
        ring.StartSpeed = 3.5f;
        ring.StartLifetime = 0.35f;
        ring.StartSize = 0.14f;
        ring.Drag = 4f;
        ring.Bursts.Add(new ParticleBurst(0f, 20));
    }

    /// <summary>The burst that sends the ball off at the start of a run.</summary>
    public static void StartBall(GameObject go)
    {
        var ps = Add(go, Cyan, additive: true);
        ps.Shape = ParticleEmitShape.Hemisphere;
        ps.ShapeRadius = 0.4f;
        ps.StartSpeed = new ParticleRange(2f, 5f);
        ps.StartLifetime = new ParticleRange(0.6f, 1.1f);
        ps.StartSize = new ParticleRange(0.1f, 0.22f);
        ps.SizeOverLifetime = new ParticleRange(1f, 0f);
        ps.GravityModifier = 0.6f;
        ps.Drag = 1f;
        ps.Bursts.Add(new ParticleBurst(0f, 42));
        // A flat, faster-starting magenta ring under the cyan dome. Its fixed 0.5 s lifetime ends
        // before the shortest-lived dome particle at 0.6 s, so the dome lingers alone.
        var sparks = Add(new GameObject("Sparks", go.Transform), Magenta, additive: true);
        sparks.Shape = ParticleEmitShape.Circle;
        sparks.ShapeRadius = 0.5f;
        sparks.StartSpeed = new ParticleRange(3f, 4f);
        sparks.StartLifetime = 0.5f;
        sparks.StartSize = 0.12f;
        sparks.Drag = 3f;
        sparks.Bursts.Add(new ParticleBurst(0f, 24));
    }

    /// <summary>The ball breaking on a barrier: chips that fall.</summary>
    public static void PlayerHitObstacle(GameObject go)
    {
        var ps = Add(go, Ember, additive: false);
        // Chips are drawn as solid boxes without additive blending, so they look like debris and
        // not light; the strong gravity below makes them drop.
        ps.RenderMode = ParticleRenderMode.Mesh;
        ps.Mesh = Mesh.Primitive(PrimitiveType.Box);
        ps.ShapeRadius = 0.2f;
        ps.StartSpeed = new ParticleRange(3f, 6f);
        ps.StartLifetime = new ParticleRange(0.8f, 1.2f);
        ps.StartSize = new ParticleRange(0.07f, 0.16f);
        ps.GravityModifier = 1.6f;
        ps.ColorOverLifetime = ParticleGradient.FadeOut(Color.White);
        ps.Bursts.Add(new ParticleBurst(0f, 22));
        var flash = Add(new GameObject("Flash", go.Transform), Color.White, additive: true);
        flash.Shape = ParticleEmitShape.Point;
        // With no speed and a point shape, the one particle stays put and swells from 0.4 to 1.2
        // times its size, about 0.64 to 1.92, while it fades.
        flash.StartSpeed = 0f;
        flash.StartLifetime = 0.25f;
        flash.StartSize = 1.6f;
        flash.SizeOverLifetime = new ParticleRange(0.4f, 1.2f);
        flash.Bursts.Add(new ParticleBurst(0f, 1));
    }

    /// <summary>
    /// The revive: sparks that, played backwards by <see cref="ParticleSystemReverse"/>, fly together into
    /// the ball. They live longer than the reverse start time, so every one is still out when playback starts.
    /// </summary>
    public static void PlayerRevice(GameObject go)
    {
        // Both layers are children here, and the root carries just the component that drives them.
        var sparks = Add(new GameObject("Sparks", go.Transform), Cyan, additive: true);
        sparks.ShapeRadius = 0.1f;
        sparks.StartSpeed = new ParticleRange(1.5f, 3f);
        sparks.StartLifetime = 2.6f;
        sparks.StartSize = new ParticleRange(0.1f, 0.2f);
        sparks.Bursts.Add(new ParticleBurst(0f, 48));
        var ring = Add(new GameObject("Ring", go.Transform), Magenta, additive: true);
        ring.Shape = ParticleEmitShape.Circle;
        ring.ShapeRadius = 0.2f;
        ring.StartSpeed = 2.2f;
        ring.StartLifetime = 2.6f;
        ring.StartSize = 0.16f;
        ring.Bursts.Add(new ParticleBurst(0f, 28));
        // Neither system may start by itself, because the reverse playback decides when they show.
        // The seed is held fixed so that simulating again for an earlier moment gives the same
        // particles; with a fresh seed they would jump about instead of retracing their paths.
        foreach (var ps in new[] { sparks, ring })
        {
            ps.PlayOnAwake = false;
            ps.UseAutoRandomSeed = false;
        }
        // Added last, when both child systems exist and are fully set up for it to work on.
        go.AddComponent<ParticleSystemReverse>();
    }

    /// <summary>A ring of light where the ball enters (or leaves) a side gate.</summary>
    public static void PortalSide(GameObject go, Color color)
    {
        var ps = Add(go, color, additive: true);
        ps.Shape = ParticleEmitShape.Circle;
        ps.ShapeRadius = 0.45f;
        ps.StartSpeed = new ParticleRange(0.5f, 1.5f);
        ps.StartLifetime = new ParticleRange(0.4f, 0.7f);
        ps.StartSize = new ParticleRange(0.12f, 0.2f);
        ps.SizeOverLifetime = new ParticleRange(1f, 0f);
        ps.Bursts.Add(new ParticleBurst(0f, 30));
    }

    /// <summary>A small flash where an arrow is hit.</summary>
    public static void HitArrow(GameObject go)
    {
        var ps = Add(go, Gold, additive: true);
        ps.ShapeRadius = 0.15f;
        ps.StartSpeed = new ParticleRange(1f, 2.5f);
        ps.StartLifetime = new ParticleRange(0.25f, 0.45f);
        ps.StartSize = new ParticleRange(0.1f, 0.16f);
        ps.Drag = 2f;
        ps.Bursts.Add(new ParticleBurst(0f, 12));
    }

    /// <summary>The stream of sparks the ball leaves while it rolls; the beat's power scales it.</summary>
    public static ParticleSystem Emitter(GameObject go, Color color)
    {
        var ps = Add(go, color, additive: true);
        // Unlike the bursts, this keeps emitting, so it has to be stopped or removed by its owner;
        // the system is returned so the caller can adjust it during play.
        ps.Looping = true;
        ps.Duration = 1f;
        ps.Shape = ParticleEmitShape.Sphere;
        ps.ShapeRadius = 0.15f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartSpeed = new ParticleRange(0.2f, 0.7f);
        ps.StartLifetime = new ParticleRange(0.3f, 0.55f);
        ps.StartSize = new ParticleRange(0.06f, 0.12f);
        ps.SizeOverLifetime = new ParticleRange(1f, 0f);
        // At 28 sparks a second, each living 0.3 to 0.55 s, roughly 12 are visible at once.
        ps.RateOverTime = 28f;
        return ps;
    }

    /// <summary>
    /// Attaches a ParticleSystem with the defaults the effects share. Callers set their own values
    /// afterwards, so anything assigned here can be overridden.
    /// </summary>
    private static ParticleSystem Add(GameObject go, Color color, bool additive)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartColor = color;
        // White leaves the start colour's hue as it is, so just the fade shows.
        ps.ColorOverLifetime = ParticleGradient.FadeOut(Color.White);
        ps.Additive = additive;
        // Particles already emitted stay where they are in the world when the object moves on.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Duration = 0.5f;
        return ps;
    }
}
