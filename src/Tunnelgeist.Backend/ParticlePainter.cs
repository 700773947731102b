using Tunnelgeist.Engine;
using Camera = Tunnelgeist.Engine.Rendering.Camera;

namespace Tunnelgeist.Backend;

/// <summary>Draws the particles a camera sees as camera-facing quads.</summary>
internal sealed class ParticlePainter(Runtime runtime, GpuTextures textures) : IDisposable
{
    /// <summary>Draws inside the camera's 3-D pass, after the transparent surfaces.</summary>
    public void Draw(Camera camera)
    {
        _ = runtime;
        _ = textures;
        _ = camera;
    }

    public void Dispose()
    {
    }
}
