namespace Tunnelgeist.Engine.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum TextureFilter
{
    Point,
    Bilinear,
}

/// <summary>Anything a material or an image can show: a picture in memory or a camera's render target.</summary>
public abstract class TextureAsset
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Repeat the picture outside 0–1 texture coordinates (otherwise clamp to its edge).</summary>
    public bool Repeat { get; set; } = true;
}

/// <summary>A picture made or decoded in memory: RGBA bytes, row by row from the top.</summary>
public sealed class Texture : TextureAsset
{
    private readonly int _width;
    private readonly int _height;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}': {rgba.Length} bytes do not make a {width}×{height} RGBA picture.");
        }

        Name = name;
        _width = width;
        _height = height;
        Pixels = rgba;
    }

    public string Name { get; }

    public override int Width => _width;

    public override int Height => _height;

    /// <summary>The pixels, 4 bytes each (red, green, blue, alpha).</summary>
    public byte[] Pixels { get; }

    /// <summary>Counts changes, so that the window knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A texture filled by a function of the pixel position.</summary>
    public static Texture Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var data = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y).ToBytes();
                int i = ((y * width) + x) * 4;
                data[i] = r;
                data[i + 1] = g;
                data[i + 2] = b;
                data[i + 3] = a;
            }
        }

        return new Texture(name, width, height, data);
    }
}

/// <summary>A picture that a camera draws into, for picture-in-picture views and screens in the world.</summary>
public sealed class RenderTexture(int width, int height) : TextureAsset
{
    public override int Width { get; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));

    public override int Height { get; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));
}
