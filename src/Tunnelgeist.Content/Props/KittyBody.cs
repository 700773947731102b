using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Props;

/// <summary>
/// A cat's body in parts that its animations move, all under the "pose" and facing −Z: the torso
/// (the cat's renderer, with its tabby stripes), the head turning at the neck with its ears, its muzzle
/// and its shining eyes, four legs swinging at shoulder and hip, and the tail rising from the rump.
/// Every part but the eyes and the muzzle wears the coat's material, so that the cat's body material is
/// the whole cat's; the stripes, the nose and the tail's rings are the coat darkened by vertex colour.
/// </summary>
public static class KittyBody
{
    public const string TorsoName = "torso";
    public const string HeadName = "head";
    public const string MuzzleName = "muzzle";
    public const string EyesName = "eyes";
    public const string TailName = "tail";
    public const string LegFrontLeft = "legFrontLeft";
    public const string LegFrontRight = "legFrontRight";
    public const string LegBackLeft = "legBackLeft";
    public const string LegBackRight = "legBackRight";

    /// <summary>The legs, front pair first, each pair left then right.</summary>
    public static readonly string[] Legs = [LegFrontLeft, LegFrontRight, LegBackLeft, LegBackRight];

    /// <summary>Height of the back's line, where shoulders and hips meet the legs.</summary>
    public const float HipHeight = 0.17f;

    /// <summary>The tail at rest leans this far back from upright (a negative pitch leans it back).</summary>
    public const float TailRestPitch = -35f;

    private const float TorsoHeight = 0.2f;
    private const float TorsoRadius = 0.095f;
    private const float TorsoLength = 0.44f;
    private const float LegHalfSpan = 0.055f;
    private const float LegReach = 0.14f;
    private const float LegRadius = 0.024f;

    private static readonly Vector3 NeckAt = new(0f, 0.27f, -0.2f);
    private static readonly Vector3 HeadCentre = new(0f, 0.03f, -0.05f);
    private const float HeadRadius = 0.08f;
    private static readonly Vector3 RumpAt = new(0f, 0.23f, 0.21f);

    /// <summary>How dark the stripes are against each coat: Doze's grey tabby bold, Diza's ginger faint.</summary>
    private static readonly float[] StripeShade = [0.45f, 0.68f];

    private static readonly Color Nose = new(0.95f, 0.55f, 0.6f);
    private static readonly Color Cream = new(0.9f, 0.86f, 0.78f);
    private static readonly Color EyeShine = new(0.78f, 0.88f, 0.3f);

    /// <summary>
    /// Builds the parts of cat <paramref name="kittyN"/> under <paramref name="pose"/> in
    /// <paramref name="coat"/>, and returns the torso's renderer.
    /// </summary>
    public static MeshRenderer Build(Scene scene, SceneObject pose, int kittyN, Material coat)
    {
        var stripe = StripeColor(kittyN);
        var torso = Part(scene, TorsoName, pose, new Vector3(0f, TorsoHeight, 0f), Quaternion.Identity);
        var rend = torso.Add(new MeshRenderer(TorsoMesh(stripe), coat));

        var head = Part(scene, HeadName, pose, NeckAt, Quaternion.Identity);
        head.Add(new MeshRenderer(HeadMesh(stripe), coat));
        Part(scene, MuzzleName, head, Vector3.Zero, Quaternion.Identity).Add(new MeshRenderer(MuzzleMesh(), Material.Lit(Cream, "cat muzzle")));
        // The eyes catch what light there is in the tunnel, as cats' eyes do.
        Part(scene, EyesName, head, Vector3.Zero, Quaternion.Identity).Add(new MeshRenderer(EyesMesh(), Material.Unlit(EyeShine, "cat eyes")));

        var front = LegMesh(haunch: false);
        var back = LegMesh(haunch: true);
        for (int i = 0; i < Legs.Length; i++)
        {
            float x = i % 2 == 0 ? -LegHalfSpan : LegHalfSpan;
            float z = i < 2 ? -LegReach : LegReach;
            Part(scene, Legs[i], pose, new Vector3(x, HipHeight, z), Quaternion.Identity).Add(new MeshRenderer(i < 2 ? front : back, coat));
        }

        Part(scene, TailName, pose, RumpAt, Rotation.FromEuler(TailRestPitch, 0f)).Add(new MeshRenderer(TailMesh(stripe), coat));
        return rend;
    }

    private static Color StripeColor(int kittyN)
    {
        float shade = StripeShade[Math.Clamp(kittyN, 0, StripeShade.Length - 1)];
        return new Color(shade, shade, shade);
    }

    private static SceneObject Part(Scene scene, string name, SceneObject parent, Vector3 at, Quaternion turn)
    {
        var part = scene.Create(name, parent: parent);
        part.LocalPosition = at;
        part.LocalRotation = turn;
        part.Layer = Layers.Props;
        return part;
    }

    // A capsule lying along Z with three stripes across the back and one at the shoulders.
    private static Mesh TorsoMesh(Color stripe)
    {
        var mesh = new MeshBuilder();
        var alongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        mesh.AddMesh(Primitives.Capsule(TorsoRadius, TorsoLength, 14, 5), alongZ);
        mesh.VertexColor = stripe;
        foreach (float z in (ReadOnlySpan<float>)[-0.1f, -0.01f, 0.06f, 0.13f])
        {
            mesh.AddMesh(Primitives.Cylinder(TorsoRadius + 0.003f, 0.028f, 14), alongZ * Matrix4x4.CreateTranslation(0f, 0f, z));
        }

        return mesh.Build("cat torso");
    }

    // A round head with two pointed ears and a stripe down the brow.
    private static Mesh HeadMesh(Color stripe)
    {
        var mesh = new MeshBuilder();
        mesh.AddMesh(Primitives.Sphere(HeadRadius, 14, 10), Matrix4x4.CreateTranslation(HeadCentre));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var baseAt = HeadCentre + new Vector3(side * 0.045f, 0.06f, 0f);
            Ear(mesh, baseAt, baseAt + new Vector3(side * 0.012f, 0.065f, 0.01f));
        }

        mesh.VertexColor = stripe;
        mesh.AddBox(HeadCentre + new Vector3(0f, 0.055f, -0.05f), new Vector3(0.018f, 0.02f, 0.04f), Rotation.FromEuler(-40f, 0f));
        return mesh.Build("cat head");
    }

    // A little pyramid on a triangular base, its faces turned outward.
    private static void Ear(MeshBuilder mesh, Vector3 baseAt, Vector3 tip)
    {
        const float Half = 0.028f;
        Vector3 a = baseAt + new Vector3(-Half, 0f, 0.012f), b = baseAt + new Vector3(Half, 0f, 0.012f), c = baseAt + new Vector3(0f, 0f, -0.018f);
        var centre = (a + b + c + tip) / 4f;
        Face(mesh, a, b, tip, centre);
        Face(mesh, b, c, tip, centre);
        Face(mesh, c, a, tip, centre);
        Face(mesh, a, c, b, centre);
    }

    private static void Face(MeshBuilder mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(normal, a - inside) < 0f)
        {
            (b, c) = (c, b);
        }

        mesh.AddTriangle(a, b, c);
    }

    // The snout before the face with the nose on its tip.
    private static Mesh MuzzleMesh()
    {
        var mesh = new MeshBuilder();
        var snout = HeadCentre + new Vector3(0f, -0.03f, -0.065f);
        mesh.AddMesh(Primitives.Sphere(0.04f, 10, 8), Matrix4x4.CreateScale(1.2f, 0.75f, 0.9f) * Matrix4x4.CreateTranslation(snout));
        mesh.VertexColor = Nose;
        mesh.AddBox(snout + new Vector3(0f, 0.02f, -0.033f), new Vector3(0.02f, 0.014f, 0.012f));
        return mesh.Build("cat muzzle");
    }

    private static Mesh EyesMesh()
    {
        var mesh = new MeshBuilder();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            mesh.AddMesh(Primitives.Sphere(0.014f, 8, 6), Matrix4x4.CreateTranslation(HeadCentre + new Vector3(side * 0.03f, 0.015f, -0.072f)));
        }

        return mesh.Build("cat eyes");
    }

    // A leg hanging from its shoulder or hip to the floor, a back leg with its haunch.
    private static Mesh LegMesh(bool haunch)
    {
        var mesh = new MeshBuilder();
        mesh.AddMesh(Primitives.Capsule(LegRadius, HipHeight + 0.01f, 8, 3), Matrix4x4.CreateTranslation(0f, -(HipHeight / 2f) + 0.005f, 0f));
        mesh.AddMesh(Primitives.Sphere(0.03f, 8, 6), Matrix4x4.CreateScale(1f, 0.6f, 1.3f) * Matrix4x4.CreateTranslation(0f, -HipHeight + 0.018f, -0.012f));
        if (haunch)
        {
            mesh.AddMesh(Primitives.Sphere(0.05f, 10, 8), Matrix4x4.CreateScale(0.8f, 1f, 1.1f) * Matrix4x4.CreateTranslation(0f, -0.01f, 0f));
        }

        return mesh.Build(haunch ? "cat back leg" : "cat front leg");
    }

    // A tail rising from its root, ringed darker with a dark tip.
    private static Mesh TailMesh(Color stripe)
    {
        const float Length = 0.28f;
        var mesh = new MeshBuilder();
        mesh.AddMesh(Primitives.Capsule(0.018f, Length, 8, 3), Matrix4x4.CreateTranslation(0f, Length / 2f, 0f));
        mesh.VertexColor = stripe;
        foreach (float y in (ReadOnlySpan<float>)[0.1f, 0.17f])
        {
            mesh.AddMesh(Primitives.Cylinder(0.0195f, 0.022f, 8), Matrix4x4.CreateTranslation(0f, y, 0f));
        }

        mesh.AddMesh(Primitives.Sphere(0.0195f, 8, 6), Matrix4x4.CreateTranslation(0f, Length - 0.02f, 0f));
        return mesh.Build("cat tail");
    }
}
