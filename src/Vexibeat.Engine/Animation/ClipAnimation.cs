using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on its object tree, on the game clock: the scaled frame time times
/// <see cref="Speed"/>, so a clip timed in rows stays on the beat the song clock keeps. Events passed in a
/// frame go to every <see cref="IAnimationEventReceiver"/> on the object, in time order, each exactly once per
/// pass through the clip (a long frame that crosses several loops fires each loop's events). Switching the
/// object off or destroying it stops the clip, so a pooled copy never fires an event late.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly List<IAnimationEventReceiver> _receivers = new();
    // Bound targets of the playing clip's tracks, in track order (null: path not found).
    private readonly List<Transform?> _targets = new();
    private AnimationClip? _current;
    private bool _playing;
    // Bumped by every Play and Stop: events of a frame stop going out once a receiver restarted or stopped the clip.
    private int _generation;

    /// <summary>Play rate: 1 is the clip's own time, 2 twice as fast. Read each frame.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Time into the current clip (seconds of clip time).</summary>
    public float Time { get; private set; }

    /// <summary>The clip played last, playing or not.</summary>
    public AnimationClip? Clip => _current;

    public bool IsPlaying => _playing && _current is not null;

    public bool IsPlayingClip(string name) => IsPlaying && _current!.Name == name;

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;

    public AnimationClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Starts <paramref name="name"/> from its beginning; false (and a warning) when the object has no such clip.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Log.Warning($"ClipAnimation on '{Name}': no clip named '{name}'");
            return false;
        }
        Bind(clip);
        _generation++;
        Time = 0f;
        _playing = true;
        Apply(0f);
        FireEvents(float.NegativeInfinity, 0f, _generation);
        return true;
    }

    /// <summary>Stops and puts the tree back in the pose of the clip's start.</summary>
    public void Stop()
    {
        _playing = false;
        _generation++;
        Time = 0f;
        if (_current is not null) Apply(0f);
    }

    /// <summary>Poses the tree as the current clip is at <paramref name="time"/>, without playing or firing events.</summary>
    public void Sample(float time)
    {
        if (_current is null) return;
        Apply(time);
    }

    protected override void Update() => Advance(Engine.Time.DeltaTime * Speed);

    protected override void OnDisable()
    {
        _playing = false;
        _generation++;
    }

    /// <summary>Moves the clip on by <paramref name="clipSeconds"/> of clip time (the frame's update does this).</summary>
    public void Advance(float clipSeconds)
    {
        if (!_playing || _current is null || !(clipSeconds > 0f)) return;
        var clip = _current;
        int generation = _generation;
        float from = Time;
        float to = from + clipSeconds;
        if (clip.Wrap == ClipWrap.Loop)
        {
            // Every loop crossed fires its own events.
            while (to >= clip.Length)
            {
                if (!FireEvents(from, clip.Length, generation)) return;
                to -= clip.Length;
                from = 0f;
                if (!FireEvents(float.NegativeInfinity, 0f, generation)) return;
            }
            Time = to;
            Apply(to);
            FireEvents(from, to, generation);
            return;
        }
        if (to >= clip.Length)
        {
            Time = clip.Length;
            Apply(clip.Length);
            if (clip.Wrap == ClipWrap.Once) _playing = false;
            FireEvents(from, clip.Length, generation);
            return;
        }
        Time = to;
        Apply(to);
        FireEvents(from, to, generation);
    }

    private void Bind(AnimationClip clip)
    {
        _current = clip;
        _targets.Clear();
        foreach (var track in clip.Tracks) _targets.Add(Resolve(track.Path));
        _receivers.Clear();
        // By index: a foreach over the interface boxes its enumerator, and clips are bound every time a hazard plays.
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IAnimationEventReceiver r) _receivers.Add(r);
    }

    private Transform? Resolve(string path)
    {
        if (path.Length == 0) return Transform;
        var t = Transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null)
            {
                Log.Warning($"ClipAnimation on '{Name}': the clip's path '{path}' names no child");
                return null;
            }
        }
        return t;
    }

    private void Apply(float time)
    {
        var clip = _current!;
        for (int i = 0; i < clip.Tracks.Count && i < _targets.Count; i++)
        {
            var target = _targets[i];
            if (target is null || !target.IsAlive) continue;
            var track = clip.Tracks[i];
            Vector3 v = track.Evaluate(time);
            switch (track.Property)
            {
                case ClipProperty.LocalPosition: target.LocalPosition = v; break;
                case ClipProperty.LocalEulerAngles: target.LocalEulerAngles = v; break;
                case ClipProperty.LocalScale: target.LocalScale = v; break;
            }
        }
    }

    // Events with from < time <= to (an event at 0 fires when the clip starts: from = -inf). False once a
    // receiver restarted or stopped the clip or switched the object off: the rest of the frame's events are dropped.
    private bool FireEvents(float from, float to, int generation)
    {
        var clip = _current!;
        var events = clip.Events;
        for (int k = 0; k < events.Count; k++)
        {
            var e = events[k];
            if (e.Time <= from) continue;
            if (e.Time > to) break;
            for (int i = 0; i < _receivers.Count; i++)
            {
                try { _receivers[i].OnAnimationEvent(e); }
                catch (Exception ex) { Log.Exception(ex, $"animation event '{e.FunctionName}' on '{Name}'"); }
                if (generation != _generation || !IsActiveAndEnabled) return false;
            }
        }
        return true;
    }
}
