using System.Runtime.CompilerServices;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// The gun shop's surfaces, drawn in code once per running game: faded striped wallpaper, a dark
/// wooden dado, a floor of honey-coloured boards, a pressed-tin ceiling, the catalogue poster with the
/// four things the shop sells and their prices, and the painted sign over the shelf.
/// </summary>
public sealed class GunshopTextures
{
    private static readonly ConditionalWeakTable<Runtime, GunshopTextures> Sets = new();

    private GunshopTextures()
    {
        Wallpaper = WallpaperTexture();
        Dado = DadoTexture();
        Floor = FloorTexture();
        Ceiling = CeilingTexture();
        Poster = PosterTexture();
        Sign = SignTexture();
        DoorSign = DoorSignTexture();
    }

    /// <summary>Wine and ochre stripes gone soft with age, with damp stains; one tile is 1 × 1 unit.</summary>
    public Texture Wallpaper { get; }

    /// <summary>Upright dark boards under a rail; one tile is 1 unit wide and the dado's height.</summary>
    public Texture Dado { get; }

    /// <summary>Boards of varnished pine, worn pale down the middle; one tile is 2 × 2 units.</summary>
    public Texture Floor { get; }

    /// <summary>Pressed tin squares, yellowed by lamp smoke; one tile is 1 × 1 unit.</summary>
    public Texture Ceiling { get; }

    /// <summary>The catalogue poster: its heading, each item with its picture, name and price in orbs.</summary>
    public Texture Poster { get; }

    /// <summary>The sign over the shelf, in cream letters on dark green.</summary>
    public Texture Sign { get; }

    /// <summary>The little board over the back door: the way to the tunnel, pointing down.</summary>
    public Texture DoorSign { get; }

    /// <summary>The set of the game running <paramref name="scene"/>.</summary>
    public static GunshopTextures For(Scene scene) => Sets.GetValue(scene.Runtime, _ => new GunshopTextures());

    private static Texture WallpaperTexture() =>
        Texture.Generate("gunshop wallpaper", 128, 128, (x, y) =>
        {
            // Broad wine stripes with a thin gold line either side, on ochre.
            int band = x % 32;
            var ochre = new Color(0.5f, 0.4f, 0.26f);
            var wine = new Color(0.34f, 0.13f, 0.1f);
            var gold = new Color(0.62f, 0.5f, 0.3f);
            var c = band < 14 ? wine : band is 15 or 30 ? gold : ochre;

            // A small diamond printed in the ochre stripes.
            int dx = Math.Abs(band - 22), dy = Math.Abs((y % 16) - 8);
            if (band > 16 && dx + dy < 4)
            {
                c = Color.Lerp(c, wine, 0.45f);
            }

            float stain = MathF.Max(0f, Noise.Perlin(x * 0.03f, y * 0.05f) - 0.55f) * 1.6f;
            float grain = Noise.Perlin(x * 0.5f, y * 0.5f);
            return Color.Lerp(c, new Color(0.3f, 0.22f, 0.12f), stain) * (0.9f + (0.12f * grain));
        });

    private static Texture DadoTexture() =>
        Texture.Generate("gunshop dado", 128, 128, (x, y) =>
        {
            // Four boards a tile with dark joints, a moulded rail along the top.
            if (y < 10)
            {
                float rail = y is 2 or 7 ? 0.6f : 1f;
                return new Color(0.3f, 0.17f, 0.09f) * rail;
            }

            int board = x / 32;
            if (x % 32 < 2)
            {
                return new Color(0.08f, 0.05f, 0.03f);
            }

            float grain = MathF.Sin((y * 0.21f) + (Noise.Perlin((x * 0.08f) + (board * 5f), y * 0.02f) * 7f));
            float tone = 0.85f + (0.15f * Noise.Perlin(board * 2.3f, 0.7f));
            return new Color(0.32f, 0.18f, 0.09f) * (tone * (0.9f + (0.1f * grain)));
        });

    private static Texture FloorTexture() =>
        Texture.Generate("gunshop floor", 256, 256, (x, y) =>
        {
            // Eight boards across a tile, each in lengths that end at staggered joints.
            int board = x / 32;
            int offset = (board * 97) % 256;
            int along = (y + offset) % 256;
            bool joint = x % 32 < 1 || along < 1;
            if (joint)
            {
                return new Color(0.12f, 0.07f, 0.04f);
            }

            float rings = MathF.Sin((x * 0.35f) + (Noise.Perlin(x * 0.05f, (y * 0.015f) + board) * 9f));
            float tone = 0.8f + (0.22f * Noise.Perlin((board * 3.7f) + ((y + offset) / 256 * 1.3f), 0.2f));
            float wear = MathF.Max(0f, Noise.Perlin(x * 0.02f, y * 0.02f) - 0.5f);
            var wood = new Color(0.5f, 0.32f, 0.16f) * (tone * (0.9f + (0.1f * rings)));
            return Color.Lerp(wood, new Color(0.6f, 0.46f, 0.3f), wear);
        });

    private static Texture CeilingTexture() =>
        Texture.Generate("gunshop ceiling", 64, 64, (x, y) =>
        {
            // Each square is a raised panel with a round boss in its middle.
            int px = x % 32, py = y % 32;
            float edge = Math.Min(Math.Min(px, 31 - px), Math.Min(py, 31 - py));
            float r = MathF.Sqrt(((px - 15.5f) * (px - 15.5f)) + ((py - 15.5f) * (py - 15.5f)));
            float shade = edge < 2 ? 0.6f : edge < 4 ? 1.1f : r < 5 ? 1.15f : r < 7 ? 0.8f : 0.95f;
            float smoke = 0.85f + (0.15f * Noise.Perlin(x * 0.1f, y * 0.1f));
            return new Color(0.62f, 0.56f, 0.42f) * (shade * smoke);
        });

    private static Texture PosterTexture()
    {
        const int w = 256, h = 384;
        var page = new Raster(w, h, new Color(0.86f, 0.79f, 0.62f));
        var ink = new Color(0.16f, 0.1f, 0.07f);
        var red = new Color(0.56f, 0.12f, 0.08f);
        var cream = new Color(0.93f, 0.87f, 0.7f);

        page.Fill(10, 10, w - 20, 58, red);
        page.Text("CATALOGUE", 24, 22, 4, cream);
        page.Text("PAY IN ORBS", 62, 74, 2, ink);

        (string Name, string Price)[] rows = [("TENNIS RACKET", "1"), ("EMF READER", "5"), ("SPIRIT BOX", "20"), ("FLASHLIGHT", "100")];
        for (int i = 0; i < rows.Length; i++)
        {
            int top = 98 + (i * 64);
            page.Fill(18, top + 62, w - 36, 2, ink * 1.6f);
            page.Fill(18, top + 4, 56, 54, new Color(0.78f, 0.7f, 0.52f));
            Picture(page, i, 46, top + 31, ink, red);
            page.Text(rows[i].Name, 84, top + 10, 2, ink);
            page.Disc(92, top + 42, 7, new Color(0.35f, 0.55f, 0.6f));
            page.Disc(90, top + 40, 2, cream);
            page.Text(rows[i].Price, 106, top + 32, 3, red);
        }

        // Under the last row's rule (at 352) with room to spare.
        page.Text("NO REFUNDS", 68, h - 24, 2, ink);
        page.Age(3f);
        return page.ToTexture("gunshop catalogue poster");
    }

    // A small picture of each item, centred on (cx, cy).
    private static void Picture(Raster page, int item, int cx, int cy, Color ink, Color red)
    {
        switch (item)
        {
            case 0:
                // The racket: an oval head with strings, a handle down and to the right.
                page.Ring(cx - 4, cy - 6, 15, 19, 3, ink);
                for (int s = -12; s <= 12; s += 4)
                {
                    page.Fill(cx - 4 + s, cy - 22, 1, 32, ink * 2f);
                    page.Fill(cx - 18, cy - 6 + s, 28, 1, ink * 2f);
                }

                page.Fill(cx - 6, cy + 12, 4, 14, ink);
                break;
            case 1:
                // The EMF reader: a dark body with its five lights.
                page.Fill(cx - 12, cy - 22, 24, 44, ink);
                Color[] lights = [new(0.2f, 0.7f, 0.2f), new(0.6f, 0.75f, 0.1f), new(0.9f, 0.75f, 0.1f), new(0.9f, 0.45f, 0.1f), new(0.85f, 0.15f, 0.1f)];
                for (int l = 0; l < 5; l++)
                {
                    page.Fill(cx - 10 + (l * 4), cy - 18, 3, 5, lights[l]);
                }

                page.Fill(cx - 8, cy - 4, 16, 12, new Color(0.7f, 0.6f, 0.15f));
                break;
            case 2:
                // The spirit box: a radio with its grille, dial and aerial.
                page.Fill(cx - 20, cy - 8, 40, 26, ink);
                for (int g = 0; g < 4; g++)
                {
                    page.Fill(cx - 16, cy - 4 + (g * 5), 16, 2, new Color(0.5f, 0.45f, 0.35f));
                }

                page.Fill(cx + 4, cy - 3, 12, 6, new Color(0.9f, 0.6f, 0.2f));
                for (int a = 0; a < 18; a++)
                {
                    page.Fill(cx + 14 + (a / 3), cy - 9 - a, 2, 1, ink);
                }

                break;
            default:
                // The flashlight: a long body, a wide head and its beam.
                page.Fill(cx - 20, cy - 4, 26, 9, ink);
                page.Fill(cx + 6, cy - 8, 8, 17, ink);
                page.Fill(cx + 14, cy - 6, 2, 13, new Color(0.95f, 0.9f, 0.6f));
                page.Fill(cx - 10, cy - 6, 4, 2, red);
                break;
        }
    }

    private static Texture SignTexture()
    {
        var sign = new Raster(384, 64, new Color(0.07f, 0.16f, 0.11f));
        var cream = new Color(1f, 0.95f, 0.74f);
        sign.Fill(4, 4, 376, 3, cream * 0.8f);
        sign.Fill(4, 57, 376, 3, cream * 0.8f);
        sign.Text("GUNS & GHOST GEAR", 39, 22, 3, cream);
        sign.Age(1.5f);
        return sign.ToTexture("gunshop sign");
    }

    private static Texture DoorSignTexture()
    {
        var sign = new Raster(128, 32, new Color(0.2f, 0.11f, 0.06f));
        var cream = new Color(0.9f, 0.82f, 0.6f);
        sign.Text("TUNNEL", 10, 9, 2, cream);
        for (int i = 0; i < 6; i++)
        {
            sign.Fill(100 + i, 8 + i, 12 - (2 * i), 2, cream);
        }

        sign.Fill(104, 4, 4, 6, cream);
        sign.Age(2f);
        return sign.ToTexture("gunshop door sign");
    }

    /// <summary>A picture to paint into: rectangles, discs, rings and lettering, then age spots.</summary>
    private sealed class Raster(int width, int height, Color paper)
    {
        private readonly Color[] _pixels = Enumerable.Repeat(paper, width * height).ToArray();

        public void Fill(int x, int y, int w, int h, Color color)
        {
            for (int j = Math.Max(0, y); j < Math.Min(height, y + h); j++)
            {
                for (int i = Math.Max(0, x); i < Math.Min(width, x + w); i++)
                {
                    _pixels[(j * width) + i] = color;
                }
            }
        }

        public void Disc(int cx, int cy, int r, Color color)
        {
            for (int j = -r; j <= r; j++)
            {
                for (int i = -r; i <= r; i++)
                {
                    if ((i * i) + (j * j) <= r * r)
                    {
                        Fill(cx + i, cy + j, 1, 1, color);
                    }
                }
            }
        }

        /// <summary>An upright oval ring of half-width <paramref name="rx"/> and half-height <paramref name="ry"/>.</summary>
        public void Ring(int cx, int cy, int rx, int ry, int thickness, Color color)
        {
            for (int j = -ry - thickness; j <= ry + thickness; j++)
            {
                for (int i = -rx - thickness; i <= rx + thickness; i++)
                {
                    float outer = ((i * i) / (float)((rx + thickness) * (rx + thickness))) + ((j * j) / (float)((ry + thickness) * (ry + thickness)));
                    float inner = ((i * i) / (float)(rx * rx)) + ((j * j) / (float)(ry * ry));
                    if (outer <= 1f && inner >= 1f)
                    {
                        Fill(cx + i, cy + j, 1, 1, color);
                    }
                }
            }
        }

        /// <summary>Capital letters and digits, each cell of the 5 × 7 glyphs <paramref name="scale"/> pixels square, left to right from (x, y).</summary>
        public void Text(string text, int x, int y, int scale, Color color)
        {
            foreach (char ch in text)
            {
                if (Lettering.Glyphs.TryGetValue(ch, out var rows))
                {
                    for (int row = 0; row < rows.Length; row++)
                    {
                        for (int col = 0; col < 5; col++)
                        {
                            if (rows[row][col] == '#')
                            {
                                Fill(x + (col * scale), y + (row * scale), scale, scale, color);
                            }
                        }
                    }
                }

                x += 6 * scale;
            }
        }

        /// <summary>Darkens the edges and scatters foxing spots, more with a larger <paramref name="amount"/>.</summary>
        public void Age(float amount)
        {
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    float edge = Math.Min(Math.Min(x, width - 1 - x), Math.Min(y, height - 1 - y)) / (float)Math.Min(width, height);
                    float dark = MathF.Max(0f, 0.12f - edge) * amount;
                    float spots = MathF.Max(0f, Noise.Perlin(x * 0.07f, y * 0.07f) - 0.68f) * amount * 0.6f;
                    float grain = Noise.Perlin(x * 0.8f, y * 0.8f) - 0.5f;
                    int i = (y * width) + x;
                    _pixels[i] = _pixels[i] * (1f - dark - spots + (0.06f * grain));
                }
            }
        }

        public Texture ToTexture(string name) => Texture.Generate(name, width, height, (x, y) => _pixels[(y * width) + x]);
    }

    /// <summary>Block capitals and digits five cells wide and seven high, as a sign painter would letter them.</summary>
    private static class Lettering
    {
        public static readonly Dictionary<char, string[]> Glyphs = new()
        {
            ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
            ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
            ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
            ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
            ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
            ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
            ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####"],
            ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
            ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
            ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
            ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
            ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
            ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
            ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
            ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
            ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
            ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
            ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
            ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
            ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
            ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
            ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
            ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
            ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
            ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
            ['&'] = [".##..", "#..#.", "#.#..", ".#...", "#.#.#", "#..#.", ".##.#"],
        };
    }
}
