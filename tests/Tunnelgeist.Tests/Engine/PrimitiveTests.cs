/*
 * Checks the meshes that Primitives and MeshBuilder produce, by looking at their vertices,
 * normals, triangle indices and bounds rather than by drawing them. Theory tables hand named
 * meshes to the tests, and the name serves only to make a failure message readable. Small helpers
 * build the meshes that need a MeshBuilder: extrusions, combined boxes and mirrored copies. The
 * winding test compares triangles with stored normals, while the closed-shape and channel tests
 * tie those normals to the shape itself, so a mesh whose windings and normals were both flipped
 * would still be caught there.
 */
using System.Numerics;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

public sealed class PrimitiveTests
{
    /// <summary>A tunnel floor and walls: a U open at the top, listed so that its surface faces inward.</summary>
    private static readonly Vector2[] Channel = [new(-1, 2), new(-1, 0), new(1, 0), new(1, 2)];

    /// <summary>A pipe's outline, listed clockwise seen along the path so that its surface faces out.</summary>
    private static Vector2[] PipeOutline(int points) =>
        [.. Enumerable.Range(0, points).Select(i => -2f * MathF.PI * i / points).Select(a => new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.5f)];

    /// <summary>
    /// Starts a fresh builder on each call, so one extrusion's vertices cannot end up in another's
    /// mesh.
    /// </summary>
    private static Mesh Extruded(IReadOnlyList<Vector2> profile, IReadOnlyList<Vector3> path, bool closed)
    {
        var b = new MeshBuilder();
        b.AddExtrusion(profile, path, closed);
        return b.Build("extrusion");
    }

    /// <summary>
    /// The two extrusions here follow bent paths, so the winding test also covers the joints where
    /// a cross-section has to turn. The channel path turns 45° at (0, 0, -4).
    /// </summary>
    public static TheoryData<string, Mesh> Shapes => new()
    {
        { "box", Primitives.Box(new Vector3(2, 3, 4)) },
        { "cube", Primitives.Cube() },
        { "plane", Primitives.Plane(4, 6, 3, 2) },
        { "quad", Primitives.Quad(2, 1) },
        { "sphere", Primitives.Sphere(1.5f, 12, 8) },
        { "cylinder", Primitives.Cylinder(0.5f, 2, 10) },
        { "capsule", Primitives.Capsule(0.4f, 1.8f, 10, 4) },
        { "channel", Extruded(Channel, [new(0, 0, 0), new(0, 0, -4), new(3, 0, -7)], closed: false) },
        { "pipe", Extruded(PipeOutline(12), [new(0, 1, 0), new(0, 1, -5), new(-2, 1, -9)], closed: true) },
        { "boxes", BuiltBoxes() },
    };

    /// <summary>
    /// Puts two shapes in one builder, so the second shape's indices must be shifted past the first
    /// one's vertices. Without that shift its triangles would join the wrong points.
    /// </summary>
    private static Mesh BuiltBoxes()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(1, 0, 0), new Vector3(1, 2, 1), Rotation.FromYaw(30));
        b.AddMesh(Primitives.Cube(), Matrix4x4.CreateScale(-1, 1, 1)); // a mirror must keep the faces outward
        return b.Build("boxes");
    }

    /// <summary>The closed shapes and their centres.</summary>
    public static TheoryData<string, Mesh, Vector3> ClosedShapes => new()
    {
        { "box", Primitives.Box(new Vector3(2, 3, 4)), Vector3.Zero },
        { "cube", Primitives.Cube(), Vector3.Zero },
        { "sphere", Primitives.Sphere(1.5f, 12, 8), Vector3.Zero },
        { "cylinder", Primitives.Cylinder(0.5f, 2, 10), Vector3.Zero },
        { "capsule", Primitives.Capsule(0.4f, 1.8f, 10, 4), Vector3.Zero },
        { "mirroredCube", Mirrored(Primitives.Cube()), Vector3.Zero },
    };

    /// <summary>
    /// The negative Y scale both mirrors and stretches. A top vertex at y = 0.5 with normal +Y
    /// lands at y = -1, so its normal must become -Y to keep pointing away from the centre.
    /// </summary>
    private static Mesh Mirrored(Mesh mesh)
    {
        var b = new MeshBuilder();
        b.AddMesh(mesh, Matrix4x4.CreateScale(1, -2, 1));
        return b.Build("mirrored");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleWindsCounterClockwiseSeenFromTheSideItsNormalsFace(string name, Mesh mesh)
    {
        int checkedTriangles = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The cross product points toward a viewer who sees a, b, c counter-clockwise:
            // (0,0,0), (1,0,0), (0,1,0) gives +Z.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // Must come before the normalisation: a zero-length face would turn into NaN, and
            // every comparison with NaN is false, so the assertion below would fail.
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // the collapsed triangles at a pole
            }

            face = Vector3.Normalize(face);
            foreach (int v in new[] { a, b, c })
            {
                // The limit is just above zero because a smoothed vertex normal may lean well away
                // from its flat triangle; 0.05 allows up to about 87°.
                Assert.True(Vector3.Dot(face, mesh.Normals[v]) > 0.05f, $"{name}: triangle {t / 3} faces {face} but vertex {v} says {mesh.Normals[v]}");
            }

            checkedTriangles++;
        }

        // Keeps an empty mesh, or one with only collapsed triangles, from passing without a single
        // check.
        Assert.True(checkedTriangles > 0);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    /// <summary>
    /// The sign test works because these shapes are convex around their centre. For the box, corner
    /// (1, 1.5, 2) with normal +X gives a dot product of 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void TheNormalsOfAClosedShapePointAwayFromItsCentre(string name, Mesh mesh, Vector3 centre)
    {
        for (int v = 0; v < mesh.Vertices.Length; v++)
        {
            Assert.True(Vector3.Dot(mesh.Vertices[v] - centre, mesh.Normals[v]) > 0f, $"{name}: vertex {v} at {mesh.Vertices[v]} points {mesh.Normals[v]}");
        }
    }

    [Fact]
    public void AClockwisePipeOutlineFacesOutAndTheChannelFacesItsInside()
    {
        var pipe = Extruded(PipeOutline(12), [new(0, 0, 0), new(0, 0, -5)], closed: true);
        for (int v = 0; v < pipe.Vertices.Length; v++)
        {
            // The path runs straight along Z through the origin, so dropping Z leaves the vertex's
            // offset from the pipe's axis.
            var fromAxis = pipe.Vertices[v] with { Z = 0 };
            // Scaling by the offset's length makes this a limit on angle alone: the normal may
            // stray about 26° from the radial direction.
            Assert.True(Vector3.Dot(fromAxis, pipe.Normals[v]) > 0.9f * fromAxis.Length());
        }

        // A channel with a point in the middle of its floor: the floor faces up, the corners up and inward.
        var channel = Extruded([new(-1, 2), new(-1, 0), new(0, 0), new(1, 0), new(1, 2)], [new(0, 0, 0), new(0, 0, -4)], closed: false);
        for (int v = 0; v < channel.Vertices.Length; v++)
        {
            var p = channel.Vertices[v];
            var n = channel.Normals[v];
            if (p.Y == 0f)
            {
                Assert.True(n.Y > 0f, $"floor vertex {p} points {n}");
            }

            if (p.X == 0f)
            {
                Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-4f, $"floor middle {p} points {n}");
            }
            else
            {
                // The product is negative only when the normal's X opposes the vertex's side.
                // Floor corners reach this check as well as the floor check, so their normals must
                // point both up and inward.
                Assert.True(n.X * p.X < 0f, $"wall vertex {p} points {n}, not inward");
            }
        }

        Assert.Equal(new Bounds(new Vector3(-1, 0, -4), new Vector3(1, 2, 0)), channel.Bounds);
    }

    /// <summary>
    /// The round shapes use 12 where other tables use 10 for some, because a ring of 12 points
    /// starting on an axis touches all four axis directions. Ten points would reach only 0.5 · sin
    /// 72° ≈ 0.476 on the other axis. A capsule's height includes its caps, and the short one,
    /// lower than its own diameter, comes out as a sphere.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3, Vector3> Boxes => new()
    {
        { "box", Primitives.Box(new Vector3(2, 3, 4)), new(-1, -1.5f, -2), new(1, 1.5f, 2) },
        { "cube", Primitives.Cube(), new(-0.5f), new(0.5f) },
        { "plane", Primitives.Plane(4, 6, 3, 2), new(-2, 0, -3), new(2, 0, 3) },
        { "quad", Primitives.Quad(2, 1), new(-1, -0.5f, 0), new(1, 0.5f, 0) },
        { "sphere", Primitives.Sphere(1.5f, 12, 8), new(-1.5f), new(1.5f) },
        { "cylinder", Primitives.Cylinder(0.5f, 2, 12), new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f) },
        { "capsule", Primitives.Capsule(0.4f, 1.8f, 12, 4), new(-0.4f, -0.9f, -0.4f), new(0.4f, 0.9f, 0.4f) },
        { "short capsule", Primitives.Capsule(0.5f, 0.4f, 12, 4), new(-0.5f), new(0.5f) },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void TheBoundsHoldTheShapeExactly(string name, Mesh mesh, Vector3 min, Vector3 max)
    {
        Assert.True(Vector3.Distance(min, mesh.Bounds.Min) < 1e-4f, $"{name}: min {mesh.Bounds.Min}");
        Assert.True(Vector3.Distance(max, mesh.Bounds.Max) < 1e-4f, $"{name}: max {mesh.Bounds.Max}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void EveryVertexOfASphereLiesOnIt(float radius)
    {
        var sphere = Primitives.Sphere(radius, 16, 10);
        Assert.All(sphere.Vertices, v => Assert.Equal(radius, v.Length(), 4));
    }

    [Fact]
    public void BoundsFollowAMovedTurnedAndScaledObject()
    {
        var box = Primitives.Box(new Vector3(2, 1, 1)).Bounds;
        // System.Numerics applies the leftmost matrix first. Half extents (1, 0.5, 0.5) double to
        // (2, 1, 1), the quarter turn swaps X and Z to give (1, 1, 2), and the shift moves the
        // centre to x = 10.
        var m = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromQuaternion(Rotation.FromYaw(90)) * Matrix4x4.CreateTranslation(10, 0, 0);

        var moved = box.Transform(m);
        Assert.True(Vector3.Distance(new Vector3(9, -1, -2), moved.Min) < 1e-4f, moved.Min.ToString());
        Assert.True(Vector3.Distance(new Vector3(11, 1, 2), moved.Max) < 1e-4f, moved.Max.ToString());
    }

    [Fact]
    public void AnExtrusionNeedsTwoProfileAndTwoPathPoints()
    {
        var b = new MeshBuilder();
        // Each call breaks one rule only, here a one-point profile with a valid path, so neither
        // exception can hide the lack of the other.
        Assert.Throws<ArgumentException>(() => b.AddExtrusion([new(0, 0)], [Vector3.Zero, -Vector3.UnitZ]));
        Assert.Throws<ArgumentException>(() => b.AddExtrusion(Channel, [Vector3.Zero]));
    }
}
