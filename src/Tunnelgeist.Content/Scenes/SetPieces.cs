using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// Shapes for sets that are only looked at: turned profiles (robes, candles, fir trees), height fields
/// (hills, snowfields), rods between two points (branches, chalk lines) and the look of a surface that
/// is seen from both sides.
/// </summary>
internal static class SetPieces
{
    /// <summary>
    /// A profile of (radius, height) pairs turned about the vertical through <paramref name="centre"/>,
    /// bottom to top, in <paramref name="segments"/> faces; squashed across by <paramref name="depth"/>.
    /// </summary>
    public static void Lathe(MeshBuilder mesh, Vector3 centre, ReadOnlySpan<(float Radius, float Height)> profile, int segments, float depth = 1f)
    {
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var (r0, y0) = profile[i];
            var (r1, y1) = profile[i + 1];
            for (int s = 0; s < segments; s++)
            {
                float a0 = 2f * MathF.PI * s / segments, a1 = 2f * MathF.PI * (s + 1) / segments;
                var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0) * depth);
                var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1) * depth);
                var bottom0 = centre + (d0 * r0) + new Vector3(0f, y0, 0f);
                var bottom1 = centre + (d1 * r0) + new Vector3(0f, y0, 0f);
                var top1 = centre + (d1 * r1) + new Vector3(0f, y1, 0f);
                var top0 = centre + (d0 * r1) + new Vector3(0f, y1, 0f);
                if (r1 <= 0f)
                {
                    mesh.AddTriangle(bottom1, bottom0, top0);
                }
                else
                {
                    mesh.AddQuad(bottom1, bottom0, top0, top1);
                }
            }
        }
    }

    /// <summary>A height field over x0…x1 and z0…z1 in cells of <paramref name="cell"/>, its picture repeating every <paramref name="metres"/>.</summary>
    public static void Heightfield(MeshBuilder mesh, float x0, float x1, float z0, float z1, float cell, float metres, Func<float, float, float> height)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / cell));
        int nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / cell));
        float dx = (x1 - x0) / nx, dz = (z1 - z0) / nz;
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                float xa = x0 + (i * dx), xb = xa + dx, za = z0 + (j * dz), zb = za + dz;
                var a = new Vector3(xa, height(xa, zb), zb);
                var b = new Vector3(xb, height(xb, zb), zb);
                var c = new Vector3(xb, height(xb, za), za);
                var d = new Vector3(xa, height(xa, za), za);
                mesh.AddQuad(a, b, c, d, new Vector2(dx / metres, dz / metres));
            }
        }
    }

    /// <summary>A rod of <paramref name="radius"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Rod(MeshBuilder mesh, Vector3 from, Vector3 to, float radius, int segments = 6)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-4f)
        {
            return;
        }

        var axis = along / length;
        var turn = MathF.Abs(Vector3.Dot(axis, Vector3.UnitY)) > 0.9999f
            ? (axis.Y > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axis)), MathF.Acos(Math.Clamp(axis.Y, -1f, 1f)));
        mesh.AddMesh(Primitives.Cylinder(radius, length, segments), Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((from + to) / 2f));
    }

    /// <summary>A fixed pseudo-random number in 0…1 for <paramref name="n"/>: where a set's trees stand, how tall its candles are.</summary>
    public static float Hash(int n) => Noise.Hash(n);

    /// <summary>A lit material drawn from both sides, with a picture or a colour.</summary>
    public static Material Surface(string name, Color color, Texture? picture = null, float gloss = 0f)
    {
        var m = new Material(Shader.Lit, name) { Color = color, Texture = picture, DoubleSided = true };
        if (gloss > 0f)
        {
            m.SetFloat("gloss", gloss);
        }

        return m;
    }

    /// <summary>A surface that gives off its own light and takes none.</summary>
    public static Material Glow(string name, Color emission) =>
        new(Shader.Unlit, name) { Color = Color.Black, Emission = emission, DoubleSided = true };

    /// <summary>A soft light added over what lies behind it: halos, haze.</summary>
    public static Material Halo(string name, Color color) =>
        new(Shader.Unlit, name) { Color = color, Blend = BlendMode.Additive, DoubleSided = true };
}
