using System.Diagnostics;
using System.Text;
using Raylib_cs;
using Tunnelgeist.Engine.Diagnostics;

namespace Tunnelgeist.Backend;

/// <summary>
/// The interface's font: a TrueType face that fontconfig finds on the system (a sans-serif), loaded at
/// a few pixel sizes so that small and large text both stay sharp; raylib's built-in font when none is
/// found. Text is handed to raylib as cached UTF-8, so drawing the same strings allocates nothing.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = [18, 32, 56, 96];

    private readonly List<(int Size, Font Font)> _fonts = [];
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly bool _builtin;

    public FontLibrary(Log log)
    {
        var path = FindSystemFont();
        if (path != null)
        {
            var codepoints = Codepoints();
            foreach (int size in Sizes)
            {
                var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
                if (font.GlyphCount > 0 && font.Texture.Id != 0)
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    _fonts.Add((size, font));
                }
            }
        }

        if (_fonts.Count == 0)
        {
            _builtin = true;
            _fonts.Add((10, Raylib.GetFontDefault()));
            log.Warn("No TrueType font was found through fontconfig; the built-in pixel font is used.");
        }
        else
        {
            FontPath = path;
        }
    }

    /// <summary>The file of the face in use, or null for the built-in font.</summary>
    public string? FontPath { get; }

    /// <summary>The loaded face best suited to text of <paramref name="pixels"/> height.</summary>
    public Font For(float pixels)
    {
        for (int i = 0; i < _fonts.Count; i++)
        {
            if (_fonts[i].Size >= pixels * 0.95f)
            {
                return _fonts[i].Font;
            }
        }

        return _fonts[^1].Font;
    }

    /// <summary>Zero-terminated UTF-8 of a string, cached while the cache stays small.</summary>
    public byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes))
        {
            return bytes;
        }

        if (_utf8.Count > 4096)
        {
            _utf8.Clear();
        }

        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    public System.Numerics.Vector2 Measure(string text, float pixels)
    {
        var font = For(pixels);
        fixed (byte* p = Utf8(text))
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, pixels, Spacing(pixels));
        }
    }

    public float Spacing(float pixels) => _builtin ? pixels / 10f : 0f;

    public void Dispose()
    {
        if (!_builtin)
        {
            foreach (var (_, font) in _fonts)
            {
                Raylib.UnloadFont(font);
            }
        }

        _fonts.Clear();
    }

    /// <summary>Faces Windows keeps in its fonts folder, the first found taken: Windows has no fontconfig to ask.</summary>
    private static readonly string[] WindowsFaces = ["segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf"];

    /// <summary>
    /// The file of the system's sans-serif face: on Windows one of the usual faces in its fonts folder,
    /// elsewhere what fontconfig names; null when there is none.
    /// </summary>
    public static string? FindSystemFont()
    {
        if (OperatingSystem.IsWindows())
        {
            string folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            foreach (var face in WindowsFaces)
            {
                string file = Path.Join(folder, face);
                if (folder.Length > 0 && File.Exists(file))
                {
                    return file;
                }
            }

            return null;
        }

        foreach (var pattern in new[] { "sans-serif:style=Regular", "sans-serif" })
        {
            try
            {
                var start = new ProcessStartInfo("fc-match")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                start.ArgumentList.Add("--format=%{file}");
                start.ArgumentList.Add(pattern);
                using var fc = Process.Start(start);
                if (fc == null)
                {
                    continue;
                }

                string file = fc.StandardOutput.ReadToEnd().Trim();
                if (!fc.WaitForExit(5000))
                {
                    fc.Kill();
                    continue;
                }

                if (File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                {
                    return file;
                }
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // No fontconfig on this system.
                return null;
            }
        }

        return null;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // Dashes, quotes, ellipsis, bullet, euro, the minus sign and a few signs the game's texts use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x20AC, 0x2190, 0x2192, 0x2665, 0x00D7, 0x2212]);
        return [.. list];
    }
}
