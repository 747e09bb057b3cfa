namespace CityDrive.Engine;

/// <summary>A material: a shader name and named float, colour and texture properties (_Color, _TintColor, _Blend, ...).</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, object?> _textures = new();

    public Material(string name, string shader = "Standard") { this.name = name; this.shader = shader; _colors["_Color"] = Color.white; }

    /// <summary>A copy with the same properties (a renderer's own material).</summary>
    public Material(Material source)
    {
        name = source.name; shader = source.shader; renderQueue = source.renderQueue;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    public string name;
    /// <summary>Which of the backend's shaders draws it: "Standard", "Unlit", "Transparent", "Additive", "Sky", "Water", ...</summary>
    public string shader;
    public int renderQueue = 2000;
    public int version { get; private set; }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture2D? mainTexture { get => GetTexture("_MainTex") as Texture2D; set => SetTexture("_MainTex", value); }
    public Color emission { get => GetColor("_EmissionColor"); set => SetColor("_EmissionColor", value); }

    public bool HasProperty(string n) => _floats.ContainsKey(n) || _colors.ContainsKey(n) || _textures.ContainsKey(n);
    public float GetFloat(string n) => _floats.TryGetValue(n, out var v) ? v : 0f;
    public void SetFloat(string n, float v) { _floats[n] = v; version++; }
    public Color GetColor(string n) => _colors.TryGetValue(n, out var v) ? v : Color.black;
    public void SetColor(string n, Color c) { _colors[n] = c; version++; }
    /// <summary>A <see cref="Texture2D"/>, a <see cref="RenderTexture"/> or a cube map.</summary>
    public object? GetTexture(string n) => _textures.TryGetValue(n, out var v) ? v : null;
    public void SetTexture(string n, object? t) { _textures[n] = t; version++; }

    public override string ToString() => name;
}
