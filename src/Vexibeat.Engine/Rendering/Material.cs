namespace Vexibeat.Engine;

/// <summary>
/// How a surface looks: base colour (alpha blends), emission added on top (glow), an optional texture,
/// and whether it is lit. Materials may be shared; a renderer's <see cref="MeshRenderer.Material"/> can be
/// replaced by its own copy when one object must change colour alone.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") { Name = name; }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Color Emission { get; set; } = Color.Black;
    public Texture? Texture { get; set; }
    /// <summary>Unlit materials show their colour as is (glows, UI-like billboards).</summary>
    public bool Unlit { get; set; }
    /// <summary>Extra named float properties that tweens may animate.</summary>
    public Dictionary<string, float> Floats { get; } = new();
    /// <summary>Extra named colour properties.</summary>
    public Dictionary<string, Color> Colors { get; } = new();

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name) { Color = Color, Emission = Emission, Texture = Texture, Unlit = Unlit };
        foreach (var kv in Floats) m.Floats[kv.Key] = kv.Value;
        foreach (var kv in Colors) m.Colors[kv.Key] = kv.Value;
        return m;
    }

    public float GetFloat(string name) => Floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetFloat(string name, float value) => Floats[name] = value;
    public Color GetColor(string name) => name == "_Color" ? Color : name == "_EmissionColor" ? Emission : Colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetColor(string name, Color value)
    {
        if (name == "_Color") Color = value;
        else if (name == "_EmissionColor") Emission = value;
        else Colors[name] = value;
    }
}
