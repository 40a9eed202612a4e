namespace Vexibeat.Engine;

/// <summary>
/// Runs every live tween once per frame, after the routines and before the late updates, in creation order
/// (so of two tweens on one property the later one wins). Tweens made during the pass, in a callback,
/// first run in the next frame's pass. Killing is safe at any time: a killed tween is skipped and dropped
/// from the list after the pass. Nothing here allocates per frame.
/// </summary>
public sealed class TweenRunner
{
    /// <summary>Seed of the random that shapes shakes; every world starts from it, so runs repeat exactly.</summary>
    public const int DefaultShakeSeed = 0x5EED;

    private readonly List<Tween> _tweens = new();
    private bool _updating;
    private bool _holes;

    /// <summary>The ease of new tweeners (sequences, punches and shakes start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Shapes shakes made without a seed of their own.</summary>
    internal Random ShakeRandom { get; private set; } = new(DefaultShakeSeed);

    /// <summary>Starts the shakes' random sequence again from <paramref name="seed"/>.</summary>
    public void SeedShakes(int seed) => ShakeRandom = new Random(seed);

    /// <summary>Live tweens run by the runner itself (tweens inside sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (IsOwned(_tweens[i])) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void Update(float scaledDt, float unscaledDt)
    {
        int count = _tweens.Count; // tweens added by callbacks wait for the next frame
        _updating = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!IsOwned(tween)) { _holes = true; continue; }
                try
                {
                    tween.Advance(tween._unscaled ? unscaledDt : scaledDt);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "tween");
                    tween.MarkKilled(silently: true);
                }
                if (tween.Killed) _holes = true;
            }
        }
        finally
        {
            _updating = false;
        }
        if (_holes) Compact();
    }

    /// <summary>Kills every tween (completing each first when <paramref name="complete"/>); tweens made by their callbacks live on.</summary>
    public void KillAll(bool complete)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (IsOwned(tween)) Guard(tween, complete ? TweenCall.KillComplete : TweenCall.Kill);
        }
        Dropped();
    }

    public void PauseAll()
    {
        for (int i = 0; i < _tweens.Count; i++) if (IsOwned(_tweens[i])) _tweens[i].Pause();
    }

    public void PlayAll()
    {
        for (int i = 0; i < _tweens.Count; i++) if (IsOwned(_tweens[i])) _tweens[i].Play();
    }

    /// <summary>Applies <paramref name="call"/> to the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    internal int ForMatching(object targetOrId, TweenCall call)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!IsOwned(tween) || !Matches(tween, targetOrId)) continue;
            n++;
            if (call != TweenCall.None) Guard(tween, call);
        }
        if (call is TweenCall.Kill or TweenCall.KillComplete or TweenCall.Complete) Dropped();
        return n;
    }

    private static bool Matches(Tween tween, object key)
        => ReferenceEquals(tween._target, key) || (tween._id is { } id && (ReferenceEquals(id, key) || id.Equals(key)));

    private static bool IsOwned(Tween tween) => !tween.Killed && tween._parent is null;

    private static void Guard(Tween tween, TweenCall call)
    {
        try
        {
            switch (call)
            {
                case TweenCall.Kill: tween.Kill(); break;
                case TweenCall.KillComplete: tween.Kill(complete: true); break;
                case TweenCall.Complete: tween.Complete(); break;
                case TweenCall.Pause: tween.Pause(); break;
                case TweenCall.Play: tween.Play(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween");
            tween.MarkKilled(silently: true);
        }
    }

    private void Dropped()
    {
        _holes = true;
        if (!_updating) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var tween = _tweens[r];
            if (!IsOwned(tween)) continue;
            _tweens[w++] = tween;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        _holes = false;
    }
}

internal enum TweenCall { None, Kill, KillComplete, Complete, Pause, Play }
