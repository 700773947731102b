using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Props;

/// <summary>
/// A gas-leak warning lamp on a wall: a small iron box with a red glass dome, which a
/// <see cref="cycleObjects"/> shows lit and dark in turn, <see cref="Blink"/> seconds each. The
/// builder's origin is the middle of the box's back, on the wall; the lamp stands out along its forward (−Z).
/// </summary>
public static class WarningLampProp
{
    /// <summary>Seconds the lamp stays lit, and dark.</summary>
    public const float Blink = 0.6f;

    public static SceneObject Build(Scene scene, string name, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var look = PropLook.For(scene);
        var root = scene.Create(name, position, rotation, parent);
        var box = scene.Create("box", new Vector3(0f, 0f, -0.06f), parent: root);
        box.Layer = Layers.Walls;
        box.Add(new MeshRenderer(Primitives.Box(new Vector3(0.22f, 0.16f, 0.12f)), look.Rust));

        var dome = Primitives.Sphere(0.08f, 12, 8);
        var lit = Dome(scene, root, "lit", dome, new Material(Shader.Unlit, "warning lamp lit") { Color = Color.Black, Emission = new Color(1f, 0.12f, 0.05f) });
        var dark = Dome(scene, root, "dark", dome, new Material(Shader.Lit, "warning lamp dark") { Color = new Color(0.3f, 0.04f, 0.03f) });
        dark.SetActive(false);
        root.Add(new cycleObjects { objects = [lit, dark], timeLimit = Blink });
        return root;
    }

    private static SceneObject Dome(Scene scene, SceneObject root, string name, Mesh mesh, Material material)
    {
        var dome = scene.Create(name, new Vector3(0f, 0f, -0.13f), parent: root);
        dome.Layer = Layers.Walls;
        dome.Add(new MeshRenderer(mesh, material));
        return dome;
    }
}
