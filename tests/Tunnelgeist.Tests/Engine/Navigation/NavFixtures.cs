using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Navigation;

/// <summary>Small walkable levels made of boxes, booted headless.</summary>
public static class NavRooms
{
    private static readonly Material Stone = Material.Lit(Color.Gray, "stone");

    public static TestDriver Boot(Action<Scene> build) =>
        TestDriver.Boot(new SceneRegistry().Add("room", build), "room", seed: 1);

    /// <summary>An object whose renderers (its own and its children's) make up the mesh.</summary>
    public static SceneObject Level(this Scene scene, string name = "level")
    {
        var level = scene.Create(name);
        level.Add(new NavMeshSource());
        return level;
    }

    /// <summary>A box with a renderer under <paramref name="parent"/>, its middle at <paramref name="center"/>.</summary>
    public static SceneObject Box(this SceneObject parent, string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var box = parent.Scene.Create(name, center, rotation, parent);
        box.Add(new MeshRenderer(Primitives.Box(size), Stone));
        return box;
    }

    /// <summary>A floor slab whose top lies at <paramref name="top"/>, from (x0, z0) to (x1, z1).</summary>
    public static SceneObject Floor(this SceneObject parent, string name, float x0, float z0, float x1, float z1, float top = 0f, float thickness = 0.2f) =>
        parent.Box(name, new Vector3((x0 + x1) / 2f, top - (thickness / 2f), (z0 + z1) / 2f), new Vector3(x1 - x0, thickness, z1 - z0));

    /// <summary>A wall standing on y = 0 from (x0, z0) to (x1, z1) in plan.</summary>
    public static SceneObject Wall(this SceneObject parent, string name, float x0, float z0, float x1, float z1, float height = 2.5f) =>
        parent.Box(name, new Vector3((x0 + x1) / 2f, height / 2f, (z0 + z1) / 2f), new Vector3(x1 - x0, height, z1 - z0));

    /// <summary>A hall 20 × 12 (x −10 to 10, z −6 to 6) walled all round.</summary>
    public static SceneObject Hall(this Scene scene)
    {
        var level = scene.Level();
        level.Floor("floor", -10, -6, 10, 6);
        level.Wall("north", -10.4f, -6.4f, 10.4f, -6);
        level.Wall("south", -10.4f, 6, 10.4f, 6.4f);
        level.Wall("west", -10.4f, -6, -10, 6);
        level.Wall("east", 10, -6, 10.4f, 6);
        return level;
    }

    /// <summary>The distance in plan from a point to a box's footprint (0 inside it).</summary>
    public static float PlanDistance(Vector3 p, float x0, float z0, float x1, float z1)
    {
        float dx = MathF.Max(0f, MathF.Max(x0 - p.X, p.X - x1));
        float dz = MathF.Max(0f, MathF.Max(z0 - p.Z, p.Z - z1));
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>Points every <paramref name="step"/> along the corners of a path.</summary>
    public static IEnumerable<Vector3> Along(IReadOnlyList<Vector3> corners, float step = 0.05f)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (int k = 0; k <= n; k++)
            {
                yield return Vector3.Lerp(a, b, k / (float)n);
            }
        }
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        float d = Vector3.Distance(expected, actual);
        Assert.True(d <= tolerance, $"expected {expected} within {tolerance}, got {actual} ({d:0.###} away)");
    }
}
