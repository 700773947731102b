using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>Pictures drawn in code: brick, worn concrete, a rusty grate.</summary>
public static class ProceduralTextures
{
    /// <summary>Old brick in a running bond, darkened with soot and noise.</summary>
    public static Texture Brick(int size = 256)
    {
        const int rows = 8;
        int brickH = size / rows;
        int brickW = brickH * 2;
        int mortar = Math.Max(1, size / 128);
        return Texture.Generate("brick", size, size, (x, y) =>
        {
            int row = y / brickH;
            int shifted = x + (row % 2 == 0 ? 0 : brickW / 2);
            bool joint = y % brickH < mortar || shifted % brickW < mortar;
            float n = Noise.Perlin(x * 0.08f, y * 0.08f);
            float grain = Noise.Perlin(x * 0.6f, y * 0.6f);
            if (joint)
            {
                float m = 0.22f + (0.08f * grain);
                return new Color(m, m * 0.97f, m * 0.92f);
            }

            int brick = (row * 31) + (shifted / brickW * 17);
            float tone = 0.75f + (0.25f * Noise.Perlin(brick * 0.37f, 0.5f));
            float r = (0.42f + (0.12f * n)) * tone;
            return new Color(r, r * 0.52f, r * 0.40f) * (0.85f + (0.15f * grain));
        });
    }

    /// <summary>Damp concrete with stains.</summary>
    public static Texture Concrete(int size = 256)
    {
        return Texture.Generate("concrete", size, size, (x, y) =>
        {
            float n = Noise.Perlin(x * 0.03f, y * 0.03f);
            float fine = Noise.Perlin(x * 0.5f, y * 0.5f);
            float v = 0.30f + (0.18f * n) + (0.06f * fine);
            return new Color(v, v * 1.01f, v * 0.98f);
        });
    }
}
