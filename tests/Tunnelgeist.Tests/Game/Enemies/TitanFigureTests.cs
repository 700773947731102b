using System.Numerics;
using Tunnelgeist.Content.Enemies;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>
/// The Titan's figure as it is built: every face turned outward (the window culls back faces), few
/// draws and a modest triangle count, feet on the floor, fists at the ends of its arms and the burning
/// wound over the sphere the beam must meet.
/// </summary>
public sealed class TitanFigureTests
{
    /// <summary>The figure's draw budget: one draw for each moving part and material.</summary>
    private const int MaxDraws = 8;

    private const int MaxTriangles = 20000;

    private static List<MeshRenderer> Renderers(TitanRoom room)
    {
        var renderers = new List<MeshRenderer>();
        room.Titan.Node.GetAllInChildren(renderers, includeInactive: true);
        return renderers;
    }

    [Fact]
    public void Every_face_of_the_figure_turns_the_way_its_normals_point()
    {
        using var room = TitanRoom.Boot();
        foreach (var renderer in Renderers(room))
        {
            var mesh = renderer.Mesh!;
            int faces = 0, inward = 0;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
                var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
                if (face.LengthSquared() < 1e-12f)
                {
                    // The tip of a horn or a claw closes to a point.
                    continue;
                }

                faces++;
                if (!(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0f))
                {
                    inward++;
                }
            }

            Assert.True(inward <= faces / 100, $"{mesh.Name}: {inward} of {faces} faces turn inward");
        }
    }

    [Fact]
    public void The_figure_takes_few_draws_and_a_modest_count_of_triangles()
    {
        using var room = TitanRoom.Boot();
        var renderers = Renderers(room);
        int triangles = 0;
        foreach (var renderer in renderers)
        {
            triangles += renderer.Mesh!.TriangleCount;
        }

        Assert.InRange(renderers.Count, 1, MaxDraws);
        Assert.InRange(triangles, 1, MaxTriangles);
    }

    [Fact]
    public void Its_feet_reach_the_floor_its_fists_end_its_arms_and_its_wound_burns_over_the_weak_point()
    {
        using var room = TitanRoom.Boot();
        var titan = room.Titan.Node;
        var legs = titan.Find(TitanProp.Hips)!.Get<MeshRenderer>()!.Mesh!.Bounds;
        Assert.InRange(legs.Min.Y, -TitanProp.HipHeight - 0.05f, -TitanProp.HipHeight + 0.1f);

        var arm = titan.Find(TitanProp.ArmR)!.Get<MeshRenderer>()!.Mesh!.Bounds;
        var fist = titan.Find(TitanProp.ArmR + "/fistR")!.LocalPosition;
        Assert.InRange(fist.Y - arm.Min.Y, 0.2f, 0.6f);

        // The glowing crack lies on the sphere the beam meets, not beside it.
        var wound = titan.Find(TitanProp.Torso + "/wound")!;
        Assert.Equal(TitanProp.WeakPointAt, wound.LocalPosition);
        var crack = wound.Get<MeshRenderer>()!.Mesh!.Bounds;
        Assert.True(crack.Contains(Vector3.Zero + new Vector3(0f, 0f, crack.Center.Z)), $"the crack spans {crack}");
        Assert.InRange(crack.Center.Length(), 0f, TitanProp.WeakPointRadius);
    }
}
