namespace Vexibeat.Engine;

/// <summary>The enabled particle systems of one world, kept as a world service so a fresh world starts empty.</summary>
internal sealed class ParticleSystemRegistry
{
    public readonly List<ParticleSystem> Items = new();

    public void Add(ParticleSystem s)
    {
        if (!Items.Contains(s)) Items.Add(s);
    }

    public void Remove(ParticleSystem s) => Items.Remove(s);
}
