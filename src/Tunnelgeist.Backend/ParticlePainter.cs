using System.Numerics;
using Raylib_cs;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;
using BlendMode = Raylib_cs.BlendMode;
using Camera = Tunnelgeist.Engine.Rendering.Camera;

namespace Tunnelgeist.Backend;

/// <summary>
/// Draws the particles a camera sees as camera-facing quads through rlgl's batch, one run of quads per
/// emitter with its texture. Alpha-blended emitters go from far to near by the middle of their
/// particles, then additive ones in any order. Depth is tested against the scene but not written, and
/// the scene's fog thins the particles as it thins surfaces. Overlay emitters (signs for the player)
/// come last, without the depth test and without fog.
/// </summary>
internal sealed class ParticlePainter(Runtime runtime, GpuTextures textures) : IDisposable
{
    private Sorted[] _alpha = new Sorted[16];
    private ParticleEmitter?[] _additive = new ParticleEmitter?[16];
    private ParticleEmitter?[] _overlay = new ParticleEmitter?[4];

    /// <summary>Quads sent in the last call of <see cref="Draw"/>.</summary>
    public int QuadsDrawn { get; private set; }

    /// <summary>Draws inside the camera's 3-D pass, after the transparent surfaces.</summary>
    public void Draw(Camera camera)
    {
        QuadsDrawn = 0;
        var emitters = runtime.Particles.Emitters;
        if (emitters.Count == 0)
        {
            return;
        }

        var frustum = camera.Frustum;
        var eye = camera.Node.Position;
        int alpha = 0, additive = 0, overlay = 0;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.ParticleCount == 0 || !e.IsActiveAndEnabled || !camera.DrawsLayer(e.Node.Layer))
            {
                continue;
            }

            var bounds = e.WorldBounds;
            if (!frustum.Intersects(bounds))
            {
                continue;
            }

            if (e.Overlay)
            {
                if (overlay == _overlay.Length)
                {
                    Array.Resize(ref _overlay, overlay * 2);
                }

                _overlay[overlay++] = e;
            }
            else if (e.Blend == ParticleBlend.Additive)
            {
                if (additive == _additive.Length)
                {
                    Array.Resize(ref _additive, additive * 2);
                }

                _additive[additive++] = e;
            }
            else
            {
                if (alpha == _alpha.Length)
                {
                    Array.Resize(ref _alpha, alpha * 2);
                }

                _alpha[alpha++] = new Sorted(e, Vector3.DistanceSquared(bounds.Center, eye));
            }
        }

        if (alpha + additive + overlay == 0)
        {
            return;
        }

        // Far to near; an insertion sort, since a room holds a handful of emitters and it needs no comparer.
        for (int i = 1; i < alpha; i++)
        {
            var s = _alpha[i];
            int j = i - 1;
            while (j >= 0 && _alpha[j].DistanceSquared < s.DistanceSquared)
            {
                _alpha[j + 1] = _alpha[j];
                j--;
            }

            _alpha[j + 1] = s;
        }

        var view = new View(camera.Node.Right, camera.Node.Up, eye);

        // What the batch holds was queued under the old state; send it before the depth mask changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (alpha > 0)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            for (int i = 0; i < alpha; i++)
            {
                Paint(_alpha[i].Emitter, view, additive: false);
            }
        }

        if (additive > 0)
        {
            Rlgl.SetBlendMode(BlendMode.Additive);
            for (int i = 0; i < additive; i++)
            {
                Paint(_additive[i]!, view, additive: true);
            }
        }

        if (overlay > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            for (int i = 0; i < overlay; i++)
            {
                var e = _overlay[i]!;
                bool adds = e.Blend == ParticleBlend.Additive;
                Rlgl.SetBlendMode(adds ? BlendMode.Additive : BlendMode.Alpha);
                Paint(e, view, additive: adds);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();

        // Let go of the emitters, so that a scene that unloads is not held by the painter.
        Array.Clear(_alpha, 0, alpha);
        Array.Clear(_additive, 0, additive);
        Array.Clear(_overlay, 0, overlay);
    }

    private void Paint(ParticleEmitter emitter, in View view, bool additive)
    {
        var texture = textures.Get(emitter.Texture ?? ParticleWorld.SoftDot);
        var toWorld = emitter.SimulationToWorld;
        bool local = emitter.Space == ParticleSpace.Local;
        var fog = emitter.Overlay ? default : new Fog(emitter.Node.Scene.Settings);
        var positions = emitter.Positions;
        var ages = emitter.Ages;
        var lifetimes = emitter.Lifetimes;
        var sizes = emitter.StartSizes;

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < positions.Length; i++)
        {
            float life = ParticleEmitter.LifeFraction(ages[i], lifetimes[i]);
            float half = sizes[i] * emitter.SizeMultiplierAt(life) * 0.5f;
            var color = emitter.ColorAt(life);
            if (half <= 0f || color.A <= 0.5f / 255f)
            {
                continue;
            }

            var p = local ? Vector3.Transform(positions[i], toWorld) : positions[i];
            float clear = emitter.Overlay ? 1f : fog.Clearness(Vector3.Distance(p, view.Eye));
            var rgb = color.ToVector3();
            // Fog veils what blends by alpha with its own colour and simply dims what adds light.
            rgb = additive ? rgb * clear : Vector3.Lerp(fog.Color, rgb, clear);
            var (r, g, b, a) = new Engine.Rendering.Color(rgb.X, rgb.Y, rgb.Z, color.A).ToBytes();

            var across = view.Right * half;
            var upward = view.Up * half;
            var bottomLeft = p - across - upward;
            var bottomRight = p + across - upward;
            var topRight = p + across + upward;
            var topLeft = p - across + upward;

            // Counter-clockwise as the camera sees it, so the quad survives back-face culling.
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
            QuadsDrawn++;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The textures belong to GpuTextures, which frees them; the painter holds nothing of its own on the GPU.
    public void Dispose()
    {
        Array.Clear(_alpha);
        Array.Clear(_additive);
        Array.Clear(_overlay);
    }

    private readonly record struct Sorted(ParticleEmitter Emitter, float DistanceSquared);

    private readonly record struct View(Vector3 Right, Vector3 Up, Vector3 Eye);

    /// <summary>The scene's fog as the built-in shaders apply it: how much of a thing still shows at a distance.</summary>
    private readonly struct Fog(RenderSettings settings)
    {
        private readonly FogMode _mode = settings.Fog;
        private readonly float _start = settings.FogStart;
        private readonly float _end = settings.FogEnd;
        private readonly float _density = settings.FogDensity;

        public Vector3 Color { get; } = settings.FogColor.ToVector3();

        public float Clearness(float distance)
        {
            switch (_mode)
            {
                case FogMode.Linear:
                    return Math.Clamp((_end - distance) / MathF.Max(_end - _start, 0.0001f), 0f, 1f);
                case FogMode.ExponentialSquared:
                    float d = _density * distance;
                    return MathF.Exp(-d * d);
                default:
                    return 1f;
            }
        }
    }
}
