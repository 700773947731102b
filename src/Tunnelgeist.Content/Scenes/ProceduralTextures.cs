/*
 * Draws square pictures pixel by pixel from noise and simple grid arithmetic. Each method works
 * out its grid, if it has one, then hands Texture.Generate a function from a pixel's x and y to
 * its colour. Low noise factors give broad patches and high ones fine grain, since a factor of
 * 0.03 spreads one noise cell over about 33 pixels. The methods share no state, and their patterns
 * depend only on size and the pixel's place. The factors count pixels, so another size shows more
 * or fewer patches, not the same picture scaled.
 */
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>Pictures drawn in code: brick, worn concrete, rusted iron, painted steel, old wood, wet rubble, black water, the shop's warm plaster and glazed tiles.</summary>
public static class ProceduralTextures
{
    /// <summary>Old brick in a running bond, darkened with soot and noise.</summary>
    public static Texture Brick(int size = 256)
    {
        // An even number of rows keeps the bond going where the picture repeats, as a shifted row
        // then meets an unshifted one. Size must be at least 8, or brickH becomes 0 and the
        // divisions below fail. At 256 a brick is 64 by 32 with 2 pixels of mortar.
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

            // A number that is the same all over one brick, so its tone is even. In row 1 at x 40,
            // with 64 pixel bricks, shifted is 72, the column 1 and the number 31 + 17 = 48.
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

    /// <summary>Iron eaten by rust: orange-brown flakes over dark metal, streaked downward.</summary>
    public static Texture Rust(int size = 128)
    {
        return Texture.Generate("rust", size, size, (x, y) =>
        {
            float blotch = Noise.Perlin(x * 0.09f, y * 0.09f);
            float flake = Noise.Perlin(x * 0.45f, y * 0.45f);
            // The low factor along y stretches the noise into streaks about 3 pixels wide and 33
            // long.
            float streak = Noise.Perlin(x * 0.35f, y * 0.03f);
            // With streak at 0.5, a blotch of 0.35 or less stays bare iron and 0.7 gives 0.77
            // rust. The clamp keeps the blend between the two colours.
            float rust = Math.Clamp(((blotch - 0.35f) * 2.2f) + ((streak - 0.5f) * 0.8f), 0f, 1f);
            var iron = new Color(0.22f, 0.21f, 0.2f);
            var orange = new Color(0.46f, 0.24f, 0.11f);
            return Color.Lerp(iron, orange, rust) * (0.8f + (0.3f * flake));
        });
    }

    /// <summary>Steel painted a dull green long ago, chipped to the grey metal and dirtied at the bottom.</summary>
    public static Texture PaintedMetal(int size = 128)
    {
        return Texture.Generate("painted metal", size, size, (x, y) =>
        {
            float chip = Noise.Perlin(x * 0.15f, y * 0.15f);
            float fine = Noise.Perlin(x * 0.7f, y * 0.7f);
            // The cast matters: whole-number division would give 0 on every row. Squared below,
            // the dirt takes 0.075 off halfway along y and nearly 0.3 at the end.
            float dirt = y / (float)size;
            var paint = new Color(0.25f, 0.33f, 0.27f);
            var steel = new Color(0.36f, 0.36f, 0.37f);
            // A hard choice and not a blend, so the chips have sharp edges.
            var c = chip > 0.68f ? steel : paint;
            return c * (0.95f - (0.3f * dirt * dirt) + (0.1f * fine));
        });
    }

    /// <summary>Old planks with grain and dark joints.</summary>
    public static Texture Wood(int size = 128)
    {
        // Size must be at least 4 for a plank to have any width; at 128 each is 32 pixels with a 1
        // pixel joint.
        const int planks = 4;
        int plank = size / planks;
        return Texture.Generate("wood", size, size, (x, y) =>
        {
            int p = x / plank;
            bool joint = x % plank < Math.Max(1, size / 96);
            // The plank's number shifts the noise, so grain does not run on across a joint; knots
            // are shifted likewise.
            float grain = Noise.Perlin((x * 0.6f) + (p * 13f), y * 0.04f);
            float knot = Noise.Perlin(x * 0.1f, (y * 0.1f) + (p * 7f));
            float tone = 0.8f + (0.2f * Noise.Perlin(p * 0.9f, 0.3f));
            if (joint)
            {
                return new Color(0.09f, 0.06f, 0.04f);
            }

            // Only knot values above 0.6 darken the wood: 0.8 takes off 0.064 before the plank's
            // tone is applied.
            float v = (0.34f + (0.14f * grain) - (0.08f * MathF.Max(0f, knot - 0.6f) * 4f)) * tone;
            return new Color(v, v * 0.7f, v * 0.46f);
        });
    }

    /// <summary>Wet earth with broken brick and stone in it.</summary>
    public static Texture Rubble(int size = 128)
    {
        return Texture.Generate("rubble", size, size, (x, y) =>
        {
            float big = Noise.Perlin(x * 0.12f, y * 0.12f);
            float small = Noise.Perlin(x * 0.5f, y * 0.5f);
            // The offsets sample another part of the noise, so shards do not follow the earth's
            // own patches.
            float shard = Noise.Perlin((x * 0.25f) + 31f, (y * 0.25f) + 17f);
            if (shard > 0.7f)
            {
                float b = 0.3f + (0.15f * small);
                return new Color(b * 1.1f, b * 0.55f, b * 0.42f);
            }

            float v = 0.2f + (0.12f * big) + (0.08f * small);
            return new Color(v, v * 0.9f, v * 0.78f);
        });
    }

    /// <summary>Black water: faint slow ripples that catch a light.</summary>
    public static Texture Water(int size = 128)
    {
        return Texture.Generate("water", size, size, (x, y) =>
        {
            // The higher factor along y makes the ripples longer across, about 12 pixels by 5.
            float ripple = Noise.Perlin(x * 0.08f, y * 0.2f);
            float fine = Noise.Perlin(x * 0.4f, y * 0.4f);
            float v = 0.07f + (0.06f * ripple) + (0.02f * fine);
            return new Color(v * 0.85f, v, v * 0.95f);
        });
    }

    /// <summary>Warm, stained plaster for the shop's walls.</summary>
    public static Texture Plaster(int size = 128)
    {
        return Texture.Generate("plaster", size, size, (x, y) =>
        {
            float n = Noise.Perlin(x * 0.05f, y * 0.05f);
            float fine = Noise.Perlin(x * 0.6f, y * 0.6f);
            // Noise up to 0.55 leaves no stain; 0.75 darkens the plaster by 0.24.
            float stain = MathF.Max(0f, Noise.Perlin(x * 0.02f, (y * 0.06f) + 5f) - 0.55f) * 1.2f;
            float v = 0.6f + (0.1f * n) + (0.04f * fine) - stain;
            return new Color(v, v * 0.86f, v * 0.68f);
        });
    }

    /// <summary>Square glazed tiles, four across, in pale grout, crazed and dirtied here and there.</summary>
    public static Texture Tiles(int size = 128)
    {
        const int across = 4;
        int tile = size / across;
        int grout = Math.Max(1, size / 64);
        return Texture.Generate("tiles", size, size, (x, y) =>
        {
            // Grout lies only on each tile's low x and low y sides, so repeated pictures meet in a
            // single joint and not a double one.
            if (x % tile < grout || y % tile < grout)
            {
                float g = 0.5f + (0.1f * Noise.Perlin(x * 0.3f, y * 0.3f));
                return new Color(g, g * 0.97f, g * 0.9f);
            }

            // Whole-number division gives one glaze per tile. The added 0.5 keeps the first tile
            // off the noise's grid points, where Perlin noise has no variation.
            float glaze = 0.85f + (0.08f * Noise.Perlin(((x / tile) * 5.3f) + 0.5f, ((y / tile) * 3.7f) + 0.5f));
            float dirt = MathF.Max(0f, Noise.Perlin(x * 0.04f, y * 0.04f) - 0.6f) * 1.5f;
            float v = glaze - dirt;
            return new Color(v, v, v);
        });
    }
}
