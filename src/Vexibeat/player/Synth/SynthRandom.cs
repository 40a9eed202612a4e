namespace Vexibeat.Player.Synth;

/// <summary>
/// A small seeded generator (SplitMix64). The synthesizer must give the same song for the same recipe on
/// every run and every .NET version, which the framework's generator does not promise.
/// </summary>
internal struct SynthRandom
{
    private ulong _state;

    public SynthRandom(ulong seed) { _state = seed; }

    /// <summary>A generator for one named part of the song, independent of how much the others drew.</summary>
    public static SynthRandom For(ulong seed, string part, int index = 0)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in part) { h ^= c; h *= 1099511628211UL; }
        h ^= (ulong)index * 0x9E3779B97F4A7C15UL;
        return new SynthRandom(seed ^ h);
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => (float)(NextDouble() * 2 - 1);

    /// <summary>Uniform in [0, n).</summary>
    public int Next(int n) => n <= 1 ? 0 : (int)(NextULong() % (ulong)n);

    public bool Chance(double p) => NextDouble() < p;
}
