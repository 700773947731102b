/*
 * Builds one prop at a time under a common root and checks the layer of each mesh renderer below
 * it, so that a part added on another layer fails by name.
 */
using System.Numerics;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Game.World;

/// <summary>The props are drawn through the ghost camera as well as the eye.</summary>
public sealed class PropLayerTests
{
    /// <summary>
    /// These names must match the cases of the switch below. An unknown name falls to the default
    /// and builds a pickup, so a new prop needs both a row here and a case there.
    /// </summary>
    public static TheoryData<string> Props => ["door", "spikeTrap", "gasValve", "shopCounter", "pickup"];

    [Theory]
    [MemberData(nameof(Props))]
    public void Every_part_of_a_prop_is_on_the_walls_or_the_props_layer(string prop)
    {
        using var room = WorldRoom.Boot(scene =>
        {
            var root = scene.Create("prop");
            switch (prop)
            {
                case "door":
                    DoorProp.Build(scene, "door0", Vector3.Zero, Quaternion.Identity, root);
                    break;
                case "spikeTrap":
                    SpikeTrapProp.Build(scene, "trap", Vector3.Zero, Quaternion.Identity, new Vector3(2f, 0f, 0f), parent: root);
                    break;
                case "gasValve":
                    GasValveProp.Build(scene, "valve0", Vector3.Zero, Quaternion.Identity, root);
                    break;
                case "shopCounter":
                    ShopCounterProp.Build(scene, Vector3.Zero, Quaternion.Identity, root);
                    break;
                default:
                    PickupProp.Build(scene, PickupItem.Book, Vector3.Zero, Quaternion.Identity, root);
                    break;
            }
        });

        var renderers = new List<MeshRenderer>();
        // The search covers the whole scene, the room's own meshes included, so the list is
        // narrowed to the root's descendants.
        room.Game.Scene.FindComponents(renderers);
        var root = room.Game.Object("prop");
        var parts = renderers.Where(r => r.Node.IsDescendantOf(root)).ToList();
        // Assert.All passes on an empty list, so a prop without meshes has to be caught here.
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.True(r.Node.Layer is Layers.Walls or Layers.Props, $"{r.Node.Name} is on layer {r.Node.Layer}"));
    }
}
