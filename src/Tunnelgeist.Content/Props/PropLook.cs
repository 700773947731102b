using System.Runtime.CompilerServices;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Props;

/// <summary>
/// The tag and surfaces the props share: painted steel with rust, black iron, old wood, glass,
/// and a plain white material for meshes whose colours are in their vertices. The textures are drawn
/// once per running game and shared by every prop of every scene it loads.
/// </summary>
public sealed class PropLook
{
    /// <summary>The tag of everything a tap uses.</summary>
    public const string Clickable = "clickable";

    /// <summary>
    /// How far a thin part (a band, a plate, a label) stands off the surface it lies on: far enough that
    /// the depth buffer tells the two apart across a tunnel, where nearer they would flicker into one another.
    /// </summary>
    internal const float Proud = 0.006f;

    private static readonly ConditionalWeakTable<Runtime, PropLook> Looks = new();

    private PropLook()
    {
        DoorPaint = new Material(Shader.Lit, "door paint") { Texture = PaintedSteel("door paint", Color.FromHex("#4a5a4c"), 128, 256) };
        Iron = Material.Lit(Color.FromHex("#2a2826"), "black iron");
        Rust = new Material(Shader.Lit, "rusty iron") { Texture = RustyIron() };
        Wood = new Material(Shader.Lit, "old wood") { Texture = OldWood() };
        Glass = new Material(Shader.Lit, "glass") { Color = new Color(0.7f, 0.85f, 0.9f, 0.22f), Blend = BlendMode.Transparent };
        Painted = Material.Lit(Color.White, "vertex colours");
    }

    /// <summary>Green service paint over steel, streaked with rust and chipped at the edges.</summary>
    public Material DoorPaint { get; }

    /// <summary>Dark iron for bands, frames and fittings.</summary>
    public Material Iron { get; }

    /// <summary>Rust-brown pipe iron.</summary>
    public Material Rust { get; }

    /// <summary>Worn dark planks.</summary>
    public Material Wood { get; }

    /// <summary>Clear glass with a blue-green tint.</summary>
    public Material Glass { get; }

    /// <summary>White lit surface: the mesh's vertex colours give it its colours.</summary>
    public Material Painted { get; }

    /// <summary>The surfaces of the game running <paramref name="scene"/>.</summary>
    public static PropLook For(Scene scene) => Looks.GetValue(scene.Runtime, _ => new PropLook());

    /// <summary>Puts <paramref name="node"/> where taps reach it and tags it for use.</summary>
    public static void MakeClickable(SceneObject node)
    {
        node.Layer = Layers.Props;
        node.Tag = Clickable;
    }

    private static Texture PaintedSteel(string name, Color paint, int width, int height) =>
        Texture.Generate(name, width, height, (x, y) =>
        {
            float n = Noise.Perlin(x * 0.05f, y * 0.05f) - 0.5f;
            float grain = Noise.Perlin(x * 0.7f, y * 0.7f) - 0.5f;

            // Rust runs down in streaks from a few points and gathers along the bottom.
            float streak = MathF.Max(0f, Noise.Perlin(x * 0.21f, y * 0.012f) - 0.56f) * 3f;
            float bottom = MathF.Max(0f, (y / (float)height) - 0.82f) * 4f;
            float rust = Math.Clamp((streak * 0.8f) + bottom + (0.3f * n), 0f, 1f);

            // Chips show the grey primer, then the bare metal.
            float chip = Noise.Perlin((x * 0.13f) + 17f, (y * 0.13f) + 5f);
            var surface = chip > 0.74f ? new Color(0.42f, 0.41f, 0.39f) : paint * (0.9f + (0.15f * n));
            var rustColor = new Color(0.36f, 0.2f, 0.1f);
            return Color.Lerp(surface, rustColor, rust * 0.7f) * (0.95f + (0.2f * grain));
        });

    private static Texture RustyIron() =>
        Texture.Generate("rusty iron", 64, 64, (x, y) =>
        {
            float n = Noise.Perlin(x * 0.15f, y * 0.15f);
            float fine = Noise.Perlin(x * 0.9f, y * 0.9f);
            var iron = new Color(0.24f, 0.22f, 0.2f);
            var rust = new Color(0.42f, 0.23f, 0.11f);
            return Color.Lerp(iron, rust, Math.Clamp(0.5f + (1.6f * (n - 0.5f)), 0f, 1f)) * (0.85f + (0.15f * fine));
        });

    private static Texture OldWood() =>
        Texture.Generate("old wood", 128, 128, (x, y) =>
        {
            int plank = y / 32;
            bool gap = y % 32 < 1;
            float rings = MathF.Sin((x * 0.09f) + (Noise.Perlin(x * 0.02f, (y * 0.08f) + (plank * 9f)) * 6f));
            float tone = 0.8f + (0.2f * Noise.Perlin(plank * 3.1f, 0.3f));
            var wood = new Color(0.36f, 0.24f, 0.14f) * (tone * (0.88f + (0.12f * rings)));
            return gap ? new Color(0.08f, 0.06f, 0.04f) : wood;
        });
}
