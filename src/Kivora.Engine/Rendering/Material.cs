using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering;

/// <summary>
/// Named float and colour properties read by the back end's shaders: "Sprite" (plain), "Fill" (draws the
/// sprite's bottom part up to "_Cutoff"), "Gradient" (vertical gradient "_ColorTop", "_ColorMid", "_ColorBot"),
/// "Additive" (glows).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();

    public Material(string shader = "Sprite", string name = null)
    {
        Shader = shader ?? "Sprite";
        Name = name ?? Shader;
    }

    public Material(Material other) : this(other.Shader, other.Name)
    {
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        MainTexture = other.MainTexture;
        Color = other.Color;
    }

    public string Name { get; set; }
    public string Shader { get; set; }
    public Texture MainTexture { get; set; }
    public Color Color { get; set; } = Color.White;

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public bool HasProperty(string property) => _floats.ContainsKey(property) || _colors.ContainsKey(property);
    public void SetColor(string property, Color value) => _colors[property] = value;
    public Color GetColor(string property) => _colors.TryGetValue(property, out var v) ? v : Color.White;

    public override string ToString() => Name;
}
