using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// A small particle emitter: bursts and a steady rate, a lifetime, start speed, size and colour, colour and
/// size over the particle's life, gravity and drag, in the emitter's own space or the world. It runs on the
/// engine clock (scaled by default) once per frame, and the window host draws its particles as camera-facing
/// quads (or copies of a mesh) in one instanced call per system.
///
/// Runs are repeatable: with <see cref="UseAutoRandomSeed"/> off, the same <see cref="RandomSeed"/> and a
/// <see cref="Simulate"/> from a restart give the same particles every time, which is what playing an effect
/// backwards relies on.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Acceleration of a gravity modifier of 1, in units per second squared, downwards.</summary>
    public const float GravityAcceleration = 9.81f;

    /// <summary>Step length of <see cref="Simulate"/> with a fixed time step.</summary>
    public const float FixedSimulationStep = 0.02f;

    private const float MinimumDuration = 0.001f;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private float _time;
    private float _rateCarry;
    private uint _rng = 1;
    private int _plays;

    // ---- main settings ------------------------------------------------------------------------

    /// <summary>Seconds of one emission loop.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Start playing (from the beginning) whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public ParticleRange StartLifetime { get; set; } = 1f;
    public ParticleRange StartSpeed { get; set; } = 2f;
    /// <summary>Edge of the particle's quad at birth, in units (scaled by the emitter's scale).</summary>
    public ParticleRange StartSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the start colour from birth to death.</summary>
    public ParticleGradient ColorOverLifetime { get; set; } = ParticleGradient.None;
    /// <summary>Multiplies the start size: <see cref="ParticleRange.Min"/> at birth, <see cref="ParticleRange.Max"/> at death.</summary>
    public ParticleRange SizeOverLifetime { get; set; } = 1f;
    /// <summary>Times <see cref="GravityAcceleration"/>, pulling towards -y of the world.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Share of the speed lost per second (0: none).</summary>
    public float Drag { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public float SimulationSpeed { get; set; } = 1f;
    /// <summary>Keeps running when the game's time scale is 0 (effects on a pause screen).</summary>
    public bool UseUnscaledTime { get; set; }
    public int MaxParticles { get; set; } = 1000;

    // ---- emission and shape -------------------------------------------------------------------

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();
    public ParticleEmitShape Shape { get; set; } = ParticleEmitShape.Sphere;
    public float ShapeRadius { get; set; }
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>On: every fresh start picks its own seed (and keeps it in <see cref="RandomSeed"/>). Off: every fresh start uses <see cref="RandomSeed"/>.</summary>
    public bool UseAutoRandomSeed { get; set; } = true;
    public uint RandomSeed { get; set; } = 1;

    // ---- drawing ------------------------------------------------------------------------------

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>The mesh drawn per particle in <see cref="ParticleRenderMode.Mesh"/> (a unit box when unset).</summary>
    public Mesh? Mesh { get; set; }
    /// <summary>Colour, texture and emission of every particle (particles are always unlit).</summary>
    public Material Material { get; set; } = new("Particle") { Unlit = true };
    /// <summary>Adds light instead of covering what is behind (sparks, glows).</summary>
    public bool Additive { get; set; }
    public bool RendererEnabled { get; set; } = true;

    // ---- state --------------------------------------------------------------------------------

    /// <summary>Playing: particles move and, while <see cref="IsEmitting"/>, new ones are born.</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing;
    public bool IsEmitting => _playing && _emitting;
    /// <summary>Seconds since the emission (re)started.</summary>
    public float PlaybackTime => _time;
    public int ParticleCount => _count;

    /// <summary>Every enabled particle system of the current world (the host draws them).</summary>
    public static IReadOnlyList<ParticleSystem> ActiveSystems => Registry.Items;

    private static ParticleSystemRegistry Registry
    {
        get
        {
            var services = World.Current.Services;
            var r = services.Get<ParticleSystemRegistry>();
            if (r is null) services.Set(r = new ParticleSystemRegistry());
            return r;
        }
    }

    // ---- life cycle ---------------------------------------------------------------------------

    protected override void OnEnable()
    {
        Registry.Add(this);
        if (PlayOnAwake) { ClearOwn(); _playing = false; PlayOwn(); }
    }

    protected override void OnDisable()
    {
        Registry.Remove(this);
        // A hidden effect that is shown again starts from nothing.
        ClearOwn();
        _playing = false;
        _emitting = false;
        _paused = false;
    }

    protected override void Update()
    {
        if (_paused || !_playing) return;
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * SimulationSpeed;
        Advance(dt);
    }

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Starts (or resumes, when paused) emitting. A system that stopped emitting starts a fresh loop.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static s => s.PlayOwn());

    /// <summary>Stops emitting; the particles already out live on unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => ForEach(withChildren, s => s.StopOwn(clear));

    public void Pause(bool withChildren = true) => ForEach(withChildren, static s => { if (s._playing) s._paused = true; });

    /// <summary>Removes every particle (emission goes on if it was on).</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static s => s.ClearOwn());

    /// <summary>
    /// Runs the system forward by <paramref name="seconds"/> at once, from the beginning when
    /// <paramref name="restart"/> is set, in steps of <see cref="FixedSimulationStep"/> when
    /// <paramref name="fixedTimeStep"/> is set, and leaves it paused there.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
        => ForEach(withChildren, s => s.SimulateOwn(seconds, restart, fixedTimeStep));

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system is emitting.</summary>
    public void Emit(int count)
    {
        if (!_playing) { _playing = true; _emitting = false; }
        for (int i = 0; i < count; i++) Spawn(0f);
    }

    /// <summary>True while the system emits or still has particles (children included); <see cref="EngineObject.IsAlive"/> is about the component itself.</summary>
    public bool IsEffectAlive(bool withChildren = true)
    {
        if (IsEmitting || _count > 0) return true;
        if (!withChildren) return false;
        foreach (var s in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (!ReferenceEquals(s, this) && s.IsEffectAlive(false)) return true;
        return false;
    }

    /// <summary>Fills <paramref name="output"/> (cleared first) with the live particles as drawn; returns the count.</summary>
    public int GetParticles(List<ParticleView> output)
    {
        output.Clear();
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var m = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        float scale = local ? MaxScale(m) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Life > 0 ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            output.Add(new ParticleView(pos, p.Size * SizeOverLifetime.Lerp(t) * scale, p.Color * ColorOverLifetime.Evaluate(t)));
        }
        return _count;
    }

    // ---- simulation ---------------------------------------------------------------------------

    private void PlayOwn()
    {
        if (_paused) { _paused = false; if (_playing) return; }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        Reseed();
    }

    private void StopOwn(bool clear)
    {
        _emitting = false;
        if (clear) { ClearOwn(); _playing = false; _paused = false; }
        else if (_count == 0) _playing = false;
    }

    private void ClearOwn() => _count = 0;

    private void SimulateOwn(float seconds, bool restart, bool fixedTimeStep)
    {
        if (restart)
        {
            ClearOwn();
            _playing = false;
            _paused = false;
            PlayOwn();
        }
        else if (!_playing) PlayOwn();
        _paused = false;
        if (seconds > 0f && float.IsFinite(seconds))
        {
            if (fixedTimeStep)
            {
                int steps = (int)(seconds / FixedSimulationStep);
                for (int i = 0; i < steps; i++) Advance(FixedSimulationStep);
                float rest = seconds - steps * FixedSimulationStep;
                if (rest > 1e-6f) Advance(rest);
            }
            else Advance(seconds);
        }
        _paused = true;
    }

    private void Reseed()
    {
        // Auto seeds mix the object's id with a play counter: different per play, yet the same on every
        // headless run of the same scene.
        // The seed picked is kept, so switching the auto seed off replays the particles just seen.
        if (UseAutoRandomSeed) RandomSeed = (uint)InstanceId * 2654435761u ^ (uint)(++_plays) * 40503u;
        _rng = RandomSeed == 0 ? 0x9E3779B9u : RandomSeed;
    }

    /// <summary>Moves time on by <paramref name="dt"/>: ages and moves particles, then emits what falls into the step.</summary>
    internal void Advance(float dt)
    {
        if (!_playing || dt <= 0f || !float.IsFinite(dt)) return;
        var gravity = GravityVector();
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (_emitting)
        {
            float from = _time;
            _time += dt;
            EmitBetween(from, _time);
        }
        else _time += dt;

        if (!_emitting && _count == 0) _playing = false;
    }

    /// <summary>
    /// Emits what falls into [<paramref name="from"/>, <paramref name="to"/>) of the emission clock. Steps
    /// split time into half-open pieces, so a burst fires exactly once whatever the step lengths are.
    /// </summary>
    private void EmitBetween(float from, float to)
    {
        float duration = Math.Max(Duration, MinimumDuration);
        float e0 = Math.Max(0f, from - StartDelay), e1 = to - StartDelay;
        if (e1 <= e0) return;
        if (!Looping)
        {
            EmitSegment(e0, Math.Min(e1, duration), e1);
            if (e1 >= duration) _emitting = false;
            return;
        }
        while (e0 < e1)
        {
            float loopStart = MathF.Floor(e0 / duration) * duration;
            float segEnd = Math.Min(e1, loopStart + duration);
            if (segEnd <= e0) break;
            EmitSegment(e0 - loopStart, segEnd - loopStart, e1 - loopStart);
            e0 = segEnd;
        }
    }

    /// <summary>Emits the bursts and the rate share of [<paramref name="a"/>, <paramref name="b"/>) of one loop; <paramref name="now"/> is the step's end on the same clock.</summary>
    private void EmitSegment(float a, float b, float now)
    {
        if (b <= a) return;
        foreach (var burst in Bursts)
        {
            if (burst.Time < a || burst.Time >= b) continue;
            float age = Math.Max(0f, now - burst.Time);
            for (int i = 0; i < burst.Count; i++) Spawn(age);
        }
        if (RateOverTime > 0f)
        {
            _rateCarry += RateOverTime * (b - a);
            // A hair of slack: a rate times a run of float steps lands just short of whole numbers.
            int n = (int)(_rateCarry + 1e-4f);
            _rateCarry -= n;
            for (int i = 0; i < n; i++)
            {
                // Spread the births over the step so a steady stream does not come out in clumps.
                float born = a + (b - a) * (i + 0.5f) / n;
                Spawn(Math.Max(0f, now - born));
            }
        }
    }

    private void Spawn(float age)
    {
        if (_count >= Math.Max(0, MaxParticles)) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        float life = StartLifetime.Lerp(Next());
        if (age >= life) return;
        float speed = StartSpeed.Lerp(Next());
        float size = StartSize.Lerp(Next());
        var (pos, dir) = SampleShape();
        var velocity = dir * speed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var m = Transform.LocalToWorldMatrix;
            pos = Vector3.Transform(pos, m);
            var d = Vector3.TransformNormal(dir, m);
            velocity = (d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY) * speed;
            size *= MaxScale(m);
        }
        var gravity = GravityVector();
        ref var p = ref _particles[_count++];
        p.Position = pos + velocity * age + 0.5f * gravity * age * age;
        p.Velocity = velocity + gravity * age;
        p.Age = age;
        p.Life = life;
        p.Size = size;
        p.Color = StartColor;
    }

    private (Vector3 Position, Vector3 Direction) SampleShape()
    {
        switch (Shape)
        {
            case ParticleEmitShape.Point:
                return (Vector3.Zero, RandomDirection());
            case ParticleEmitShape.Hemisphere:
            {
                var d = RandomDirection();
                d.Y = MathF.Abs(d.Y);
                return (d * ShapeRadius * MathF.Cbrt(Next()), d);
            }
            case ParticleEmitShape.Cone:
            {
                float angle = Math.Clamp(ShapeAngle, 0f, 90f) * MathEx.Deg2Rad;
                float around = Next() * MathF.Tau;
                float spread = MathF.Acos(1f - Next() * (1f - MathF.Cos(angle)));
                var d = new Vector3(MathF.Sin(spread) * MathF.Cos(around), MathF.Cos(spread), MathF.Sin(spread) * MathF.Sin(around));
                float r = ShapeRadius * MathF.Sqrt(Next());
                return (new Vector3(r * MathF.Cos(around), 0f, r * MathF.Sin(around)), d);
            }
            case ParticleEmitShape.Circle:
            {
                float around = Next() * MathF.Tau;
                var d = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
                return (d * ShapeRadius, d);
            }
            default:
            {
                var d = RandomDirection();
                return (d * ShapeRadius * MathF.Cbrt(Next()), d);
            }
        }
    }

    private Vector3 RandomDirection()
    {
        float y = Next() * 2f - 1f;
        float around = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(r * MathF.Cos(around), y, r * MathF.Sin(around));
    }

    private Vector3 GravityVector()
    {
        if (GravityModifier == 0f) return Vector3.Zero;
        var g = new Vector3(0f, -GravityAcceleration * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.World) return g;
        // Local particles still fall towards the world's ground, whichever way the emitter is turned.
        return Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
    }

    /// <summary>0..1 from a xorshift generator: the same on every machine and runtime for the same seed.</summary>
    private float Next()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren) { action(this); return; }
        foreach (var s in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) action(s);
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public Color Color;
    }
}
