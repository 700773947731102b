/*
 * Draws the active colliders as coloured lines in world space, then hands over to NavigationDebug
 * for the navigation overlay. Draw walks the physics colliders, takes a colour from ColorOf and
 * passes each collider to the method for its shape. Those methods work out world positions from
 * the node and end in raylib line calls, with Circle and Arc building the curves from short
 * chords. Shapes are worked out anew on each call, so they follow the nodes as they move. Draw
 * does not look at Enabled; its caller has to.
 */
using System.Numerics;
using Raylib_cs;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;
using Camera = Tunnelgeist.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;

namespace Tunnelgeist.Backend;

/// <summary>
/// The window's debug view (F3): colliders drawn as wireframes (fixed grey, moving orange, asleep blue,
/// kinematic violet, triggers green), the navigation mesh's regions tinted by island and each agent's
/// path in magenta.
/// </summary>
internal sealed class DebugView(Runtime runtime)
{
    /// <summary>
    /// A full circle has 20 chords of 18 degrees. Arc takes half as many for its half circle, so
    /// the steps match as long as this number is even.
    /// </summary>
    private const int CircleSegments = 20;
    /// <summary>
    /// A mesh above this is skipped whole, not thinned out. Each triangle costs three line calls,
    /// so one mesh adds at most 60000.
    /// </summary>
    private const int MaxMeshTriangles = 20000;

    private static readonly Color Fixed = new(150, 150, 150, 255);
    private static readonly Color Moving = new(255, 150, 40, 255);
    private static readonly Color Asleep = new(80, 130, 255, 255);
    private static readonly Color Kinematic = new(190, 110, 255, 255);
    private static readonly Color Trigger = new(80, 255, 120, 255);

    public bool Enabled { get; set; }

    /// <summary>Draws inside a camera's 3-D pass; the view and projection are set.</summary>
    public void Draw(Camera camera)
    {
        _ = camera;
        foreach (var collider in runtime.Physics.Colliders)
        {
            if (!collider.IsActiveAndEnabled)
            {
                continue;
            }

            var color = ColorOf(collider);
            // There is no default case: a collider of another type is passed over without an
            // outline.
            switch (collider)
            {
                case BoxCollider box:
                    DrawBox(collider.Node.LocalToWorld, box.Center, box.Size, color);
                    break;
                case SphereCollider sphere:
                    DrawSphere(collider.Node, sphere, color);
                    break;
                case CapsuleCollider capsule:
                    DrawCapsule(collider.Node, capsule, color);
                    break;
                case MeshCollider mesh:
                    DrawMesh(collider.Node, mesh, color);
                    break;
            }
        }

        NavigationDebug.Draw(runtime);
    }

    private static Color ColorOf(Collider collider)
    {
        // Tested before the body, so a trigger attached to a moving body is still green.
        if (collider.IsTrigger)
        {
            return Trigger;
        }

        var body = collider.AttachedRigidbody;
        // The order decides overlaps: a kinematic body that also sleeps is violet, not blue. A
        // collider without a body counts as fixed.
        return body == null ? Fixed : body.IsKinematic ? Kinematic : body.IsSleeping ? Asleep : Moving;
    }

    private static void DrawBox(Matrix4x4 world, Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        // The bits of i choose the sides: 1 for X, 2 for Y, 4 for Z. Corner 5 is therefore +X, -Y,
        // +Z. The full matrix is applied to each corner, so rotation and uneven scale show.
        for (int i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = Vector3.Transform(local, world);
        }

        for (int i = 0; i < 8; i++)
        {
            // Corners that differ in one bit share an edge. Going only from a clear bit to a set
            // one draws each of the 12 edges once: corner 1 joins 3 and 5, corner 7 starts none.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                {
                    Raylib.DrawLine3D(c[i], c[i | bit], color);
                }
            }
        }
    }

    private static void DrawSphere(SceneObject node, SphereCollider sphere, Color color)
    {
        var scale = Vector3.Abs(node.LossyScale);
        // The largest axis sets the radius, so the outline stays round under uneven scale: radius
        // 0.5 at scale (1, 3, 2) gives 1.5. The absolute scale keeps a mirrored node's radius from
        // turning negative.
        float r = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var center = node.TransformPoint(sphere.Center);
        Circle(center, node.Right, node.Up, r, color);
        Circle(center, node.Right, node.Forward, r, color);
        Circle(center, node.Up, node.Forward, r, color);
    }

    private static void DrawCapsule(SceneObject node, CapsuleCollider capsule, Color color)
    {
        var scale = Vector3.Abs(node.LossyScale);
        float r = capsule.Radius * MathF.Max(scale.X, scale.Z);
        // Height includes both round ends, so half is the distance from the centre to each end's
        // centre: height 2 and radius 0.5 at scale 1 give 0.5. A capsule shorter than its two
        // radii would go negative; the clamp draws it as a sphere.
        float half = Math.Max(0f, (capsule.Height * scale.Y / 2f) - r);
        var center = node.TransformPoint(capsule.Center);
        var up = node.Up;
        var top = center + (up * half);
        var bottom = center - (up * half);
        Circle(top, node.Right, node.Forward, r, color);
        Circle(bottom, node.Right, node.Forward, r, color);
        Circle(center, node.Right, node.Forward, r, color);
        foreach (var side in new[] { node.Right, -node.Right, node.Forward, -node.Forward })
        {
            Raylib.DrawLine3D(top + (side * r), bottom + (side * r), color);
        }

        // Two crossing half circles make each dome; the bottom pair bulges along -up.
        Arc(top, node.Right, up, r, color);
        Arc(top, node.Forward, up, r, color);
        Arc(bottom, node.Right, -up, r, color);
        Arc(bottom, node.Forward, -up, r, color);
    }

    private static void DrawMesh(SceneObject node, MeshCollider collider, Color color)
    {
        // A collider without its own mesh falls back to the one its node renders; with neither,
        // nothing is drawn.
        var mesh = collider.Mesh ?? node.Get<Engine.Rendering.MeshRenderer>()?.Mesh;
        if (mesh == null || mesh.TriangleCount > MaxMeshTriangles)
        {
            return;
        }

        var world = node.LocalToWorld;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // Three indices in a row make a triangle. An edge shared by two triangles is drawn twice.
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = Vector3.Transform(v[idx[t]], world);
            var b = Vector3.Transform(v[idx[t + 1]], world);
            var c = Vector3.Transform(v[idx[t + 2]], world);
            Raylib.DrawLine3D(a, b, color);
            Raylib.DrawLine3D(b, c, color);
            Raylib.DrawLine3D(c, a, color);
        }
    }

    private static void Circle(Vector3 center, Vector3 u, Vector3 v, float r, Color color)
    {
        var previous = center + (u * r);
        // Starts from angle zero and includes the last step, a full turn, which closes the ring.
        // It is round only if u and v are perpendicular unit vectors.
        for (int i = 1; i <= CircleSegments; i++)
        {
            float a = i * MathF.Tau / CircleSegments;
            var p = center + (u * (MathF.Cos(a) * r)) + (v * (MathF.Sin(a) * r));
            Raylib.DrawLine3D(previous, p, color);
            previous = p;
        }
    }

    /// <summary>Half a circle from −u over <paramref name="toward"/> to +u.</summary>
    private static void Arc(Vector3 center, Vector3 u, Vector3 toward, float r, Color color)
    {
        var previous = center - (u * r);
        for (int i = 1; i <= CircleSegments / 2; i++)
        {
            // The angle falls from π to 0: step 5 of 10 is π/2, the peak along toward, and step 10
            // lands on +u.
            float a = MathF.PI - (i * MathF.PI / (CircleSegments / 2));
            var p = center + (u * (MathF.Cos(a) * r)) + (toward * (MathF.Sin(a) * r));
            Raylib.DrawLine3D(previous, p, color);
            previous = p;
        }
    }
}
