namespace Engine;

/// <summary>
/// How a surface looks: a colour, an optional texture and a bag of named numbers that drawing
/// code and effects can read (the cut-out picture's alpha cut, stencil modes and so on).
/// </summary>
public sealed class Material
{
    public string name = "Material";
    public Color color = Color.White;
    public Texture? texture;
    /// <summary>Multiply the mesh's vertex colours in (meshes without colours count as white).</summary>
    public bool useVertexColors = true;
    /// <summary>Drawn without the sun, ambient and fog (sky cards, effects).</summary>
    public bool unlit;
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();

    /// <summary>Bumped on every property change (lets a backend cache derived state).</summary>
    public int Version { get; private set; }

    public Material() { }

    public Material(Color color, string name = "Material")
    {
        this.color = color;
        this.name = name;
    }

    /// <summary>A copy with its own property bag.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        texture = source.texture;
        useVertexColors = source.useVertexColors;
        unlit = source.unlit;
        foreach (var kv in source._ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    public bool HasProperty(string property) => _ints.ContainsKey(property) || _floats.ContainsKey(property);

    public void SetInt(string property, int value) { _ints[property] = value; Version++; }
    public int GetInt(string property) => _ints.TryGetValue(property, out var v) ? v : _floats.TryGetValue(property, out var f) ? (int)f : 0;

    public void SetFloat(string property, float value) { _floats[property] = value; Version++; }
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : _ints.TryGetValue(property, out var i) ? i : 0f;

    public override string ToString() => name;
}
