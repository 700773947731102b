using System.Numerics;
using Tunnelgeist.Content.Animation;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Props;

/// <summary>
/// A heavy old service door in its iron frame: a steel leaf in green paint gone to rust, held by three
/// iron bands with rivets, with a lever handle on both sides. The doorway is 1.2 wide and 2.2 high; the
/// builder's origin is the middle of the threshold, and the leaf is seen shut from the front (−Z) and
/// swings open toward the back (+Z), away from whoever opens it from the front.
/// <para>
/// The leaf is the object "door", the one a tap uses: on the prop layer, tagged "clickable", with its
/// collider, the <see cref="door"/>, its animator (<see cref="DoorAnimations"/>) and its sound. Its
/// origin sits on the hinge line so that it turns, collider and all. The leaf's painted panel carries the
/// <see cref="checkVisible"/> the door reads, and the frame holds the navigation obstacle
/// "blockPath", which the door keeps on while it is shut.
/// </para>
/// </summary>
public sealed class DoorProp
{
    /// <summary>The name a tap looks for.</summary>
    public const string LeafName = door.objectName;

    /// <summary>The doorway's clear width and height.</summary>
    public static readonly Vector2 Opening = new(1.2f, 2.2f);

    private const float LeafWidth = 1.14f;
    private const float LeafHeight = 2.16f;
    private const float LeafThickness = 0.07f;

    /// <summary>How far the leaf's foot clears the threshold, which is as tall.</summary>
    private const float LeafLift = 0.02f;

    /// <summary>The height of the handle's pivot above the threshold.</summary>
    private const float HandleHeight = 1.02f;

    /// <summary>The width of the iron straps across the leaf.</summary>
    private const float BandWidth = 0.1f;

    /// <summary>The height of the middle strap's centre over the leaf's; the others are as far above and below it.</summary>
    private const float BandSpacing = 0.78f;

    private DoorProp(SceneObject root, SceneObject leaf, SceneObject panel, SceneObject blockPath, door door)
    {
        Root = root;
        Leaf = leaf;
        Panel = panel;
        BlockPath = blockPath;
        Door = door;
    }

    /// <summary>The frame: place and turn this one.</summary>
    public SceneObject Root { get; }

    /// <summary>The object "door": the leaf on its hinge.</summary>
    public SceneObject Leaf { get; }

    /// <summary>The leaf's painted panel, whose drawing tells the door it is on screen.</summary>
    public SceneObject Panel { get; }

    /// <summary>The navigation obstacle in the doorway.</summary>
    public SceneObject BlockPath { get; }

    /// <summary>The door's behaviour; it starts shut and locked.</summary>
    public door Door { get; }

    /// <summary>
    /// Builds a door named <paramref name="name"/> (the frame; the leaf is always "door") standing at
    /// <paramref name="position"/>. <paramref name="creak"/> is the sound it makes when something other
    /// than the player opens it; the game's door creak when none is given.
    /// </summary>
    public static DoorProp Build(Scene scene, string name, Vector3 position, Quaternion rotation, SceneObject? parent = null, AudioClip? creak = null)
    {
        var look = PropLook.For(scene);
        var root = scene.Create(name, position, rotation, parent);
        BuildFrame(scene, root, look);

        var leaf = scene.Create(LeafName, new Vector3(-LeafWidth / 2f, 0f, 0f), parent: root);
        PropLook.MakeClickable(leaf);
        var middle = new Vector3(LeafWidth / 2f, LeafLift + (LeafHeight / 2f), 0f);
        leaf.Add(new BoxCollider { Size = new Vector3(LeafWidth, LeafHeight, LeafThickness + 0.04f), Center = middle });

        var panel = scene.Create("panel", middle, parent: leaf);
        panel.Layer = Layers.Props;
        panel.Add(new MeshRenderer(Primitives.Box(new Vector3(LeafWidth, LeafHeight, LeafThickness)), look.DoorPaint));
        var seen = panel.Add(new checkVisible());

        var bands = scene.Create("bands", middle, parent: leaf);
        bands.Layer = Layers.Props;
        bands.Add(new MeshRenderer(BandsMesh(), look.Painted));

        var handle = scene.Create(DoorAnimations.Handle, new Vector3(LeafWidth - 0.13f, HandleHeight, 0f), parent: leaf);
        handle.Layer = Layers.Props;
        handle.Add(new MeshRenderer(HandleMesh(), look.Painted));

        var block = scene.Create("blockPath", new Vector3(0f, Opening.Y / 2f, 0f), parent: root);
        block.Add(new NavMeshObstacle { Size = new Vector3(Opening.X + 0.1f, Opening.Y, 0.4f) });

        leaf.Add(new Animator(DoorAnimations.Controller));
        leaf.Add(new AudioSource
        {
            Clip = creak ?? SoundLibrary.Game.Effects[10],
            OutputGroup = GameMixer.Ensure(scene.Runtime.Audio.Mixer)[MixerGroup.Effects],
        });
        var behaviour = leaf.Add(new door { checkVis = seen, blockPath = block });
        return new DoorProp(root, leaf, panel, block, behaviour);
    }

    /// <summary>
    /// Makes the door a way to <paramref name="sceneName"/>: opened, it asks the player whether to go
    /// there, arriving at spawn point <paramref name="spawnPointN"/>.
    /// </summary>
    public triggerTravel AddTravel(string sceneName, int spawnPointN, bool setMusic = true)
    {
        Door.travel = true;
        return Leaf.Add(new triggerTravel { doorTrigger = true, sceneName = sceneName, spawnPointN = spawnPointN, setMusic = setMusic });
    }

    private static void BuildFrame(Scene scene, SceneObject root, PropLook look)
    {
        // The jambs stand under the lintel, which runs across their tops, so that no face of one lies
        // in a face of the other.
        float half = Opening.X / 2f;
        var jamb = new Vector3(0.1f, Opening.Y, 0.24f);
        FramePiece(scene, root, "jambLeft", new Vector3(-half - (jamb.X / 2f), jamb.Y / 2f, 0f), jamb, look);
        FramePiece(scene, root, "jambRight", new Vector3(half + (jamb.X / 2f), jamb.Y / 2f, 0f), jamb, look);
        var lintel = new Vector3(Opening.X + (2f * jamb.X), 0.14f, 0.24f);
        FramePiece(scene, root, "lintel", new Vector3(0f, Opening.Y + (lintel.Y / 2f), 0f), lintel, look);

        var sill = scene.Create("threshold", new Vector3(0f, 0.01f, 0f), parent: root);
        sill.Layer = Layers.Walls;
        sill.Add(new MeshRenderer(Primitives.Box(new Vector3(Opening.X, 0.02f, 0.26f)), look.Rust));
    }

    private static void FramePiece(Scene scene, SceneObject root, string name, Vector3 at, Vector3 size, PropLook look)
    {
        var piece = scene.Create(name, at, parent: root);
        piece.Layer = Layers.Walls;
        piece.Add(new MeshRenderer(Primitives.Box(size), look.Rust));
        piece.Add(new BoxCollider { Size = size });
    }

    // Three iron straps across both faces, running round the hinge edge like strap hinges, with rivets,
    // and a kick plate below the lowest; positions are about the leaf's middle. Each strap lies on the
    // leaf's face and ends at the knuckle that carries it round the edge, and the kick plate ends under
    // the lowest strap.
    private static Mesh BandsMesh()
    {
        var mesh = new MeshBuilder();
        var iron = new Color(0.17f, 0.16f, 0.15f);
        var rivet = new Color(0.3f, 0.27f, 0.24f);
        float surface = LeafThickness / 2f;
        const float StrapThickness = 0.013f, KnuckleWidth = 0.03f;
        float knuckleX = (-LeafWidth / 2f) - 0.012f;
        float strapStart = knuckleX + (KnuckleWidth / 2f);
        float strapEnd = (LeafWidth / 2f) - 0.06f;
        foreach (float y in (ReadOnlySpan<float>)[-BandSpacing, 0f, BandSpacing])
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                mesh.VertexColor = iron;
                mesh.AddBox(new Vector3((strapStart + strapEnd) / 2f, y, side * (surface + (StrapThickness / 2f))), new Vector3(strapEnd - strapStart, BandWidth, StrapThickness));
                mesh.VertexColor = rivet;
                for (int i = 0; i < 9; i++)
                {
                    float x = (-LeafWidth / 2f) + 0.06f + (i * 0.115f);
                    mesh.AddBox(new Vector3(x, y, side * (surface + 0.016f)), new Vector3(0.022f, 0.022f, 0.012f));
                }
            }

            // The knuckle round the hinge edge.
            mesh.VertexColor = iron;
            mesh.AddBox(new Vector3(knuckleX, y, 0f), new Vector3(KnuckleWidth, BandWidth + 0.02f, LeafThickness + 0.03f));
        }

        float kickBottom = (-LeafHeight / 2f) + 0.02f;
        float kickTop = -BandSpacing - (BandWidth / 2f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            mesh.VertexColor = iron * 1.15f;
            mesh.AddBox(new Vector3(0f, (kickBottom + kickTop) / 2f, side * (surface + 0.006f)), new Vector3(LeafWidth - 0.06f, kickTop - kickBottom, 0.008f));
        }

        return mesh.Build("door bands");
    }

    // A lever on each face with its rose, on a plate that reaches up to the middle strap, with the
    // keyhole sunk into the plate below; the handle turns about the leaf's normal, so the levers point
    // back toward the hinge.
    private static Mesh HandleMesh()
    {
        var mesh = new MeshBuilder();
        var brass = new Color(0.45f, 0.36f, 0.2f);
        var dark = new Color(0.12f, 0.11f, 0.1f);
        float face = LeafThickness / 2f;
        const float PlateWidth = 0.07f, PlateThickness = 0.012f, PlateBottom = -0.18f;
        float plateTop = LeafLift + (LeafHeight / 2f) - (BandWidth / 2f) - HandleHeight;
        var keyhole = new Vector2(0.012f, 0.03f);
        const float KeyholeAt = -0.12f, KeyholeDepth = 0.003f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The plate in four pieces round the keyhole.
            mesh.VertexColor = dark;
            float z = side * (face + (PlateThickness / 2f));
            float keyholeTop = KeyholeAt + (keyhole.Y / 2f), keyholeBottom = KeyholeAt - (keyhole.Y / 2f);
            mesh.AddBox(new Vector3(0f, (keyholeTop + plateTop) / 2f, z), new Vector3(PlateWidth, plateTop - keyholeTop, PlateThickness));
            mesh.AddBox(new Vector3(0f, (PlateBottom + keyholeBottom) / 2f, z), new Vector3(PlateWidth, keyholeBottom - PlateBottom, PlateThickness));
            float sideWidth = (PlateWidth - keyhole.X) / 2f;
            foreach (float across in (ReadOnlySpan<float>)[-1f, 1f])
            {
                mesh.AddBox(new Vector3(across * ((keyhole.X + sideWidth) / 2f), KeyholeAt, z), new Vector3(sideWidth, keyhole.Y, PlateThickness));
            }

            mesh.VertexColor = Color.Black;
            mesh.AddBox(new Vector3(0f, KeyholeAt, side * (face + ((PlateThickness - KeyholeDepth) / 2f))), new Vector3(keyhole.X, keyhole.Y, PlateThickness - KeyholeDepth));

            mesh.VertexColor = brass;
            mesh.AddBox(new Vector3(0f, 0f, side * (face + 0.03f)), new Vector3(0.04f, 0.04f, 0.05f));
            mesh.AddBox(new Vector3(-0.07f, 0f, side * (face + 0.055f)), new Vector3(0.16f, 0.028f, 0.028f));
        }

        return mesh.Build("door handle");
    }
}
