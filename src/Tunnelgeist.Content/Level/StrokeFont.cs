/*
 * Lays text out as polylines on a unit grid, scales them to pixels and sets each pixel's alpha
 * from its distance to the nearest stroke. The glyph strings are parsed once into a static table,
 * which the code afterwards only reads. Layout places strokes by column and line while Measure
 * works out the box from character counts alone, so the two must keep using the same Advance and
 * LineHeight. Paint combines both, and its drips come from a hash, so the same text, size,
 * thickness and seed give the same drips.
 */
using System.Globalization;
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// Capital letters, digits and a few marks drawn as strokes on a grid three wide and five high (y down),
/// for words painted into the world: the sprayed shop sign, scrawls on the tunnel walls, the shop's
/// poster. <see cref="Paint"/> turns a line of text into a texture: sprayed paint with soft edges,
/// speckles and drips, or clean printed strokes.
/// </summary>
public static class StrokeFont
{
    /// <summary>
    /// Within a string, '|' separates strokes, spaces separate points and a comma separates x from
    /// y: 'T' becomes two strokes of two points each. Letters need upper-case keys because Layout
    /// upper-cases before the lookup. Points may slightly overrun the 3 by 5 cell, as the tail of
    /// 'Q' does at 3.2,5.3.
    /// </summary>
    private static readonly Dictionary<char, Vector2[][]> Glyphs = Parse(new Dictionary<char, string>
    {
        ['A'] = "0,5 0,1 1,0 2,0 3,1 3,5|0,3 3,3",
        ['B'] = "0,5 0,0 2,0 3,1 3,1.6 2,2.5 0,2.5|2,2.5 3,3.4 3,4 2,5 0,5",
        ['C'] = "3,0.4 2.4,0 1,0 0,1 0,4 1,5 2.4,5 3,4.6",
        ['D'] = "0,0 2,0 3,1 3,4 2,5 0,5 0,0",
        ['E'] = "3,0 0,0 0,5 3,5|0,2.5 2,2.5",
        ['F'] = "3,0 0,0 0,5|0,2.5 2,2.5",
        ['G'] = "3,0.6 2.4,0 1,0 0,1 0,4 1,5 3,5 3,3 1.8,3",
        ['H'] = "0,0 0,5|3,0 3,5|0,2.5 3,2.5",
        ['I'] = "0.6,0 2.4,0|1.5,0 1.5,5|0.6,5 2.4,5",
        ['J'] = "3,0 3,4 2,5 1,5 0,4",
        ['K'] = "0,0 0,5|3,0 0,3.2|1,2.3 3,5",
        ['L'] = "0,0 0,5 3,5",
        ['M'] = "0,5 0,0 1.5,2.6 3,0 3,5",
        ['N'] = "0,5 0,0 3,5 3,0",
        ['O'] = "1,0 2,0 3,1 3,4 2,5 1,5 0,4 0,1 1,0",
        ['P'] = "0,5 0,0 2,0 3,1 3,2 2,3 0,3",
        ['Q'] = "1,0 2,0 3,1 3,4 2,5 1,5 0,4 0,1 1,0|2,4 3.2,5.3",
        ['R'] = "0,5 0,0 2,0 3,1 3,2 2,3 0,3|1.5,3 3,5",
        ['S'] = "3,0.8 2.2,0 1,0 0,0.9 0,1.8 1,2.5 2,2.5 3,3.2 3,4.2 2,5 0.8,5 0,4.2",
        ['T'] = "0,0 3,0|1.5,0 1.5,5",
        ['U'] = "0,0 0,4 1,5 2,5 3,4 3,0",
        ['V'] = "0,0 1.5,5 3,0",
        ['W'] = "0,0 0.7,5 1.5,2.2 2.3,5 3,0",
        ['X'] = "0,0 3,5|3,0 0,5",
        ['Y'] = "0,0 1.5,2.5 3,0|1.5,2.5 1.5,5",
        ['Z'] = "0,0 3,0 0,5 3,5",
        ['0'] = "1,0 2,0 3,1 3,4 2,5 1,5 0,4 0,1 1,0|2.8,1.2 0.2,3.8",
        ['1'] = "0.5,1 1.5,0 1.5,5|0.5,5 2.5,5",
        ['2'] = "0,1 1,0 2,0 3,1 3,2 0,5 3,5",
        ['3'] = "0,0 3,0 1.5,2 2,2 3,3 3,4 2,5 1,5 0,4.2",
        ['4'] = "2.4,5 2.4,0 0,3.5 3,3.5",
        ['5'] = "3,0 0,0 0,2 2,2 3,3 3,4 2,5 0,5",
        ['6'] = "3,0 1,0 0,1 0,4 1,5 2,5 3,4 3,3 2,2 0,2",
        ['7'] = "0,0 3,0 1,5",
        ['8'] = "1,0 2,0 3,1 3,1.5 2,2.5 1,2.5 0,3.5 0,4 1,5 2,5 3,4 3,3.5 2,2.5|1,2.5 0,1.5 0,1 1,0",
        ['9'] = "3,3 1,3 0,2 0,1 1,0 2,0 3,1 3,4 2,5 0,5",
        ['>'] = "0,2.5 3,2.5|1.7,1.1 3,2.5 1.7,3.9",
        ['<'] = "3,2.5 0,2.5|1.3,1.1 0,2.5 1.3,3.9",
        ['-'] = "0.5,2.5 2.5,2.5",
        ['!'] = "1.5,0 1.5,3.4|1.5,4.6 1.5,5",
        ['?'] = "0,1 1,0 2,0 3,1 3,2 1.5,3 1.5,3.6|1.5,4.6 1.5,5",
        ['.'] = "1.4,4.7 1.6,5",
        [','] = "1.6,4.4 1.2,5.4",
        ['\''] = "1.5,0 1.5,1.2",
        [' '] = string.Empty,
    });

    /// <summary>Width of a letter and the gap after it, in grid units.</summary>
    public const float Advance = 4.2f;

    /// <summary>Height of a line in grid units.</summary>
    public const float LineHeight = 7.5f;

    /// <summary>The strokes of text as polylines in grid units, lines stacked downward.</summary>
    public static List<Vector2[]> Layout(string text)
    {
        var result = new List<Vector2[]>();
        var lines = text.Split('\n');
        for (int l = 0; l < lines.Length; l++)
        {
            for (int i = 0; i < lines[l].Length; i++)
            {
                char ch = char.ToUpperInvariant(lines[l][i]);
                if (!Glyphs.TryGetValue(ch, out var strokes))
                {
                    // A character outside the table stops the whole layout. That includes '\r',
                    // since only '\n' splits lines.
                    throw new ArgumentException($"The stroke font has no '{ch}'.", nameof(text));
                }

                // The offset follows the character's index, so a glyph without strokes still takes
                // up its column. The second character of the second line starts at (4.2, 7.5).
                var offset = new Vector2(i * Advance, l * LineHeight);
                foreach (var s in strokes)
                {
                    result.Add([.. s.Select(p => p + offset)]);
                }
            }
        }

        return result;
    }

    /// <summary>The size of text in grid units.</summary>
    public static Vector2 Measure(string text)
    {
        var lines = text.Split('\n');
        int longest = lines.Max(l => l.Length);
        // The last letter has no gap after it, so Advance minus the cell width of 3 comes off: two
        // letters measure 8.4 - 1.2 = 7.2 wide. Each further line adds 7.5 to the first line's
        // height of 5.
        return new Vector2((longest * Advance) - (Advance - 3f), ((lines.Length - 1) * LineHeight) + 5f);
    }

    /// <summary>
    /// Paints <paramref name="text"/> into a transparent texture <paramref name="width"/> × <paramref name="height"/>
    /// in <paramref name="color"/>. <paramref name="thickness"/> is the stroke's width in grid units;
    /// <paramref name="sprayed"/> gives soft edges, speckles and drips, otherwise the strokes are clean.
    /// </summary>
    public static Texture Paint(string name, string text, int width, int height, Color color, float thickness, bool sprayed, int seed = 1)
    {
        var strokes = Layout(text);
        var size = Measure(text);
        const float margin = 1.2f;
        // The tighter direction sets one scale for both, so letters keep their proportions. "GO"
        // measures 7.2 by 5, or 9.6 by 7.4 with margins; in 256 by 128 pixels the ratios are 26.7
        // and 17.3, so 17.3 wins. The margin also leaves room for soft edges and overrunning
        // points.
        float scale = MathF.Min(width / (size.X + (2f * margin)), height / (size.Y + (2f * margin)));
        var origin = new Vector2((width - (size.X * scale)) / 2f, (height - (size.Y * scale)) / 2f);
        var segments = new List<(Vector2 A, Vector2 B)>();
        foreach (var s in strokes)
        {
            if (s.Length == 1)
            {
                // A lone point has no pair for the loop below, so it becomes a zero-length
                // segment, which paints as a round dot.
                segments.Add((origin + (s[0] * scale), origin + (s[0] * scale)));
            }

            for (int i = 0; i + 1 < s.Length; i++)
            {
                segments.Add((origin + (s[i] * scale), origin + (s[i + 1] * scale)));
            }
        }

        float radius = thickness * scale / 2f;

        // Drips: from a few points along the strokes, a thin run of paint downward.
        var drips = new List<(Vector2 Top, float Length, float Width)>();
        if (sprayed)
        {
            int k = 0;
            foreach (var (a, b) in segments)
            {
                k++;
                // Different multipliers of k give separate values for whether a segment drips,
                // where and how far. The seed changes those three, but not the width, which
                // depends on k alone.
                float h = Hash(k * 7 + seed);
                if (h < 0.45f)
                {
                    var p = Vector2.Lerp(a, b, Hash((k * 13) + seed));
                    // Lengths run from 2 to 8 radii. The width is a half-width, 0.25 to 0.45
                    // radii, because it is compared with the distance from the drip's centre line.
                    drips.Add((p, radius * (2f + (6f * Hash((k * 17) + seed))), radius * (0.25f + (0.2f * Hash(k * 23)))));
                }
            }
        }

        var paint = color;
        return Texture.Generate(name, width, height, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = float.MaxValue;
            foreach (var (a, b) in segments)
            {
                d = MathF.Min(d, DistanceToSegment(p, a, b));
            }

            float alpha;
            if (sprayed)
            {
                float edge = radius * 0.55f;
                // Alpha falls from 1 at 0.45 radii to 0 at 1.55, passing one half at the stroke's
                // nominal edge. With a radius of 10 pixels the fade runs from 4.5 to 15.5.
                alpha = 1f - Math.Clamp((d - radius + edge) / (2f * edge), 0f, 1f);
                float speck = Noise.Perlin(x * 0.9f, y * 0.9f);
                if (d < radius * 2.4f && speck > 0.78f)
                {
                    // Taking the maximum here and for drips means overlapping paint never lightens
                    // what is already there.
                    alpha = MathF.Max(alpha, 0.55f * (1f - (d / (radius * 2.4f))));
                }

                foreach (var (top, length, w) in drips)
                {
                    if (p.Y >= top.Y && p.Y <= top.Y + length && MathF.Abs(p.X - top.X) < w)
                    {
                        float fade = 1f - ((p.Y - top.Y) / length);
                        alpha = MathF.Max(alpha, 0.9f * fade);
                    }
                }

                // Mottling comes last so that it affects edges, speckles and drips alike.
                alpha *= 0.75f + (0.25f * Noise.Perlin(x * 0.3f, y * 0.3f));
            }
            else
            {
                // A ramp one pixel wide smooths the edge: alpha is 1 at half a pixel inside the
                // radius, 0.5 on it and 0 at half a pixel outside.
                alpha = 1f - Math.Clamp(d - radius + 0.5f, 0f, 1f);
            }

            return paint with { A = paint.A * alpha };
        });
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping t measures past the ends to the nearest endpoint, which rounds stroke caps:
        // from (13,4) to the segment (0,0)-(10,0), t is cut from 1.3 to 1 and the distance is 5.
        // Near-zero lengths use a, avoiding division by zero.
        float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static float Hash(int n)
    {
        // The mixing relies on unsigned multiplication wrapping around. The low 16 bits then give
        // a repeatable value from 0 to 1, both included.
        uint h = (uint)n * 2654435761u;
        h ^= h >> 16;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 65535f;
    }

    private static Dictionary<char, Vector2[][]> Parse(Dictionary<char, string> source)
    {
        var glyphs = new Dictionary<char, Vector2[][]>();
        foreach (var (ch, text) in source)
        {
            // Without the zero-length case, Split would yield one stroke holding no points.
            glyphs[ch] = text.Length == 0
                ? []
                : [.. text.Split('|').Select(stroke => stroke.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(pt =>
                {
                    var xy = pt.Split(',');
                    // The invariant culture keeps "0.4" readable on systems whose decimal
                    // separator is a comma.
                    return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
                }).ToArray())];
        }

        return glyphs;
    }
}
