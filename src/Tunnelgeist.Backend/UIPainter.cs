using System.Numerics;
using Raylib_cs;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;
using Color = Raylib_cs.Color;
using Rect = Tunnelgeist.Engine.Mathematics.Rect;

namespace Tunnelgeist.Backend;

/// <summary>Paints the interface's draw list over the 3-D picture.</summary>
internal sealed class UIPainter(FontLibrary fonts, GpuTextures textures)
{
    private readonly Dictionary<(string Text, int Size, int Width), string[]> _wrapped = [];

    public void Paint(UIDrawList list)
    {
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case UIDrawKind.Rect:
                    PaintRect(c);
                    break;
                case UIDrawKind.Texture:
                    PaintTexture(c);
                    break;
                case UIDrawKind.Text:
                    PaintText(c);
                    break;
            }
        }
    }

    public static Color ToRaylib(Engine.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void PaintRect(in UIDrawCommand c)
    {
        var rect = ToRectangle(c.Rect);
        if (c.CornerRadius > 0.5f && rect.Width > 0 && rect.Height > 0)
        {
            float roundness = Math.Min(1f, 2f * c.CornerRadius / Math.Min(rect.Width, rect.Height));
            Raylib.DrawRectangleRounded(rect, roundness, 8, ToRaylib(c.Color));
        }
        else
        {
            Raylib.DrawRectangleRec(rect, ToRaylib(c.Color));
        }
    }

    private void PaintTexture(in UIDrawCommand c)
    {
        var gpu = textures.Get(c.Texture!);
        var s = c.Source;
        Rectangle source;
        if (c.Texture is RenderTexture)
        {
            // Render targets come out of the GPU upside down.
            source = new Rectangle(s.X * gpu.Width, (1f - s.Y - s.Height) * gpu.Height, s.Width * gpu.Width, -s.Height * gpu.Height);
        }
        else
        {
            source = new Rectangle(s.X * gpu.Width, s.Y * gpu.Height, s.Width * gpu.Width, s.Height * gpu.Height);
        }

        Raylib.DrawTexturePro(gpu, source, ToRectangle(c.Rect), Vector2.Zero, 0f, ToRaylib(c.Color));
    }

    private void PaintText(in UIDrawCommand c)
    {
        float size = Math.Max(1f, c.FontSize);
        var r = c.Rect;
        var lines = Lines(c.Text!, size, r.Width, c.Wrap);
        float lineHeight = size * 1.15f;
        float blockHeight = lineHeight * lines.Length;
        int column = (int)c.Align % 3;
        int row = (int)c.Align / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + ((r.Height - blockHeight) / 2f),
            _ => r.YMax - blockHeight,
        };
        var color = ToRaylib(c.Color);
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.8f));
        float offset = Math.Max(1f, size / 16f);
        foreach (var line in lines)
        {
            float w = fonts.Measure(line, size).X;
            float x = column switch
            {
                0 => r.X,
                1 => r.X + ((r.Width - w) / 2f),
                _ => r.XMax - w,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y + ((lineHeight - size) / 2f)));
            if (c.Shadow)
            {
                fonts.Draw(line, at + new Vector2(offset, offset), size, shadow);
            }

            fonts.Draw(line, at, size, color);
            y += lineHeight;
        }
    }

    /// <summary>The lines of a text, broken to fit <paramref name="width"/> when wrapping; cached per text and size.</summary>
    private string[] Lines(string text, float size, float width, bool wrap)
    {
        var key = (text, wrap ? (int)size : 0, wrap ? (int)width : -1);
        if (_wrapped.TryGetValue(key, out var lines))
        {
            return lines;
        }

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

            result.Add(line);
        }

        return [.. result];
    }
}
