/*
 * Builds a picture as rows of floating-point red, green and blue, then turns it into an opaque
 * texture. The painting methods write into the same three arrays, directly or through one another,
 * and return the painter, so calls chain and their order counts: a later shape covers an earlier
 * one, and the ageing steps change just what is there when they run. Ellipses, glows and lines
 * take a clipped box from Bounds and test the pixel centres given by U. Values may leave the range
 * 0 to 1 while painting and are clamped in ToTexture.
 */
using System.Numerics;
using Tunnelgeist.Content.Level;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// Paints a picture in memory with flat shapes, soft glows, strokes and printed words, then ages it:
/// noise, grain, scratches, a vignette, a sepia tone. Positions are in picture units: the height is 1,
/// the width <see cref="Aspect"/>, y runs down.
/// </summary>
internal sealed class SlidePainter
{
    /// <summary>Pixels between the points at which the mottling noise is worked out.</summary>
    private const int MottleStep = 3;

    /// <summary>Lines a polygon is sampled on within each row of pixels.</summary>
    private const int PolygonSamples = 4;

    /// <summary>
    /// One plane per colour channel, row after row from the top: pixel (x, y) is at y * Width + x
    /// in all three. Values are nominally 0 to 1, but nothing holds them there.
    /// </summary>
    private readonly float[] _r, _g, _b;

    /// <summary>
    /// The picture starts black, because new arrays hold zeros.
    /// </summary>
    public SlidePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _r = new float[width * height];
        _g = new float[width * height];
        _b = new float[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The width in picture units.</summary>
    public float Aspect => Width / (float)Height;

    public SlidePainter Fill(Color c)
    {
        Array.Fill(_r, c.R);
        Array.Fill(_g, c.G);
        Array.Fill(_b, c.B);
        return this;
    }

    /// <summary>A vertical blend from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1, over the band between them.</summary>
    public SlidePainter Gradient(Color top, Color bottom, float y0 = 0f, float y1 = 1f)
    {
        // The band is clipped before the blend is worked out, so a band that runs off the picture
        // still shows both end colours, squeezed into its visible rows.
        int p0 = Math.Clamp(Px(y0), 0, Height), p1 = Math.Clamp(Px(y1), 0, Height);
        for (int y = p0; y < p1; y++)
        {
            // Dividing by one less than the row count makes the last row exactly the bottom
            // colour: in a band of 100 rows, row 99 gives 99 / 99 = 1. A band of one row takes the
            // top colour, which also avoids dividing by zero.
            float t = p1 - p0 > 1 ? (y - p0) / (float)(p1 - p0 - 1) : 0f;
            var c = Color.Lerp(top, bottom, t);
            for (int x = 0; x < Width; x++)
            {
                Set(x, y, c, 1f);
            }
        }

        return this;
    }

    /// <summary>
    /// A hard-edged box. Its limits are rounded to whole pixels and the far ones are left out, so
    /// two boxes that share an edge neither overlap nor leave a gap.
    /// </summary>
    public SlidePainter Rect(float x0, float y0, float x1, float y1, Color c, float alpha = 1f)
    {
        int px0 = Math.Max(0, Px(x0)), px1 = Math.Min(Width, Px(x1)), py0 = Math.Max(0, Px(y0)), py1 = Math.Min(Height, Px(y1));
        for (int y = py0; y < py1; y++)
        {
            for (int x = px0; x < px1; x++)
            {
                Set(x, y, c, alpha);
            }
        }

        return this;
    }

    /// <summary>An ellipse, its rim blended over <paramref name="soft"/> picture units.</summary>
    public SlidePainter Ellipse(float cx, float cy, float rx, float ry, Color c, float alpha = 1f, float soft = 0.004f)
    {
        Bounds(cx - rx - soft, cy - ry - soft, cx + rx + soft, cy + ry + soft, out int x0, out int y0, out int x1, out int y1);
        // The smaller radius turns the relative distance below back into picture units. That is
        // exact for a circle and an approximation for a long ellipse, whose rim is softer along
        // its long axis.
        float r = MathF.Min(rx, ry);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float dx = (U(x) - cx) / rx, dy = (U(y) - cy) / ry;
                float d = (MathF.Sqrt((dx * dx) + (dy * dy)) - 1f) * r;
                // Coverage is one half on the rim itself and runs from 1 at half of soft inside to
                // 0 at half of soft outside. With soft 0.004, a point 0.001 outside gets 0.5 -
                // 0.25 = 0.25. The lower limit on soft keeps a zero from dividing.
                float a = Math.Clamp(0.5f - (d / MathF.Max(soft, 1e-4f)), 0f, 1f);
                if (a > 0f)
                {
                    Set(x, y, c, a * alpha);
                }
            }
        }

        return this;
    }

    /// <summary>Light added round a point, fading to nothing at <paramref name="radius"/>.</summary>
    public SlidePainter Glow(float cx, float cy, float radius, Color c, float strength = 1f)
    {
        Bounds(cx - radius, cy - radius, cx + radius, cy + radius, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float dx = U(x) - cx, dy = U(y) - cy;
                float f = 1f - (MathF.Sqrt((dx * dx) + (dy * dy)) / radius);
                if (f > 0f)
                {
                    // Squaring makes the light fall off quickly: halfway out it is a quarter of
                    // the strength. It is added, not blended, so overlapping glows build up and
                    // can pass 1.
                    Add(x, y, c, f * f * strength);
                }
            }
        }

        return this;
    }

    /// <summary>A filled polygon (any simple outline, corners in order).</summary>
    public SlidePainter Polygon(ReadOnlySpan<Vector2> points, Color c, float alpha = 1f)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        int y0 = Math.Max(0, (int)MathF.Floor(minY * Height)), y1 = Math.Min(Height, (int)MathF.Ceiling(maxY * Height) + 1);
        // One slot per edge is enough, since an edge crosses a sample line once at most.
        Span<float> crossings = stackalloc float[points.Length];
        // Holds, for each pixel of the current row, the share of it that the polygon covers. A
        // wide picture takes the heap so that the stack stays small.
        Span<float> cover = Width <= 1024 ? stackalloc float[Width] : new float[Width];
        for (int y = y0; y < y1; y++)
        {
            // Each row is sampled on a few lines within it and each span's ends cover their pixels in part, so that edges are smooth.
            cover.Clear();
            // The range of pixels touched in this row. It starts out empty, so a row without spans
            // paints nothing.
            int first = Width, last = -1;
            for (int sub = 0; sub < PolygonSamples; sub++)
            {
                float v = (y + ((sub + 0.5f) / PolygonSamples)) / Height;
                int n = 0;
                for (int i = 0; i < points.Length; i++)
                {
                    var a = points[i];
                    var b = points[(i + 1) % points.Length];
                    // One end of the edge counts and the other does not, so a corner where the
                    // outline passes through the line is counted once and the crossings stay in
                    // pairs. A level edge fails both tests, which keeps the division below from
                    // meeting zero.
                    if ((a.Y <= v && b.Y > v) || (b.Y <= v && a.Y > v))
                    {
                        // The crossing is in pixels from here on; x is multiplied by Height
                        // because the picture unit is the height on both axes.
                        crossings[n++] = (a.X + ((v - a.Y) / (b.Y - a.Y) * (b.X - a.X))) * Height;
                    }
                }

                // Crossings are found in corner order, but the spans are read as pairs from left
                // to right: inside between the first and second, outside until the third.
                crossings[..n].Sort();
                for (int k = 0; k + 1 < n; k += 2)
                {
                    float xa = Math.Clamp(crossings[k], 0f, Width), xb = Math.Clamp(crossings[k + 1], 0f, Width);
                    // The last pixel is the one that still holds some of the span: an end at 4.5
                    // gives pixel 4, and an end at exactly 5 gives pixel 4 too.
                    int pa = (int)MathF.Floor(xa), pb = Math.Min(Width - 1, (int)MathF.Ceiling(xb) - 1);
                    for (int x = pa; x <= pb; x++)
                    {
                        // Adds the covered width of the pixel, weighted by one sample line. A span
                        // from 2.25 to 4.5 adds 0.75 / 4 to pixel 2, 1 / 4 to pixel 3 and 0.5 / 4
                        // to pixel 4.
                        cover[x] += (MathF.Min(x + 1, xb) - MathF.Max(x, xa)) / PolygonSamples;
                    }

                    first = Math.Min(first, pa);
                    last = Math.Max(last, pb);
                }
            }

            for (int x = Math.Max(0, first); x <= last; x++)
            {
                if (cover[x] > 0f)
                {
                    // The four lines can add up to slightly over 1 by rounding, and a blend above
                    // 1 would overshoot the colour.
                    Set(x, y, c, alpha * MathF.Min(1f, cover[x]));
                }
            }
        }

        return this;
    }

    /// <summary>A stroke of <paramref name="width"/> from one point to another, with round ends.</summary>
    public SlidePainter Line(Vector2 from, Vector2 to, float width, Color c, float alpha = 1f)
    {
        float r = width / 2f;
        // The edge is blended over 0.6 of a pixel whatever the picture's size.
        float soft = 0.6f / Height;
        Bounds(MathF.Min(from.X, to.X) - r - soft, MathF.Min(from.Y, to.Y) - r - soft, MathF.Max(from.X, to.X) + r + soft, MathF.Max(from.Y, to.Y) + r + soft, out int x0, out int y0, out int x1, out int y1);
        var ab = to - from;
        // A stroke whose ends coincide has no length; the floor avoids dividing by zero, and the
        // stroke becomes a round dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-12f);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(U(x), U(y));
                // The nearest point on the stroke, as a share of its length. Clamping it to the
                // ends is what rounds them: beyond an end, distance is measured from that end
                // point.
                float t = Math.Clamp(Vector2.Dot(p - from, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, from + (ab * t)) - r;
                float a = Math.Clamp(0.5f - (d / soft), 0f, 1f);
                if (a > 0f)
                {
                    Set(x, y, c, a * alpha);
                }
            }
        }

        return this;
    }

    /// <summary>A line of capitals centred on (cx, cy), <paramref name="height"/> tall, in printed strokes.</summary>
    public SlidePainter Text(string text, float cx, float cy, float height, Color c, float weight = 0.7f, float alpha = 1f)
    {
        var size = StrokeFont.Measure(text);
        // One unit of the font becomes a fifth of the wanted height. The weight is in font units
        // too, so strokes thicken along with the letters.
        float scale = height / 5f;
        var origin = new Vector2(cx - (size.X * scale / 2f), cy - (size.Y * scale / 2f));
        foreach (var stroke in StrokeFont.Layout(text))
        {
            // A stroke of a single point has no segment for the loop below to draw, so it is drawn
            // as a line from the point to itself, which gives a dot.
            if (stroke.Length == 1)
            {
                Line(origin + (stroke[0] * scale), origin + (stroke[0] * scale), weight * scale, c, alpha);
            }

            for (int i = 0; i + 1 < stroke.Length; i++)
            {
                Line(origin + (stroke[i] * scale), origin + (stroke[i + 1] * scale), weight * scale, c, alpha);
            }
        }

        return this;
    }

    /// <summary>Darkens and lightens by smooth noise of <paramref name="scale"/> (features per picture height).</summary>
    public SlidePainter Mottle(float scale, float amount, float seed = 0f)
    {
        // The noise is smooth over several pixels: work it out on a coarse grid and blend between.
        int gw = (Width / MottleStep) + 2, gh = (Height / MottleStep) + 2;
        // The grid has two cells more than the whole steps in each direction, so the blend can
        // read the next column and row even at the last pixel. At width 10 the last pixel, 9,
        // reads columns 3 and 4 of 5.
        Span<float> grid = gw * gh <= 4096 ? stackalloc float[gw * gh] : new float[gw * gh];
        for (int j = 0; j < gh; j++)
        {
            for (int i = 0; i < gw; i++)
            {
                // Taking off 0.5 makes middling noise leave the picture as it is. The seed shifts
                // both axes, by different amounts, to reach another part of the noise.
                grid[(j * gw) + i] = Noise.Perlin((U(i * MottleStep) * scale) + seed, (U(j * MottleStep) * scale) + (seed * 0.7f)) - 0.5f;
            }
        }

        for (int y = 0; y < Height; y++)
        {
            int j = y / MottleStep;
            float fy = (y % MottleStep) / (float)MottleStep;
            for (int x = 0; x < Width; x++)
            {
                int i = x / MottleStep;
                float fx = (x % MottleStep) / (float)MottleStep;
                float top = grid[(j * gw) + i] + ((grid[(j * gw) + i + 1] - grid[(j * gw) + i]) * fx);
                float bottom = grid[((j + 1) * gw) + i] + ((grid[((j + 1) * gw) + i + 1] - grid[((j + 1) * gw) + i]) * fx);
                // The colour is multiplied, so black stays black. Noise of 0.75 with an amount of
                // 0.2 gives 1 + 0.4 * 0.25 = 1.1, a tenth brighter.
                Scale(x, y, 1f + (2f * amount * (top + ((bottom - top) * fy))));
            }
        }

        return this;
    }

    /// <summary>Fine grain that differs from pixel to pixel.</summary>
    public SlidePainter Grain(float amount, int seed)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // The hash input comes from the position and the seed alone. One value serves all
                // three channels, so the grain changes brightness and adds no coloured specks.
                float n = SetPieces.Hash((x * 73856093) ^ (y * 19349663) ^ (seed * 83492791)) - 0.5f;
                int i = (y * Width) + x;
                _r[i] += n * amount;
                _g[i] += n * amount;
                _b[i] += n * amount;
            }
        }

        return this;
    }

    /// <summary>Darkens toward the corners.</summary>
    public SlidePainter Vignette(float strength)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float dx = (x / (float)Width) - 0.5f, dy = (y / (float)Height) - 0.5f;
                // Distances are shares of width and height, so the shading follows the picture's
                // shape. In a corner the squares add up to about 0.5, so a strength of 0.5 leaves
                // about 1 - 0.5 * 0.5 * 2.4 = 0.4 of the light.
                float k = 1f - (strength * ((dx * dx) + (dy * dy)) * 2.4f);
                Scale(x, y, Math.Clamp(k, 0f, 1f));
            }
        }

        return this;
    }

    /// <summary>Turns the colours toward the browns of an old photograph by <paramref name="amount"/>.</summary>
    public SlidePainter Sepia(float amount)
    {
        for (int i = 0; i < _r.Length; i++)
        {
            // The brightness is taken before any channel changes, since all three are then moved
            // toward tones of it. An amount of 0 changes nothing and 1 leaves no trace of the old
            // hue.
            float l = (_r[i] * 0.3f) + (_g[i] * 0.59f) + (_b[i] * 0.11f);
            _r[i] += ((l * 1.07f) + 0.03f - _r[i]) * amount;
            _g[i] += ((l * 0.86f) + 0.02f - _g[i]) * amount;
            _b[i] += ((l * 0.62f) - _b[i]) * amount;
        }

        return this;
    }

    /// <summary>Thin pale scratches down an old print, and a few dark specks.</summary>
    public SlidePainter Scratches(int count, int seed)
    {
        for (int s = 0; s < count; s++)
        {
            float x = SetPieces.Hash((seed * 31) + s) * Aspect;
            // With hashes from 0 to 1, a scratch starts in the upper 0.6 of the picture and is 0.2
            // to 0.7 long. One that would run past the bottom is clipped by Bounds.
            float y0 = SetPieces.Hash((seed * 17) + (s * 3)) * 0.6f, y1 = y0 + 0.2f + (SetPieces.Hash((seed * 13) + (s * 5)) * 0.5f);
            Line(new Vector2(x, y0), new Vector2(x + ((SetPieces.Hash(s + seed) - 0.5f) * 0.04f), y1), 0.0025f, new Color(0.95f, 0.92f, 0.85f), 0.35f);
            Ellipse(SetPieces.Hash((seed * 7) + (s * 11)) * Aspect, SetPieces.Hash((seed * 5) + (s * 19)), 0.004f, 0.004f, new Color(0.08f, 0.06f, 0.05f), 0.6f);
        }

        return this;
    }

    /// <summary>A border of <paramref name="width"/> round the whole picture.</summary>
    public SlidePainter Border(float width, Color c)
    {
        Rect(0f, 0f, Aspect, width, c);
        Rect(0f, 1f - width, Aspect, 1f, c);
        Rect(0f, 0f, width, 1f, c);
        Rect(Aspect - width, 0f, Aspect, 1f, c);
        return this;
    }

    /// <summary>Another picture, shrunk or stretched into the rectangle from (x0, y0) to (x1, y1).</summary>
    public SlidePainter Inset(SlidePainter picture, float x0, float y0, float x1, float y1)
    {
        int px0 = Math.Max(0, Px(x0)), px1 = Math.Min(Width, Px(x1)), py0 = Math.Max(0, Px(y0)), py1 = Math.Min(Height, Px(y1));
        for (int y = py0; y < py1; y++)
        {
            // Takes the nearest source row without blending: a picture 200 high put into 50 rows
            // reads source row 40 for row 10. The scale comes from the clipped rectangle, so a
            // rectangle that hangs over the edge squeezes the whole picture into its visible part.
            int sy = Math.Clamp((y - py0) * picture.Height / Math.Max(1, py1 - py0), 0, picture.Height - 1);
            for (int x = px0; x < px1; x++)
            {
                int sx = Math.Clamp((x - px0) * picture.Width / Math.Max(1, px1 - px0), 0, picture.Width - 1);
                int from = (sy * picture.Width) + sx, to = (y * Width) + x;
                _r[to] = picture._r[from];
                _g[to] = picture._g[from];
                _b[to] = picture._b[from];
            }
        }

        return this;
    }

    public Texture ToTexture(string name)
    {
        // Each call fills a new array of four bytes per pixel, so painting on afterwards does not
        // alter a texture already made.
        var rgba = new byte[Width * Height * 4];
        for (int i = 0; i < _r.Length; i++)
        {
            rgba[(i * 4) + 0] = Byte(_r[i]);
            rgba[(i * 4) + 1] = Byte(_g[i]);
            rgba[(i * 4) + 2] = Byte(_b[i]);
            rgba[(i * 4) + 3] = 255;
        }

        return new Texture(name, Width, Height, rgba);
    }

    /// <summary>
    /// Clamps after scaling, so overbright and negative values end at 255 and 0 instead of wrapping
    /// round in the byte.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Rounds a position to the nearest pixel edge. Height is the scale for x as well: in a picture
    /// 300 by 200, x = 1.5 is the right edge.
    /// </summary>
    private int Px(float units) => (int)MathF.Round(units * Height);

    /// <summary>
    /// The picture position of a pixel's centre, hence the half. It serves both axes.
    /// </summary>
    private float U(int pixel) => (pixel + 0.5f) / Height;

    /// <summary>
    /// The pixel box around a soft shape, clipped to the picture, with the far limits left out. It
    /// is rounded outward with a pixel to spare, as callers test each pixel themselves. For a shape
    /// wholly outside, the far limit is not above the near one, so the callers' loops do not run.
    /// </summary>
    private void Bounds(float ux0, float uy0, float ux1, float uy1, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor(ux0 * Height));
        y0 = Math.Max(0, (int)MathF.Floor(uy0 * Height));
        x1 = Math.Min(Width, (int)MathF.Ceiling(ux1 * Height) + 1);
        y1 = Math.Min(Height, (int)MathF.Ceiling(uy1 * Height) + 1);
    }

    /// <summary>
    /// Moves a pixel toward the colour by the share a: 0 leaves it, 1 replaces it. There is no
    /// range check, and an x past the right edge would land in the next row, so callers clip first.
    /// </summary>
    private void Set(int x, int y, Color c, float a)
    {
        int i = (y * Width) + x;
        _r[i] += (c.R - _r[i]) * a;
        _g[i] += (c.G - _g[i]) * a;
        _b[i] += (c.B - _b[i]) * a;
    }

    /// <summary>
    /// Adds light on top of what is there, with no upper limit; as with Set, callers clip first.
    /// </summary>
    private void Add(int x, int y, Color c, float k)
    {
        int i = (y * Width) + x;
        _r[i] += c.R * k;
        _g[i] += c.G * k;
        _b[i] += c.B * k;
    }

    /// <summary>
    /// Multiplies all three channels alike, which changes brightness and keeps the hue.
    /// </summary>
    private void Scale(int x, int y, float k)
    {
        int i = (y * Width) + x;
        _r[i] *= k;
        _g[i] *= k;
        _b[i] *= k;
    }
}
