using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// The level as taps, bodies and the navigation mesh meet it: plain floors and straight walls that lie
/// where the visible ones do, without arches, bricks or trim. <see cref="Build"/> makes two invisible
/// objects on the wall-and-floor layer, "floor" (everything walked on, where the tap marker lies flat)
/// and "walls", each a mesh collider and a navigation source.
/// </summary>
public sealed class LevelShell
{
    public const string FloorName = "floor";

    public const string WallsName = "walls";

    private readonly MeshBuilder _floor = new();
    private readonly MeshBuilder _walls = new();

    public int TriangleCount => _floor.TriangleCount + _walls.TriangleCount;

    /// <summary>A floor quad, corners counter-clockwise seen from above.</summary>
    public void Floor(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => _floor.AddQuad(a, b, c, d);

    public void FloorTriangle(Vector3 a, Vector3 b, Vector3 c) => _floor.AddTriangle(a, b, c);

    /// <summary>A wall quad, corners counter-clockwise seen from the side it faces.</summary>
    public void Wall(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => _walls.AddQuad(a, b, c, d);

    /// <summary>An upright wall from floor points <paramref name="a"/> to <paramref name="b"/>, rising <paramref name="height"/>, turned to face <paramref name="facing"/>.</summary>
    public void WallFacing(Vector3 a, Vector3 b, float height, Vector3 facing)
    {
        var up = new Vector3(0, height, 0);
        if (Vector3.Dot(Vector3.Cross(b - a, Vector3.UnitY), facing) < 0f)
        {
            (a, b) = (b, a);
        }

        _walls.AddQuad(a, b, b + up, a + up);
    }

    /// <summary>A solid block: rubble, machines, furniture, plinths.</summary>
    public void Block(Vector3 center, Vector3 size, Quaternion? rotation = null) => _walls.AddBox(center, size, rotation);

    /// <summary>A walkable block whose top is floor (a landing, a step, a dais).</summary>
    public void Step(Vector3 center, Vector3 size, Quaternion? rotation = null) => _floor.AddBox(center, size, rotation);

    public void Build(Scene scene, SceneObject parent)
    {
        Make(scene, parent, FloorName, _floor);
        Make(scene, parent, WallsName, _walls);
    }

    private static void Make(Scene scene, SceneObject parent, string name, MeshBuilder builder)
    {
        var mesh = builder.Build(name);
        var o = scene.Create(name, parent);
        o.Layer = Layers.Walls;
        o.Add(new MeshCollider(mesh));
        o.Add(new NavMeshSource { Mesh = mesh, IncludeChildren = false });
    }
}
