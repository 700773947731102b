using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Props;

/// <summary>
/// A ventilation fan in a wall: a round iron housing with a cage of bars, and four blades behind the
/// cage that a <see cref="rotate"/> turns about the housing's axis. The builder's origin is the middle of
/// the housing's face; the fan looks along the builder's forward (−Z), out of the wall.
/// </summary>
public static class WallFanProp
{
    /// <summary>The blades' turn, degrees a second.</summary>
    public const float BladeSpeed = 240f;

    private const float Radius = 0.42f;

    public static SceneObject Build(Scene scene, string name, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var look = PropLook.For(scene);
        var root = scene.Create(name, position, rotation, parent);
        var housing = scene.Create("housing", parent: root);
        housing.Layer = Layers.Walls;
        housing.Add(new MeshRenderer(HousingMesh(), look.Rust));

        var blades = scene.Create("blades", new Vector3(0f, 0f, 0.06f), parent: root);
        blades.Layer = Layers.Walls;
        blades.Add(new MeshRenderer(BladesMesh(), look.Painted));
        blades.Add(new rotate { rotateSpeed = new Vector3(0f, 0f, BladeSpeed) });
        return root;
    }

    // The housing: a short drum lying along the fan's axis, and a cage of three bars across its face.
    private static Mesh HousingMesh()
    {
        var mesh = new MeshBuilder();
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        mesh.AddMesh(Primitives.Cylinder(Radius + 0.05f, 0.04f, 24), along * Matrix4x4.CreateTranslation(0f, 0f, 0.12f));
        mesh.VertexColor = new Color(0.35f, 0.33f, 0.3f);
        foreach (float angle in (ReadOnlySpan<float>)[0f, 60f, 120f])
        {
            mesh.AddBox(new Vector3(0f, 0f, -0.01f), new Vector3(2f * Radius, 0.025f, 0.02f), Rotation.FromEuler(0f, 0f, angle));
        }

        return mesh.Build("fan housing");
    }

    // Four broad blades round a hub, each a little twisted out of the fan's plane.
    private static Mesh BladesMesh()
    {
        var mesh = new MeshBuilder();
        mesh.VertexColor = new Color(0.42f, 0.4f, 0.36f);
        for (int i = 0; i < 4; i++)
        {
            float angle = i * 90f;
            var turn = Rotation.FromEuler(0f, 0f, angle);
            var at = Vector3.Transform(new Vector3(Radius * 0.5f, 0f, 0f), turn);
            mesh.AddBox(at, new Vector3(Radius * 0.8f, 0.14f, 0.015f), Quaternion.Concatenate(Rotation.FromEuler(25f, 0f, 0f), turn));
        }

        mesh.VertexColor = new Color(0.2f, 0.19f, 0.18f);
        mesh.AddMesh(Primitives.Cylinder(0.06f, 0.06f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2f));
        return mesh.Build("fan blades");
    }
}
