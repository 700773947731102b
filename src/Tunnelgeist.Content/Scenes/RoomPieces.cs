using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// What the rooms built of merged surfaces (the gun shop, the locations' rooms) share: one drawn piece
/// per surface on the walls' layer, and plain boxes that taps, bodies and the navigation mesh meet.
/// </summary>
internal static class RoomPieces
{
    /// <summary>The surface <paramref name="mesh"/> as the object <paramref name="name"/> under <paramref name="root"/>; an empty surface makes nothing.</summary>
    public static void Part(Scene scene, SceneObject root, string room, string name, MeshBuilder mesh, Material material, int order = 0)
    {
        if (mesh.VertexCount == 0)
        {
            return;
        }

        var part = scene.Create(name, parent: root);
        part.Layer = Layers.Walls;
        part.Add(new MeshRenderer(mesh.Build(room + " " + name), material) { Order = order });
    }

    /// <summary>A box collider of <paramref name="size"/> centred at <paramref name="at"/> under <paramref name="root"/>.</summary>
    public static void Solid(Scene scene, SceneObject root, string name, Vector3 at, Vector3 size)
    {
        var solid = scene.Create(name, at, parent: root);
        solid.Layer = Layers.Walls;
        solid.Add(new BoxCollider { Size = size });
    }
}
