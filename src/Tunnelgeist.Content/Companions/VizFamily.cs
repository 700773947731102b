using System.Numerics;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Companions;

/// <summary>
/// Viz's mother and father as they stand with her at the farewell, in the clothes of their day: she in
/// a long skirt, a high-collared blouse and a wide hat, her hands folded before her; he in a dark suit,
/// a white collar and a bowler, with a moustache. Each is a "pose" holding the "body", the "head" and
/// the arms "armL" and "armR", facing −Z, and sways slowly on an animator of its own
/// (<see cref="VizAnimations.Mother"/>, <see cref="VizAnimations.Father"/>).
/// </summary>
public static class VizFamily
{
    public const string MotherName = "mother";

    public const string FatherName = "father";

    private const int Round = 16;

    private static readonly Color Skin = new(0.82f, 0.86f, 0.84f);
    private static readonly Color White = new(0.86f, 0.86f, 0.82f);
    private static readonly Color Gown = new(0.36f, 0.33f, 0.42f);
    private static readonly Color Blouse = new(0.78f, 0.77f, 0.72f);
    private static readonly Color Hat = new(0.3f, 0.27f, 0.33f);
    private static readonly Color Suit = new(0.2f, 0.21f, 0.25f);
    private static readonly Color Shoe = new(0.08f, 0.08f, 0.08f);
    private static readonly Color MotherHair = new(0.3f, 0.22f, 0.16f);
    private static readonly Color FatherHair = new(0.16f, 0.14f, 0.12f);

    /// <summary>Builds both under <paramref name="family"/>, a step behind <paramref name="place"/> and turned as it is.</summary>
    public static void Build(Scene scene, SceneObject family, SceneObject place, Material look, int layer)
    {
        var back = Vector3.Transform(Vector3.UnitZ, place.Rotation);
        var side = Vector3.Transform(Vector3.UnitX, place.Rotation);
        var mother = Person(scene, family, MotherName, place.Position + back - (0.5f * side), place.Rotation, look, layer);
        Parts(scene, mother, MotherBody(), MotherHead(), 1.46f, new Vector3(0.18f, 1.38f, 0f), MotherArm(), look, layer);
        Fold(mother);
        mother.Add(new Animator(VizAnimations.Mother));

        var father = Person(scene, family, FatherName, place.Position + back + (0.5f * side), place.Rotation, look, layer);
        Parts(scene, father, FatherBody(), FatherHead(), 1.55f, new Vector3(0.22f, 1.44f, 0f), FatherArm(), look, layer);
        father.Add(new Animator(VizAnimations.Father));
    }

    private static SceneObject Person(Scene scene, SceneObject family, string name, Vector3 at, Quaternion turn, Material look, int layer)
    {
        var node = VizFigure.Part(scene, family, name, at, null, look, layer);
        node.LocalRotation = turn;
        return node;
    }

    private static void Parts(Scene scene, SceneObject person, Mesh body, Mesh head, float neck, Vector3 shoulder, Mesh arm, Material look, int layer)
    {
        var pose = VizFigure.Part(scene, person, "pose", Vector3.Zero, null, look, layer);
        VizFigure.Part(scene, pose, "body", Vector3.Zero, body, look, layer);
        VizFigure.Part(scene, pose, "head", new Vector3(0f, neck, 0f), head, look, layer);
        VizFigure.Part(scene, pose, "armL", shoulder * new Vector3(-1f, 1f, 1f), arm, look, layer);
        VizFigure.Part(scene, pose, "armR", shoulder, arm, look, layer);
    }

    /// <summary>Her arms come forward and in, so that her hands meet before her waist.</summary>
    private static void Fold(SceneObject mother)
    {
        mother.Find("pose/armL")!.LocalRotation = Rotation.FromEuler(-24f, 0f, -16f);
        mother.Find("pose/armR")!.LocalRotation = Rotation.FromEuler(-24f, 0f, 16f);
    }

    /// <summary>A long skirt to the floor, a belted blouse, a high collar.</summary>
    private static Mesh MotherBody()
    {
        var b = new MeshBuilder { VertexColor = Gown };
        SetPieces.Lathe(b, Vector3.Zero, [(0.27f, 0.01f), (0.23f, 0.3f), (0.18f, 0.65f), (0.14f, 0.98f)], Round, 0.8f);
        b.VertexColor = Blouse;
        SetPieces.Lathe(b, Vector3.Zero, [(0.135f, 0.96f), (0.17f, 1.18f), (0.165f, 1.34f), (0.07f, 1.42f)], Round, 0.64f);
        b.VertexColor = Hat;
        SetPieces.Lathe(b, Vector3.Zero, [(0.142f, 0.95f), (0.142f, 1.01f)], Round, 0.8f);
        b.VertexColor = White;
        b.AddMesh(Primitives.Cylinder(0.045f, 0.09f, 10), Matrix4x4.CreateTranslation(0f, 1.45f, 0f));
        return b.Build("viz mother");
    }

    /// <summary>Her face, her hair up under a wide hat with a flower.</summary>
    private static Mesh MotherHead()
    {
        var b = Face(0.095f);
        var centre = new Vector3(0f, 0.1f, 0f);
        b.VertexColor = MotherHair;
        b.AddMesh(Primitives.Sphere(1f, 14, 10), Matrix4x4.CreateScale(0.1f, 0.075f, 0.1f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, 0.045f, 0.01f)));
        b.AddMesh(Primitives.Sphere(0.05f, 10, 8), Matrix4x4.CreateTranslation(centre + new Vector3(0f, 0.02f, 0.1f)));
        b.VertexColor = Hat;
        b.AddMesh(Primitives.Cylinder(1f, 1f, Round), Matrix4x4.CreateScale(0.25f, 0.014f, 0.25f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, 0.085f, 0f)));
        b.AddMesh(Primitives.Cylinder(0.1f, 0.07f, Round), Matrix4x4.CreateTranslation(centre + new Vector3(0f, 0.12f, 0f)));
        b.VertexColor = White;
        b.AddMesh(Primitives.Sphere(0.03f, 8, 6), Matrix4x4.CreateTranslation(centre + new Vector3(0.09f, 0.12f, -0.04f)));
        return b.Build("viz mother's head");
    }

    /// <summary>A full sleeve, narrowing to the wrist, and the hand.</summary>
    private static Mesh MotherArm()
    {
        var b = new MeshBuilder { VertexColor = Blouse };
        b.AddMesh(Primitives.Capsule(0.055f, 0.32f, 10, 3), Matrix4x4.CreateTranslation(0f, -0.14f, 0f));
        b.AddMesh(Primitives.Capsule(0.036f, 0.3f, 10, 3), Matrix4x4.CreateTranslation(0f, -0.42f, 0f));
        b.VertexColor = Skin;
        b.AddMesh(Primitives.Sphere(0.038f, 10, 8), Matrix4x4.CreateTranslation(0f, -0.6f, 0f));
        return b.Build("viz mother's arm");
    }

    /// <summary>Trousers and shoes, a long jacket, a white shirt front with a dark tie, a stiff collar.</summary>
    private static Mesh FatherBody()
    {
        var b = new MeshBuilder { VertexColor = Suit };
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddMesh(Primitives.Capsule(0.068f, 0.9f, 10, 3), Matrix4x4.CreateTranslation(s * 0.095f, 0.48f, 0f));
        }

        b.VertexColor = Shoe;
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(s * 0.095f, 0.035f, -0.04f), new Vector3(0.1f, 0.07f, 0.25f));
        }

        b.VertexColor = Suit;
        SetPieces.Lathe(b, Vector3.Zero, [(0.21f, 0.72f), (0.19f, 0.98f), (0.215f, 1.3f), (0.21f, 1.44f), (0.08f, 1.52f)], Round, 0.6f);
        b.VertexColor = White;
        b.AddBox(new Vector3(0f, 1.36f, -0.118f), new Vector3(0.1f, 0.2f, 0.012f));
        b.AddMesh(Primitives.Cylinder(0.05f, 0.07f, 10), Matrix4x4.CreateTranslation(0f, 1.53f, 0f));
        b.VertexColor = Shoe;
        b.AddBox(new Vector3(0f, 1.34f, -0.126f), new Vector3(0.03f, 0.16f, 0.01f));
        return b.Build("viz father");
    }

    /// <summary>His face with a moustache, short hair, a bowler hat.</summary>
    private static Mesh FatherHead()
    {
        var b = Face(0.1f);
        var centre = new Vector3(0f, 0.1f, 0f);
        b.VertexColor = FatherHair;
        b.AddMesh(Primitives.Sphere(1f, 12, 8), Matrix4x4.CreateScale(0.102f, 0.08f, 0.104f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, 0.03f, 0.012f)));
        b.AddBox(centre + new Vector3(0f, -0.035f, -0.094f), new Vector3(0.07f, 0.016f, 0.02f));
        b.VertexColor = Shoe;
        b.AddMesh(Primitives.Sphere(1f, 14, 8), Matrix4x4.CreateScale(0.105f, 0.09f, 0.11f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, 0.07f, 0f)));
        b.AddMesh(Primitives.Cylinder(1f, 1f, Round), Matrix4x4.CreateScale(0.15f, 0.012f, 0.16f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, 0.07f, 0f)));
        return b.Build("viz father's head");
    }

    /// <summary>His sleeve and hand.</summary>
    private static Mesh FatherArm()
    {
        var b = new MeshBuilder { VertexColor = Suit };
        b.AddMesh(Primitives.Capsule(0.055f, 0.64f, 10, 3), Matrix4x4.CreateTranslation(0f, -0.3f, 0f));
        b.VertexColor = Skin;
        b.AddMesh(Primitives.Sphere(0.042f, 10, 8), Matrix4x4.CreateTranslation(0f, -0.66f, 0f));
        return b.Build("viz father's arm");
    }

    /// <summary>A face of radius <paramref name="r"/> above the neck with dark eyes; the head's builder goes on from it.</summary>
    private static MeshBuilder Face(float r)
    {
        var centre = new Vector3(0f, 0.1f, 0f);
        var b = new MeshBuilder { VertexColor = Skin };
        b.AddMesh(Primitives.Sphere(1f, 14, 10), Matrix4x4.CreateScale(r * 0.88f, r * 1.06f, r * 0.95f) * Matrix4x4.CreateTranslation(centre));
        b.VertexColor = new Color(0.05f, 0.05f, 0.06f);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddMesh(Primitives.Sphere(1f, 8, 6), Matrix4x4.CreateScale(0.014f, 0.012f, 0.008f) * Matrix4x4.CreateTranslation(centre + new Vector3(s * 0.033f, 0.015f, -r * 0.86f)));
        }

        return b;
    }
}
