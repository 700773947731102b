/*
 * Tests the slabs on the sewer's pool in three ways: their layout is measured against the map's
 * data for the chamber, rays with different layer masks are cast down onto one, and a loose body
 * is dropped on one. Every test boots its own game and finds the slabs under
 * DebrisFloors.RootName. Where a slab has to be solid, the test enters the ghost dimension and
 * runs at least a frame before it relies on the physics. Top supplies the height that all three
 * compare with.
 */
using System.Numerics;
using Tunnelgeist.Content.Level;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>
/// The real sewer's debris floors: slabs afloat on the ghost cistern's pool, there only in the ghost
/// dimension, where they stop what falls and the flashlight's casts but let a tap through to the bed.
/// </summary>
public sealed class SewerDebrisFloorTests : IDisposable
{
    private const float Above = 3f;

    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-debris-floors-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private TestDriver Boot()
    {
        var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 1, dataFolder: _folder);
        game.Seconds(1);
        return game;
    }

    /// <summary>The height of a slab's top over its middle.</summary>
    private static float Top(SceneObject slab) => slab.Position.Y + (DebrisFloors.SlabSize.Y / 2f);

    [Fact]
    public void The_slabs_float_in_the_ghost_cistern_on_their_layer_clear_of_one_another_and_the_pool_side()
    {
        using var game = Boot();
        var floors = game.Object(DebrisFloors.RootName);
        Assert.True(floors.IsDescendantOf(gameManager.instance.canvasScript.ghostEnv));
        var slabs = floors.Children;
        Assert.True(slabs.Count >= 9, $"only {slabs.Count} slabs");

        var cistern = SewerMap.Parse().Chamber(4)!;
        float pool = cistern.Number("pool", 0f);
        float water = -ChamberBuilder.PoolWaterDepth;
        // Half the diagonal of a slab's footprint, the radius of a circle that holds the slab
        // however it is turned; a 3 by 4 slab would give 2.5.
        float halfAcross = (DebrisFloors.SlabSize with { Y = 0f }).Length() / 2f;
        for (int i = 0; i < slabs.Count; i++)
        {
            var slab = slabs[i];
            Assert.Equal(Layers.DebrisFloors, slab.Layer);
            Assert.NotNull(slab.Get<MeshRenderer>());
            var flat = new Vector2(slab.Position.X - cistern.Center.X, slab.Position.Z - cistern.Center.Z);
            Assert.True(flat.Length() + halfAcross < pool, $"{slab.Name} reaches over the pool's side");
            // The top may lie from level with the water up to twice the freeboard above it, a band
            // with the intended freeboard in its middle.
            Assert.InRange(Top(slab), water, water + (2f * DebrisFloors.Freeboard));
            // Comparing only with earlier slabs takes each pair once and never a slab with itself.
            for (int j = 0; j < i; j++)
            {
                float apart = Vector2.Distance(new Vector2(slab.Position.X, slab.Position.Z), new Vector2(slabs[j].Position.X, slabs[j].Position.Z));
                // Two such circles that do not touch keep the slabs apart at any turn, which is
                // stricter than comparing the rectangles.
                Assert.True(apart > 2f * halfAcross, $"{slab.Name} and {slabs[j].Name} are {apart} apart");
            }
        }
    }

    /// <summary>
    /// The last two rows both end at the walls, for different reasons. The tap is cast while the
    /// slabs are there, but its mask passes them by; the last row uses the same mask as the first,
    /// and only the dimension differs.
    /// </summary>
    public static TheoryData<string, int, bool, int> Casts => new()
    {
        // the cast, its layer mask, whether the player is in the ghost dimension, the layer it meets first
        { "the flashlight's beam in the ghost dimension", shootThings.castMask, true, Layers.DebrisFloors },
        { "a stalker's sight in the ghost dimension", ~Layers.Mask(Layers.Unseen), true, Layers.DebrisFloors },
        { "a tap in the ghost dimension", Layers.TapMask, true, Layers.Walls },
        { "the flashlight's beam in the normal world", shootThings.castMask, false, Layers.Walls },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_ray_down_onto_a_slab_meets_it_only_in_the_ghost_dimension_and_never_with_a_tap(string cast, int mask, bool ghost, int layer)
    {
        using var game = Boot();
        var slab = game.Object(DebrisFloors.RootName).Children[0];
        float top = Top(slab);
        var over = slab.Position + new Vector3(0f, Above, 0f);
        if (ghost)
        {
            gameManager.instance.playerScript.gotoGhostDimension();
        }

        game.Frames(2);

        // The ray starts 3 above the slab's middle and is 10 long, which leaves 7 below the middle
        // for a cast that goes through to meet something.
        Assert.True(game.Runtime.Physics.Raycast(over, -Vector3.UnitY, 10f, out var hit, mask), $"{cast} met nothing");
        Assert.True(hit.Collider.Layer == layer, $"{cast} met {hit.Collider.Node.Path} on layer {hit.Collider.Layer}");
        if (layer == Layers.DebrisFloors)
        {
            Assert.Equal(top, hit.Point.Y, 0.05f);
        }
        else
        {
            // The layer alone would not show that the ray went through, so the hit must also lie
            // at least 0.5 below the slab's top.
            Assert.True(hit.Point.Y < top - 0.5f, $"{cast} stopped at {hit.Point.Y}, the slab's top is at {top}");
        }
    }

    [Fact]
    public void A_loose_piece_dropped_over_a_slab_comes_to_rest_on_it()
    {
        const float half = 0.1f;
        using var game = Boot();
        gameManager.instance.playerScript.gotoGhostDimension();
        game.Frame();
        var slab = game.Object(DebrisFloors.RootName).Children[0];
        var piece = game.Scene.Create("loosePiece", slab.Position + new Vector3(0f, 1.5f, 0f));
        piece.Layer = Layers.Junk;
        piece.Add(new BoxCollider { Size = new Vector3(2f * half) });
        piece.Add(new Rigidbody { Drag = 2f, AngularDrag = 2f });

        game.Seconds(2);

        // The position is the cube's middle: lying flat it rests 0.1 above the slab's top,
        // balanced on a corner about 0.17, and the upper limit of 0.3 leaves room for both. A
        // piece that fell through would be below the lower limit.
        Assert.InRange(piece.Position.Y, Top(slab), Top(slab) + (3f * half));
    }
}
