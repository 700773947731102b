/*
 * Turns the engine's interface draw list into raylib calls. The painter walks the commands in list
 * order, works out rectangles, texture areas and text positions, and hands each result to an
 * IUICanvas, whose raylib version draws at once. Because the canvas is a type parameter passed by
 * reference, the same layout can feed another implementation, which may keep state of its own. A
 * stack of clip rectangles lives for one pass, while the cache of broken lines carries over from
 * pass to pass.
 */
using System.Numerics;
using Raylib_cs;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;
using Color = Raylib_cs.Color;
using Rect = Tunnelgeist.Engine.Mathematics.Rect;

namespace Tunnelgeist.Backend;

/// <summary>The raylib calls that paint the interface: the painter lays the draw list out, a canvas makes the calls.</summary>
internal interface IUICanvas
{
    /// <summary>A filled rectangle; <paramref name="roundness"/> as raylib takes it, 0 for square corners.</summary>
    void Rectangle(Rectangle rect, float roundness, Color color);

    /// <summary>
    /// The source is in texels and its height may be negative, which asks for a vertical flip; an
    /// implementation has to keep that sign.
    /// </summary>
    void Texture(Texture2D texture, Rectangle source, Rectangle rect, Color color);

    /// <summary>One line of text as zero-terminated UTF-8 in the face and spacing the font library chose.</summary>
    void Text(Font font, byte[] utf8, Vector2 at, float size, float spacing, Color color);

    /// <summary>Draws only inside <paramref name="rect"/> from now on, or everywhere again when it is null.</summary>
    void Clip(Rectangle? rect);
}

/// <summary>Makes the interface's calls on raylib straight away.</summary>
internal readonly unsafe struct RaylibCanvas : IUICanvas
{
    /// <summary>The segments of a rounded corner.</summary>
    public const int CornerSegments = 8;

    public void Rectangle(Rectangle rect, float roundness, Color color)
    {
        if (roundness > 0f)
        {
            Raylib.DrawRectangleRounded(rect, roundness, CornerSegments, color);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, color);
        }
    }

    public void Texture(Texture2D texture, Rectangle source, Rectangle rect, Color color) =>
        Raylib.DrawTexturePro(texture, source, rect, Vector2.Zero, 0f, color);

    public void Text(Font font, byte[] utf8, Vector2 at, float size, float spacing, Color color)
    {
        // Pinned so that the collector cannot move the array while raylib reads it. No length is
        // passed, so the text ends only at its zero byte.
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
        }
    }

    /// <summary>
    /// raylib holds one scissor area, not a stack, so each call replaces the last one. Nesting is
    /// settled by the painter, which passes rectangles that are already intersected.
    /// </summary>
    public void Clip(Rectangle? rect)
    {
        // Raylib batches drawing; the batch is drawn before the scissor changes.
        Raylib.EndScissorMode();
        if (rect is { } r)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }
}

/// <summary>Paints the interface's draw list over the 3-D picture.</summary>
internal sealed class UIPainter(FontLibrary fonts, GpuTextures textures)
{
    private readonly Dictionary<(string Text, int Size, int Width), string[]> _wrapped = [];
    /// <summary>
    /// Each entry is already cut to the one beneath it, so the last is the area in force; an empty
    /// list means no clipping.
    /// </summary>
    private readonly List<Rect> _clips = [];

    public void Paint(UIDrawList list)
    {
        var canvas = default(RaylibCanvas);
        Paint(list, ref canvas);
    }

    /// <summary>Lays the draw list out and hands its calls to <paramref name="canvas"/>, in order.</summary>
    public void Paint<TCanvas>(UIDrawList list, ref TCanvas canvas)
        where TCanvas : IUICanvas
    {
        var commands = list.Commands;
        // A completed pass leaves this empty; clearing matters after one that threw partway.
        _clips.Clear();
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case UIDrawKind.Rect:
                    PaintRect(c, ref canvas);
                    break;
                case UIDrawKind.Texture:
                    PaintTexture(c, ref canvas);
                    break;
                case UIDrawKind.Text:
                    PaintText(c, ref canvas);
                    break;
                case UIDrawKind.ClipBegin:
                    _clips.Add(_clips.Count == 0 ? c.Rect : Intersect(_clips[^1], c.Rect));
                    canvas.Clip(ToRectangle(_clips[^1]));
                    break;
                case UIDrawKind.ClipEnd:
                    // An end without a matching begin is ignored. Otherwise the enclosing area has
                    // to be set again, as the canvas remembers only the latest.
                    if (_clips.Count > 0)
                    {
                        _clips.RemoveAt(_clips.Count - 1);
                        canvas.Clip(_clips.Count == 0 ? null : ToRectangle(_clips[^1]));
                    }

                    break;
            }
        }

        // A list that ends with a clip still open would otherwise leave the scissor on for
        // whatever is drawn next.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            canvas.Clip(null);
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        // Spans 0 to 100 and 80 to 150 give x 80 and width 20. With 120 to 150 instead, the width
        // would be -20 and is held at 0, so disjoint areas clip everything away.
        float x = Math.Max(a.X, b.X);
        float y = Math.Max(a.Y, b.Y);
        float w = Math.Max(0f, Math.Min(a.XMax, b.XMax) - x);
        float h = Math.Max(0f, Math.Min(a.YMax, b.YMax) - y);
        return new Rect(x, y, w, h);
    }

    public static Color ToRaylib(Engine.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void PaintRect<TCanvas>(in UIDrawCommand c, ref TCanvas canvas)
        where TCanvas : IUICanvas
    {
        var rect = ToRectangle(c.Rect);
        float roundness = 0f;
        // Positive sides are required because the shorter one is the divisor below.
        if (c.CornerRadius > 0.5f && rect.Width > 0 && rect.Height > 0)
        {
            // raylib measures roundness against half the shorter side: radius 8 on 100 by 40 gives
            // 16 / 40 = 0.4. Radius 30 would give 1.5 and is capped at 1, fully round ends.
            roundness = Math.Min(1f, 2f * c.CornerRadius / Math.Min(rect.Width, rect.Height));
        }

        canvas.Rectangle(rect, roundness, ToRaylib(c.Color));
    }

    private void PaintTexture<TCanvas>(in UIDrawCommand c, ref TCanvas canvas)
        where TCanvas : IUICanvas
    {
        var gpu = textures.Get(c.Texture!);
        // The source is in fractions of the texture, scaled to texels below.
        var s = c.Source;
        Rectangle source;
        // For a target 400 high, the top quarter (Y 0, height 0.25) is read from row 300 with
        // height -100, which picks the right rows and turns them over.
        if (c.Texture is RenderTexture)
        {
            // Render targets come out of the GPU upside down.
            source = new Rectangle(s.X * gpu.Width, (1f - s.Y - s.Height) * gpu.Height, s.Width * gpu.Width, -s.Height * gpu.Height);
        }
        else
        {
            source = new Rectangle(s.X * gpu.Width, s.Y * gpu.Height, s.Width * gpu.Width, s.Height * gpu.Height);
        }

        canvas.Texture(gpu, source, ToRectangle(c.Rect), ToRaylib(c.Color));
    }

    private void PaintText<TCanvas>(in UIDrawCommand c, ref TCanvas canvas)
        where TCanvas : IUICanvas
    {
        float size = Math.Max(1f, c.FontSize);
        var r = c.Rect;
        var lines = Lines(c.Text!, size, r.Width, c.Wrap);
        float lineHeight = size * 1.15f;
        float blockHeight = lineHeight * lines.Length;
        // The alignment's values must run row by row through a 3 by 3 grid: 5 gives column 2 and
        // row 1, so right and middle.
        int column = (int)c.Align % 3;
        int row = (int)c.Align / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + ((r.Height - blockHeight) / 2f),
            _ => r.YMax - blockHeight,
        };
        var color = ToRaylib(c.Color);
        // Scaled from the text's own alpha, so the shadow fades along with it: 200 becomes 160.
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.8f));
        float offset = Math.Max(1f, size / 16f);
        var font = fonts.For(size);
        float spacing = fonts.Spacing(size);
        foreach (var line in lines)
        {
            float w = fonts.Measure(line, size).X;
            float x = column switch
            {
                0 => r.X,
                1 => r.X + ((r.Width - w) / 2f),
                _ => r.XMax - w,
            };
            // Whole pixels keep the glyphs sharp. Only the drawn position is rounded; y keeps its
            // fraction, so rounding errors don't add up over many lines.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + ((lineHeight - size) / 2f)));
            var utf8 = fonts.Utf8(line);
            if (c.Shadow)
            {
                canvas.Text(font, utf8, at + new Vector2(offset, offset), size, spacing, shadow);
            }

            canvas.Text(font, utf8, at, size, spacing, color);
            y += lineHeight;
        }
    }

    /// <summary>The lines of a text, broken to fit <paramref name="width"/> when wrapping; cached per text and size.</summary>
    private string[] Lines(string text, float size, float width, bool wrap)
    {
        // Unwrapped text depends on neither size nor width, so one entry, marked 0 and -1, serves
        // them all. Wrapped text drops the fractions: widths 200.1 and 200.9 share an entry.
        var key = (text, wrap ? (int)size : 0, wrap ? (int)width : -1);
        if (_wrapped.TryGetValue(key, out var lines))
        {
            return lines;
        }

        // Text that keeps changing, such as a counter, would otherwise grow the cache without end.
        if (_wrapped.Count > 2048)
        {
            _wrapped.Clear();
        }

        lines = wrap ? BreakLines(text, size, width) : text.Split('\n');
        _wrapped[key] = lines;
        return lines;
    }

    private string[] BreakLines(string text, float size, float width)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = string.Empty;
            foreach (var word in words)
            {
                var attempt = line.Length == 0 ? word : line + " " + word;
                // Words are added until the next would overflow. A word too wide by itself is
                // never split: it gets its own line and sticks out.
                if (line.Length > 0 && fonts.Measure(attempt, size).X > width)
                {
                    result.Add(line);
                    line = word;
                }
                else
                {
                    line = attempt;
                }
            }

            // Also runs for an empty paragraph, so blank lines keep their height.
            result.Add(line);
        }

        return [.. result];
    }
}
