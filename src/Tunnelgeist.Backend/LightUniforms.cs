using System.Numerics;
using Tunnelgeist.Engine.Rendering;
using Rotation = Tunnelgeist.Engine.Mathematics.Rotation;

namespace Tunnelgeist.Backend;

/// <summary>
/// The lights of one draw packed as the built-in shaders take them: four slots of position (xyz,
/// 1 / range²), colour (rgb × intensity), direction (xyz, kind) and cone (cosines of the outer and inner
/// half angles). Slots past the lights in use are black and far below the world.
/// </summary>
internal sealed class LightUniforms
{
    public Vector4[] Position { get; } = new Vector4[BuiltinShaders.MaxLightsPerDraw];

    public Vector4[] Color { get; } = new Vector4[BuiltinShaders.MaxLightsPerDraw];

    public Vector4[] Direction { get; } = new Vector4[BuiltinShaders.MaxLightsPerDraw];

    public Vector4[] Cone { get; } = new Vector4[BuiltinShaders.MaxLightsPerDraw];

    /// <summary>Packs up to four lights, filling the slots after them as unused.</summary>
    public void Pack(ReadOnlySpan<Light> lights)
    {
        for (int i = 0; i < Color.Length; i++)
        {
            if (i >= lights.Length)
            {
                Color[i] = Vector4.Zero;
                Position[i] = new Vector4(0, -10000, 0, 1);
                Direction[i] = new Vector4(0, -1, 0, 0);
                Cone[i] = Vector4.Zero;
                continue;
            }

            var l = lights[i];
            var node = l.Node;
            float range = Math.Max(0.01f, l.Range);
            float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Rotation.DegToRad;
            float kind = l.Type switch { LightType.Spot => 1, LightType.Directional => 2, _ => 0 };
            Position[i] = new Vector4(node.Position, 1f / (range * range));
            Color[i] = new Vector4(l.Color.ToVector3() * l.Intensity, 0);
            Direction[i] = new Vector4(node.Forward, kind);
            Cone[i] = new Vector4(MathF.Cos(half), MathF.Cos(half * (1f - Math.Clamp(l.SpotSoftness, 0f, 1f))), 0, 0);
        }
    }
}
