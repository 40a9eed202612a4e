using Vexibeat.Engine;

namespace Zorvek.QBL01.Map;

/// <summary>
/// An arrow's own copies of the lit materials its template shares, and the glow each had, so one arrow's
/// light can fade in and out without lighting every other arrow, and a pooled arrow goes back to exactly
/// its resting glow. The copies are made on first use because templates fill the list after the
/// component is added.
/// </summary>
internal sealed class LitMaterials
{
    private Material[]? _own;
    private Color[] _rest = Array.Empty<Color>();

    /// <summary>This item's copies of <paramref name="shared"/> (made once; later calls return them).</summary>
    public Material[] Own(Material[] shared)
    {
        if (_own is not null) return _own;
        _own = shared.Select(m => m.Clone()).ToArray();
        _rest = _own.Select(m => m.Emission).ToArray();
        return _own;
    }

    /// <summary>The glow material <paramref name="index"/> had before any lighting.</summary>
    public Color RestEmission(int index) => _rest[index];

    /// <summary>Puts every copy back to its resting glow.</summary>
    public void Restore()
    {
        if (_own is null) return;
        for (int i = 0; i < _own.Length; i++) _own[i].Emission = _rest[i];
    }
}
