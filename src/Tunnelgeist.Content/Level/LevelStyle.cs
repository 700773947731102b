using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// The materials a level is built in, one per <see cref="Surface"/>: the tunnel as the player knows it
/// (<see cref="Normal"/>: soot-dark brick, wet concrete, black water, rust) or as the ghost dimension
/// turns it inside out (<see cref="Ghost"/>: red-black, the water like blood, the walls glowing faintly
/// from within).
/// </summary>
public sealed class LevelStyle
{
    private readonly Dictionary<Surface, Material> _materials;

    private LevelStyle(string name, bool ghost, Dictionary<Surface, Material> materials)
    {
        Name = name;
        IsGhost = ghost;
        _materials = materials;
    }

    public string Name { get; }

    /// <summary>The ghost dimension's look: walls dissolve and debris floats.</summary>
    public bool IsGhost { get; }

    /// <summary>A fresh set of the tunnel's own materials.</summary>
    public static LevelStyle Normal()
    {
        var m = new Dictionary<Surface, Material>
        {
            [Surface.Brick] = Lit("brick", LevelTextures.Brick, new Color(1f, 0.95f, 0.9f)),
            [Surface.Walkway] = Lit("wet concrete", LevelTextures.Concrete, new Color(0.86f, 0.88f, 0.86f)),
            [Surface.Kerb] = Lit("kerb", LevelTextures.Concrete, new Color(0.62f, 0.63f, 0.6f)),
            [Surface.Bed] = Lit("channel bed", LevelTextures.Concrete, new Color(0.38f, 0.44f, 0.36f)),
            [Surface.Water] = Lit("black water", LevelTextures.Water, new Color(0.8f, 0.9f, 0.95f), gloss: 1f),
            [Surface.Concrete] = Lit("concrete", LevelTextures.Concrete, new Color(0.8f, 0.8f, 0.78f)),
            [Surface.Rust] = Lit("rusted iron", LevelTextures.Rust, Color.White),
            [Surface.Metal] = Lit("painted steel", LevelTextures.PaintedMetal, Color.White),
            [Surface.Wood] = Lit("old wood", LevelTextures.Wood, Color.White),
            [Surface.Rubble] = Lit("rubble", LevelTextures.Rubble, Color.White),
            [Surface.Candle] = new Material(Shader.Unlit, "candle wax") { Color = new Color(0.75f, 0.68f, 0.55f), Emission = new Color(0.12f, 0.08f, 0.03f) },
        };
        return new LevelStyle("normal", ghost: false, m);
    }

    /// <summary>A fresh set of the ghost dimension's materials.</summary>
    public static LevelStyle Ghost()
    {
        var glow = new Color(0.2f, 0.025f, 0.02f);
        var m = new Dictionary<Surface, Material>
        {
            [Surface.Brick] = Lit("ghost brick", LevelTextures.Brick, new Color(0.62f, 0.16f, 0.14f), emission: glow),
            [Surface.Walkway] = Lit("ghost floor", LevelTextures.Concrete, new Color(0.36f, 0.12f, 0.12f), emission: new Color(0.12f, 0.015f, 0.012f)),
            [Surface.Kerb] = Lit("ghost kerb", LevelTextures.Concrete, new Color(0.25f, 0.07f, 0.07f), emission: new Color(0.1f, 0.012f, 0.01f)),
            [Surface.Bed] = Lit("ghost bed", LevelTextures.Concrete, new Color(0.2f, 0.03f, 0.03f)),
            [Surface.Water] = Lit("blood water", LevelTextures.Water, new Color(1f, 0.2f, 0.18f), gloss: 1f, emission: new Color(0.05f, 0f, 0f)),
            [Surface.Concrete] = Lit("ghost concrete", LevelTextures.Concrete, new Color(0.4f, 0.1f, 0.1f), emission: glow),
            [Surface.Rust] = Lit("ghost iron", LevelTextures.Rust, new Color(0.6f, 0.25f, 0.2f)),
            [Surface.Metal] = Lit("ghost steel", LevelTextures.PaintedMetal, new Color(0.4f, 0.15f, 0.15f)),
            [Surface.Wood] = Lit("ghost wood", LevelTextures.Wood, new Color(0.5f, 0.2f, 0.18f)),
            [Surface.Rubble] = Lit("ghost rubble", LevelTextures.Rubble, new Color(0.55f, 0.18f, 0.16f), emission: glow),
            [Surface.Candle] = new Material(Shader.Unlit, "ghost wax") { Color = new Color(0.5f, 0.1f, 0.08f), Emission = new Color(0.2f, 0.02f, 0.01f) },
        };
        return new LevelStyle("ghost", ghost: true, m);
    }

    public Material Material(Surface surface) => _materials[surface];

    private static Material Lit(string name, Lazy<Texture> texture, Color color, float gloss = 0f, Color? emission = null)
    {
        var m = new Material(Shader.Lit, name) { Texture = texture.Value, Color = color, Emission = emission ?? Color.Black };
        if (gloss > 0f)
        {
            m.SetFloat("gloss", gloss);
        }

        return m;
    }
}

/// <summary>
/// The level's textures, drawn once for the whole run and shared by every scene that uses them (they are
/// only read once drawn).
/// </summary>
public static class LevelTextures
{
    public static readonly Lazy<Texture> Brick = new(() => ProceduralTextures.Brick());
    public static readonly Lazy<Texture> Concrete = new(() => ProceduralTextures.Concrete());
    public static readonly Lazy<Texture> Rust = new(() => ProceduralTextures.Rust());
    public static readonly Lazy<Texture> PaintedMetal = new(() => ProceduralTextures.PaintedMetal());
    public static readonly Lazy<Texture> Wood = new(() => ProceduralTextures.Wood());
    public static readonly Lazy<Texture> Rubble = new(() => ProceduralTextures.Rubble());
    public static readonly Lazy<Texture> Water = new(() => ProceduralTextures.Water());
    public static readonly Lazy<Texture> Plaster = new(() => ProceduralTextures.Plaster());
}
