/*
 * Holds two caches keyed by object identity: pictures, stored with the version last sent, and
 * camera render targets, which carry no version. Get picks the cache by the asset's type and
 * creates the GPU object on first request, so a target can be sampled or drawn into in either
 * order. ReleaseUnused drops what the caller no longer lists, and Dispose drops the rest. Handles
 * returned earlier are dead after either has unloaded them.
 */
using Raylib_cs;
using Tunnelgeist.Engine.Rendering;
using EngineTexture = Tunnelgeist.Engine.Rendering.Texture;
using TextureFilter = Tunnelgeist.Engine.Rendering.TextureFilter;

namespace Tunnelgeist.Backend;

/// <summary>The GPU copies of pictures and the render targets of cameras.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _unusedTextures = [];
    private readonly List<RenderTexture> _unusedTargets = [];

    /// <summary>The GPU texture that shows <paramref name="asset"/> (a render target's colour for a camera's view).</summary>
    public Texture2D Get(TextureAsset asset) => asset switch
    {
        EngineTexture t => Get(t),
        RenderTexture r => Target(r).Texture,
        _ => throw new NotSupportedException(asset.GetType().Name),
    };

    public Texture2D Get(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var e))
        {
            if (e.Version == texture.Version)
            {
                return e.Texture;
            }

            // Overwrites the pixels of the existing GPU texture, so its handle stays valid for
            // whoever holds it. The size is the one from the first upload, and the new pixels have
            // to match it.
            fixed (byte* p = texture.Pixels)
            {
                Raylib.UpdateTexture(e.Texture, p);
            }

            _textures[texture] = (e.Texture, texture.Version);
            return e.Texture;
        }

        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            // The image only borrows the pinned managed array, at four bytes a pixel (64 × 64
            // needs 16,384). The upload finishes inside the fixed block, and the image must not be
            // unloaded through raylib, which does not own that memory.
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        if (texture.Filter == TextureFilter.Bilinear)
        {
            // Mipmaps keep distant brick from shimmering; the nearest level is enough and costs half of a trilinear blend.
            Raylib.GenTextureMipmaps(ref gpu);
            // Has to follow the mipmap call: raylib picks a minifying filter that reads mipmaps
            // only when the texture's mipmap count is above one.
            Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Point);
        }

        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>The GPU render target of a camera's render texture.</summary>
    public RenderTexture2D Target(RenderTexture target)
    {
        if (_targets.TryGetValue(target, out var rt))
        {
            return rt;
        }

        // The size is read only here; later requests return the same target until it is released.
        rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(rt.Texture, target.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        _targets[target] = rt;
        return rt;
    }

    /// <summary>Frees everything not in the keep sets.</summary>
    public void ReleaseUnused(HashSet<EngineTexture> keepTextures, HashSet<RenderTexture> keepTargets)
    {
        _unusedTextures.Clear();
        foreach (var (t, e) in _textures)
        {
            if (!keepTextures.Contains(t))
            {
                Raylib.UnloadTexture(e.Texture);
                _unusedTextures.Add(t);
            }
        }

        foreach (var t in _unusedTextures)
        {
            _textures.Remove(t);
        }

        // Targets get the same two passes as pictures: unload and note the key, then remove the
        // noted keys so that a later request creates a fresh target.
        _unusedTargets.Clear();
        foreach (var (t, rt) in _targets)
        {
            if (!keepTargets.Contains(t))
            {
                Raylib.UnloadRenderTexture(rt);
                _unusedTargets.Add(t);
            }
        }

        foreach (var t in _unusedTargets)
        {
            _targets.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }

        foreach (var rt in _targets.Values)
        {
            Raylib.UnloadRenderTexture(rt);
        }

        // Emptying both caches leaves a second Dispose nothing to unload.
        _textures.Clear();
        _targets.Clear();
    }
}
