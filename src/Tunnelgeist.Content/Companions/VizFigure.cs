using System.Numerics;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Companions;

/// <summary>
/// Viz's figure: a small girl of about 1.1 m in a faded dress of long ago (a white pinafore over it, a
/// sailor collar, dark stockings and button boots, a bow in her long hair), pale and faintly glowing.
/// She faces −Z with her feet on the ground; each part hangs from its joint so that her animations
/// (<see cref="VizAnimations"/>) can swing it:
/// <code>
/// pose                    the whole figure: bob, sway, crouch
///  ├ torso                bodice, collar and bib, from the waist
///  │  ├ head              face, hair and bow, from the neck
///  │  ├ armL, armR        puffed sleeve and upper arm, from the shoulder
///  │  │  └ forearm        forearm and hand, from the elbow
///  ├ skirt                skirt with the pinafore's front, from the waist
///  └ legL, legR           stocking, from the hip
///     └ shin              stocking and boot, from the knee
/// </code>
/// </summary>
public static class VizFigure
{
    public const string Pose = "pose";

    public const string Torso = "pose/torso";

    public const string Head = "pose/torso/head";

    public const string ArmL = "pose/torso/armL";

    public const string ArmR = "pose/torso/armR";

    public const string ForearmL = "pose/torso/armL/forearm";

    public const string ForearmR = "pose/torso/armR/forearm";

    public const string Skirt = "pose/skirt";

    public const string LegL = "pose/legL";

    public const string LegR = "pose/legR";

    public const string ShinL = "pose/legL/shin";

    public const string ShinR = "pose/legR/shin";

    /// <summary>Heights of her joints above her feet, and the lengths of her limbs.</summary>
    public const float WaistY = 0.6f;

    public const float HipY = 0.5f;

    public const float ThighLength = 0.24f;

    public const float ShinLength = 0.26f;

    public const float UpperArmLength = 0.17f;

    /// <summary>From the elbow to the middle of the hand.</summary>
    public const float HandReach = 0.17f;

    public const float HeadRadius = 0.1f;

    private const float NeckY = 0.28f;

    private const float ShoulderY = 0.225f;

    private const float ShoulderX = 0.125f;

    private const float HipX = 0.055f;

    private const int Round = 14;

    private static readonly Color Skin = new(0.84f, 0.88f, 0.86f);
    private static readonly Color Hair = new(0.24f, 0.19f, 0.15f);
    private static readonly Color Dress = new(0.46f, 0.53f, 0.62f);
    private static readonly Color Sash = new(0.3f, 0.34f, 0.44f);
    private static readonly Color White = new(0.88f, 0.88f, 0.84f);
    private static readonly Color Bow = new(0.86f, 0.78f, 0.8f);
    private static readonly Color Stocking = new(0.17f, 0.17f, 0.2f);
    private static readonly Color Boot = new(0.1f, 0.09f, 0.08f);
    private static readonly Color Dark = new(0.04f, 0.04f, 0.05f);

    /// <summary>Where the head's middle sits above her feet when she stands.</summary>
    public static float HeadCentreY => WaistY + NeckY + HeadRadius;

    /// <summary>Builds her parts under <paramref name="figure"/> with <paramref name="look"/>, all on <paramref name="layer"/>; gives the pose.</summary>
    public static SceneObject Build(Scene scene, SceneObject figure, Material look, int layer)
    {
        var pose = Part(scene, figure, "pose", Vector3.Zero, null, look, layer);
        var torso = Part(scene, pose, "torso", new Vector3(0f, WaistY, 0f), TorsoMesh(), look, layer);
        Part(scene, torso, "head", new Vector3(0f, NeckY, 0f), HeadMesh(), look, layer);
        for (int s = -1; s <= 1; s += 2)
        {
            var arm = Part(scene, torso, s < 0 ? "armL" : "armR", new Vector3(s * ShoulderX, ShoulderY, 0f), UpperArmMesh(), look, layer);
            Part(scene, arm, "forearm", new Vector3(0f, -UpperArmLength, 0f), ForearmMesh(), look, layer);
        }

        Part(scene, pose, "skirt", new Vector3(0f, WaistY, 0f), SkirtMesh(), look, layer);
        for (int s = -1; s <= 1; s += 2)
        {
            var leg = Part(scene, pose, s < 0 ? "legL" : "legR", new Vector3(s * HipX, HipY, 0f), ThighMesh(), look, layer);
            Part(scene, leg, "shin", new Vector3(0f, -ThighLength, 0f), ShinMesh(), look, layer);
        }

        return pose;
    }

    /// <summary>Her whole standing figure as one mesh, feet at the origin (her spirit's silhouette).</summary>
    public static Mesh Silhouette()
    {
        var b = new MeshBuilder();
        var waist = new Vector3(0f, WaistY, 0f);
        b.AddMesh(TorsoMesh(), Matrix4x4.CreateTranslation(waist));
        b.AddMesh(HeadMesh(), Matrix4x4.CreateTranslation(waist + new Vector3(0f, NeckY, 0f)));
        b.AddMesh(SkirtMesh(), Matrix4x4.CreateTranslation(waist));
        for (int s = -1; s <= 1; s += 2)
        {
            var shoulder = waist + new Vector3(s * ShoulderX, ShoulderY, 0f);
            b.AddMesh(UpperArmMesh(), Matrix4x4.CreateTranslation(shoulder));
            b.AddMesh(ForearmMesh(), Matrix4x4.CreateTranslation(shoulder - new Vector3(0f, UpperArmLength, 0f)));
            var hip = new Vector3(s * HipX, HipY, 0f);
            b.AddMesh(ThighMesh(), Matrix4x4.CreateTranslation(hip));
            b.AddMesh(ShinMesh(), Matrix4x4.CreateTranslation(hip - new Vector3(0f, ThighLength, 0f)));
        }

        return b.Build("viz silhouette");
    }

    /// <summary>A part <paramref name="name"/> at <paramref name="at"/> under <paramref name="parent"/> on <paramref name="layer"/>, drawn as <paramref name="mesh"/> where there is one.</summary>
    internal static SceneObject Part(Scene scene, SceneObject parent, string name, Vector3 at, Mesh? mesh, Material look, int layer)
    {
        var node = scene.Create(name, at, parent: parent);
        node.Layer = layer;
        if (mesh != null)
        {
            node.Add(new MeshRenderer(mesh, look));
        }

        return node;
    }

    /// <summary>The bodice from the waist up: a sash, the white bib, a wide sailor collar and the neck.</summary>
    private static Mesh TorsoMesh()
    {
        var b = new MeshBuilder { VertexColor = Dress };
        SetPieces.Lathe(b, Vector3.Zero, [(0.1f, 0f), (0.108f, 0.1f), (0.112f, 0.18f), (0.1f, 0.23f), (0.05f, 0.265f)], Round, 0.68f);
        b.VertexColor = Sash;
        SetPieces.Lathe(b, Vector3.Zero, [(0.106f, -0.01f), (0.112f, 0.045f)], Round, 0.7f);
        b.VertexColor = White;
        b.AddBox(new Vector3(0f, 0.12f, -0.072f), new Vector3(0.12f, 0.15f, 0.012f));
        b.AddMesh(Primitives.Cylinder(1f, 1f, Round), Matrix4x4.CreateScale(0.118f, 0.022f, 0.085f) * Matrix4x4.CreateTranslation(0f, 0.235f, 0.004f));
        b.VertexColor = Sash;
        b.AddBox(new Vector3(0f, 0.205f, -0.078f), new Vector3(0.04f, 0.035f, 0.012f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f));
        b.VertexColor = Skin;
        b.AddMesh(Primitives.Cylinder(0.03f, 0.05f, 10), Matrix4x4.CreateTranslation(0f, 0.27f, 0f));
        return b.Build("viz torso");
    }

    /// <summary>The head above the neck: a round child's face with dark hollow eyes, long hair down the back, a bow.</summary>
    private static Mesh HeadMesh()
    {
        const float r = HeadRadius;
        var centre = new Vector3(0f, r, 0f);
        var b = new MeshBuilder { VertexColor = Skin };
        b.AddMesh(Primitives.Sphere(1f, 16, 12), Matrix4x4.CreateScale(r * 0.92f, r * 1.02f, r * 0.95f) * Matrix4x4.CreateTranslation(centre));
        b.VertexColor = Dark;
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddMesh(Primitives.Sphere(1f, 8, 6), Matrix4x4.CreateScale(0.017f, 0.021f, 0.01f) * Matrix4x4.CreateTranslation(centre + new Vector3(s * 0.034f, 0.008f, -r * 0.86f)));
        }

        b.AddBox(centre + new Vector3(0f, -0.045f, -r * 0.84f), new Vector3(0.022f, 0.007f, 0.01f));
        b.VertexColor = Hair;
        // A crown of hair with a fringe, and the long hair down her back to the shoulder blades.
        b.AddMesh(Primitives.Sphere(1f, 16, 10), Matrix4x4.CreateScale(r * 1.0f, r * 0.78f, r * 1.04f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, r * 0.36f, r * 0.06f)));
        b.AddBox(centre + new Vector3(0f, r * 0.62f, -r * 0.74f), new Vector3(r * 1.3f, r * 0.28f, r * 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f));
        b.AddMesh(Primitives.Sphere(1f, 12, 8), Matrix4x4.CreateScale(r * 0.98f, r * 0.95f, r * 0.7f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, -r * 0.1f, r * 0.42f)));
        b.AddBox(centre + new Vector3(0f, -r * 1.25f, r * 0.6f), new Vector3(r * 1.6f, r * 1.6f, r * 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f));
        b.VertexColor = Bow;
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(centre + new Vector3(s * r * 0.55f, r * 1.02f, r * 0.35f), new Vector3(r * 0.9f, r * 0.55f, r * 0.18f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s * -0.35f));
        }

        b.AddBox(centre + new Vector3(0f, r * 1.0f, r * 0.35f), new Vector3(r * 0.3f, r * 0.35f, r * 0.24f));
        return b.Build("viz head");
    }

    /// <summary>The skirt flaring to below the knee, a white hem, and the pinafore's front over it.</summary>
    private static Mesh SkirtMesh()
    {
        var b = new MeshBuilder { VertexColor = Dress };
        SetPieces.Lathe(b, Vector3.Zero, [(0.2f, -0.28f), (0.15f, -0.14f), (0.106f, 0f)], Round, 0.82f);
        b.VertexColor = White;
        SetPieces.Lathe(b, Vector3.Zero, [(0.205f, -0.31f), (0.202f, -0.27f)], Round, 0.82f);
        b.AddBox(new Vector3(0f, -0.14f, -0.128f), new Vector3(0.15f, 0.26f, 0.012f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f));
        return b.Build("viz skirt");
    }

    /// <summary>The puffed sleeve and the upper arm, hanging from the shoulder.</summary>
    private static Mesh UpperArmMesh()
    {
        var b = new MeshBuilder { VertexColor = Dress };
        b.AddMesh(Primitives.Sphere(1f, 10, 8), Matrix4x4.CreateScale(0.046f, 0.055f, 0.046f) * Matrix4x4.CreateTranslation(0f, -0.03f, 0f));
        b.AddMesh(Primitives.Capsule(0.029f, 0.19f, 10, 3), Matrix4x4.CreateTranslation(0f, -0.09f, 0f));
        return b.Build("viz upper arm");
    }

    /// <summary>A white cuff, the bare forearm and the hand, hanging from the elbow.</summary>
    private static Mesh ForearmMesh()
    {
        var b = new MeshBuilder { VertexColor = White };
        b.AddMesh(Primitives.Cylinder(0.031f, 0.03f, 10), Matrix4x4.CreateTranslation(0f, -0.01f, 0f));
        b.VertexColor = Skin;
        b.AddMesh(Primitives.Capsule(0.024f, 0.15f, 10, 3), Matrix4x4.CreateTranslation(0f, -0.075f, 0f));
        b.AddMesh(Primitives.Sphere(1f, 10, 8), Matrix4x4.CreateScale(0.026f, 0.034f, 0.02f) * Matrix4x4.CreateTranslation(0f, -HandReach, 0f));
        return b.Build("viz forearm");
    }

    private static Mesh ThighMesh()
    {
        var b = new MeshBuilder { VertexColor = Stocking };
        b.AddMesh(Primitives.Capsule(0.036f, ThighLength + 0.04f, 10, 3), Matrix4x4.CreateTranslation(0f, -ThighLength / 2f, 0f));
        return b.Build("viz thigh");
    }

    /// <summary>The stocking from the knee, and a buttoned boot whose sole reaches the ground.</summary>
    private static Mesh ShinMesh()
    {
        var b = new MeshBuilder { VertexColor = Stocking };
        b.AddMesh(Primitives.Capsule(0.031f, 0.2f, 10, 3), Matrix4x4.CreateTranslation(0f, -0.09f, 0f));
        b.VertexColor = Boot;
        b.AddMesh(Primitives.Cylinder(0.036f, 0.09f, 10), Matrix4x4.CreateTranslation(0f, -ShinLength + 0.065f, 0f));
        b.AddBox(new Vector3(0f, -ShinLength + 0.025f, -0.022f), new Vector3(0.066f, 0.05f, 0.125f));
        return b.Build("viz shin");
    }
}
