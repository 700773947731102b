namespace Tunnelgeist.Engine.Rendering;

/// <summary>How a surface mixes with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Covers what is behind; drawn first and front to back.</summary>
    Opaque,

    /// <summary>Mixes by its alpha; drawn after the opaque ones, back to front, without writing depth.</summary>
    Transparent,

    /// <summary>Adds its colour (glows, beams, orbs); drawn with the transparent ones.</summary>
    Additive,
}

/// <summary>
/// How a surface looks: a shader found by name, a colour, an optional texture, an emission, a blend
/// mode, and named float properties that the shader reads as uniforms of the same names.
/// </summary>
public sealed class Material(Shader shader, string name = "material")
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public string Name { get; set; } = name;

    public Shader Shader { get; set; } = shader;

    /// <summary>The surface colour; its alpha matters to transparent materials.</summary>
    public Color Color { get; set; } = Color.White;

    public TextureAsset? Texture { get; set; }

    /// <summary>Light the surface gives off by itself, unaffected by lamps.</summary>
    public Color Emission { get; set; } = Color.Black;

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Draw both sides of each triangle.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The float properties set so far.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>A lit material of one colour.</summary>
    public static Material Lit(Color color, string name = "lit") => new(Shader.Lit, name) { Color = color };

    /// <summary>An unlit material of one colour.</summary>
    public static Material Unlit(Color color, string name = "unlit") => new(Shader.Unlit, name) { Color = color };

    public void SetFloat(string property, float value) => _floats[property] = value;

    /// <summary>The value of a float property, or 0 when it was never set.</summary>
    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    /// <summary>A separate copy, so that one object can change its look without changing others.</summary>
    public Material Clone()
    {
        var m = new Material(Shader, Name)
        {
            Color = Color,
            Texture = Texture,
            Emission = Emission,
            Blend = Blend,
            DoubleSided = DoubleSided,
        };
        foreach (var (k, v) in _floats)
        {
            m._floats[k] = v;
        }

        return m;
    }

    public override string ToString() => $"material {Name} ({Shader.Name})";
}
