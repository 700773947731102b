using System.Numerics;
using Tunnelgeist.Content.Animation;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Apparitions;

/// <summary>
/// The demon face's template: an ashen, horned face with burning eyes and a gaping maw, seen only
/// through the ghost camera. It faces along its forward (−Z) and plays
/// <see cref="ApparitionAnimations.Scream"/> as it is made.
/// <code>
/// demonFace   demonFace, Animator (<see cref="ApparitionAnimations.Face"/>), a body without gravity,
///  │          a ball collider the sight test meets, an audio source on the effects' group
///  ├ head     what the animation lunges, shakes and pulls back: face, mouth (with its teeth), eyes
///  └ look     the point between the eyes
/// </code>
/// </summary>
public static class DemonFaceProp
{
    /// <summary>How far the sight test reaches the face from its middle.</summary>
    public const float Reach = 0.35f;

    /// <summary>The template, screaming with <paramref name="screams"/> (the sound library's three when none are given).</summary>
    public static Prefab Template(IReadOnlyList<AudioClip?>? screams = null)
    {
        AudioClip?[] snds = [.. screams ?? SoundLibrary.Game.DemonScreams];
        var faceMesh = new Lazy<Mesh>(FaceMesh);
        var mouthMesh = new Lazy<Mesh>(MouthMesh);
        var eyesMesh = new Lazy<Mesh>(EyesMesh);
        return new Prefab(demonFace.objectName, node =>
        {
            var scene = node.Scene;
            node.Layer = Layers.GhostOnly;
            node.Add(new SphereCollider { Radius = Reach });
            node.Add(new Rigidbody { UseGravity = false });
            node.Add(new AudioSource { OutputGroup = GameMixer.Ensure(scene.Runtime.Audio.Mixer)[MixerGroup.Effects] });
            node.Add(new Animator(ApparitionAnimations.Face));

            var head = Part(scene, ApparitionAnimations.Head, node, null, null);
            // Each face its own materials: the animation darkens them.
            var ash = new Material(Shader.Lit, "demon face") { Emission = new Color(0.1f, 0.08f, 0.08f), DoubleSided = true };
            Part(scene, "face", head, faceMesh.Value, ash);
            var maw = new Material(Shader.Lit, "demon maw") { Emission = new Color(0.06f, 0.01f, 0.01f), DoubleSided = true };
            Part(scene, "mouth", head, mouthMesh.Value, maw).LocalPosition = new Vector3(0f, -0.13f, -0.16f);
            var fire = new Material(Shader.Unlit, "demon eyes") { Color = Color.Black, Emission = new Color(1f, 0.18f, 0.05f), Blend = BlendMode.Additive };
            Part(scene, "eyes", head, eyesMesh.Value, fire);
            var look = scene.Create("look", new Vector3(0f, 0.04f, -0.2f), parent: node);
            node.Add(new demonFace { snds = snds, look = look });
        });
    }

    private static SceneObject Part(Scene scene, string name, SceneObject parent, Mesh? mesh, Material? material)
    {
        var part = scene.Create(name, parent);
        part.Layer = Layers.GhostOnly;
        if (mesh != null && material != null)
        {
            part.Add(new MeshRenderer(mesh, material));
        }

        return part;
    }

    /// <summary>A long skull-like face: the head, a heavy brow, black eye sockets, slit nostrils and two horns sweeping back.</summary>
    private static Mesh FaceMesh()
    {
        var ball = Primitives.Sphere(1f, 20, 14);
        var b = new MeshBuilder { VertexColor = new Color(0.72f, 0.68f, 0.64f) };
        b.AddMesh(ball, Matrix4x4.CreateScale(0.22f, 0.3f, 0.2f));
        b.VertexColor = new Color(0.5f, 0.45f, 0.42f);
        b.AddMesh(ball, Matrix4x4.CreateScale(0.2f, 0.05f, 0.06f) * Matrix4x4.CreateTranslation(0f, 0.1f, -0.15f));
        b.AddMesh(ball, Matrix4x4.CreateScale(0.06f, 0.1f, 0.06f) * Matrix4x4.CreateTranslation(0f, 0f, -0.17f));
        b.VertexColor = new Color(0.03f, 0.02f, 0.02f);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddMesh(ball, Matrix4x4.CreateScale(0.065f, 0.045f, 0.035f) * Matrix4x4.CreateTranslation(side * 0.085f, 0.045f, -0.165f));
            b.AddMesh(ball, Matrix4x4.CreateScale(0.012f, 0.02f, 0.01f) * Matrix4x4.CreateTranslation(side * 0.022f, -0.05f, -0.225f));
        }

        b.VertexColor = new Color(0.35f, 0.3f, 0.26f);
        foreach (float side in new[] { -1f, 1f })
        {
            Horn(b, new Vector3(side * 0.13f, 0.2f, -0.02f), new Vector3(side * 0.2f, 0.42f, 0.16f), 0.045f);
        }

        return b.Build("demon face");
    }

    /// <summary>The maw: a black gape ringed with jagged teeth, above and below; the animation stretches it open.</summary>
    private static Mesh MouthMesh()
    {
        var b = new MeshBuilder { VertexColor = new Color(0.02f, 0f, 0f) };
        b.AddMesh(Primitives.Sphere(1f, 16, 10), Matrix4x4.CreateScale(0.085f, 0.05f, 0.03f));
        b.VertexColor = new Color(0.8f, 0.76f, 0.6f);
        const int Teeth = 6;
        for (int i = 0; i < Teeth; i++)
        {
            float x = -0.06f + (0.12f * i / (Teeth - 1));
            float length = i % 2 == 0 ? 0.035f : 0.025f;
            Tooth(b, new Vector3(x, 0.042f, -0.02f), -length);
            Tooth(b, new Vector3(x + 0.01f, -0.042f, -0.02f), length);
        }

        return b.Build("demon maw");
    }

    /// <summary>Two small balls in the sockets, for the eyes' fire.</summary>
    private static Mesh EyesMesh()
    {
        var ball = Primitives.Sphere(1f, 10, 8);
        var b = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddMesh(ball, Matrix4x4.CreateScale(0.022f) * Matrix4x4.CreateTranslation(side * 0.085f, 0.045f, -0.195f));
        }

        return b.Build("demon eyes");
    }

    /// <summary>A four-sided horn from <paramref name="root"/> to its point at <paramref name="tip"/>.</summary>
    private static void Horn(MeshBuilder b, Vector3 root, Vector3 tip, float width)
    {
        var along = Vector3.Normalize(tip - root);
        var across = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitZ)) * width;
        var deep = Vector3.Normalize(Vector3.Cross(along, across)) * width;
        Vector3[] ring = [root + across, root + deep, root - across, root - deep];
        for (int i = 0; i < ring.Length; i++)
        {
            b.AddTriangle(ring[i], ring[(i + 1) % ring.Length], tip);
        }
    }

    /// <summary>A tooth hanging from (or standing on) <paramref name="root"/>, <paramref name="length"/> long (negative hangs down); the face's materials are two-sided.</summary>
    private static void Tooth(MeshBuilder b, Vector3 root, float length)
    {
        const float Half = 0.008f;
        var tip = root + new Vector3(0f, length, -0.004f);
        var a = root + new Vector3(-Half, 0f, 0f);
        var c = root + new Vector3(Half, 0f, 0f);
        var back = root + new Vector3(0f, 0f, 0.01f);
        b.AddTriangle(a, c, tip);
        b.AddTriangle(c, back, tip);
        b.AddTriangle(back, a, tip);
    }
}
