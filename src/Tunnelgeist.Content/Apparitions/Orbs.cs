using System.Numerics;
using System.Runtime.CompilerServices;
using Tunnelgeist.Content.Animation;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist.Content.Apparitions;

/// <summary>
/// The orbs, all on the layer only the ghost camera draws, each with a collider the sight test's ray
/// meets (taps pass through them):
/// <code>
/// orb        orb, a rigid body without gravity and a ball collider; core, and halo: a soft glow of particles
/// bigOrb     bigOrb, Animator (<see cref="ApparitionAnimations.Orb"/>), a ball collider;
///  └ glow    the pulsing ball: core, and its rim while it hovers: halo, motes drifting off it
/// blackOrb   blackOrb, the same animator and collider;
///  └ glow    a black ball, and its rim while it hovers: a red halo behind it, red embers
/// </code>
/// The orb template (<see cref="Template"/>) is what a big orb, and later a spirit, hands out as a reward.
/// </summary>
public static class Orbs
{
    /// <summary>
    /// A placed orb's drift and push. The tunnels are narrow, so it strays little from its place; it is
    /// pushed hard enough, and held back by enough drag, that a seen orb comes to the player at about
    /// two units a second and an unseen one drifts at a slow walk.
    /// </summary>
    public const float PlacedRadius = 0.6f;

    public const float PlacedSpeed = 120f;

    public const float PlacedDrag = 1f;

    /// <summary>A reward orb's drag at the start; its own step raises it toward the spawned drag.</summary>
    public const float RewardDrag = 1f;

    /// <summary>How far the sight test reaches an orb, a big orb and the black orb from its middle.</summary>
    public const float OrbReach = 0.3f;

    public const float BigOrbReach = 0.55f;

    public const float BlackOrbReach = 0.5f;

    private static readonly ConditionalWeakTable<Runtime, OrbLook> Looks = new();

    /// <summary>The reward orb: spawned, it takes its value, push and drift from whoever spawns it.</summary>
    public static Prefab Template { get; } = new(orb.objectName, node => Dress(node, RewardDrag));

    /// <summary>The placed orb number <paramref name="idN"/> under <paramref name="parent"/>, hidden until the level shows it.</summary>
    public static orb Placed(Scene scene, SceneObject parent, int idN)
    {
        var node = scene.Create(orb.objectName, parent);
        var placed = Dress(node, PlacedDrag);
        placed.idN = idN;
        placed.radius = PlacedRadius;
        placed.speed = PlacedSpeed;
        node.SetActive(false);
        return placed;
    }

    /// <summary>The big orb at <paramref name="at"/>, handing out <see cref="Template"/>; it switches itself off when it wakes.</summary>
    public static bigOrb Big(Scene scene, Vector3 at, SceneObject? parent = null)
    {
        var look = For(scene);
        var node = Apparition(scene, bigOrb.objectName, at, parent, BigOrbReach);
        var glow = Child(scene, ApparitionAnimations.Glow, node);
        Part(scene, glow, "core", look.Ball, look.Core, 0.25f);
        var rim = Child(scene, "rim", glow);
        Halo(scene, rim, look.Cold, 2.2f, 0.3f);
        var motes = Emitter(scene, "motes", rim, ParticleBlend.Additive);
        motes.Shape = EmitterShape.Sphere;
        motes.Radius = 0.35f;
        motes.Rate = 14f;
        motes.StartLifetime = new FloatRange(1.2f, 2f);
        motes.StartSpeed = new FloatRange(0.1f, 0.3f);
        motes.StartSize = new FloatRange(0.04f, 0.08f);
        motes.SizeOverLife = 0.4f;
        motes.StartColor = new Color(0.85f, 1f, 0.95f, 0.8f);
        motes.EndColor = new Color(0.5f, 0.9f, 0.8f, 0f);
        motes.Gravity = -0.02f;
        rim.SetActive(false);
        return node.Add(new bigOrb { prefabOrb = Template });
    }

    /// <summary>The black orb at <paramref name="at"/>, leaving <paramref name="face"/> when found; it switches itself off when it wakes.</summary>
    public static blackOrb Black(Scene scene, Vector3 at, Prefab face, SceneObject? parent = null)
    {
        var look = For(scene);
        var node = Apparition(scene, blackOrb.objectName, at, parent, BlackOrbReach);
        var glow = Child(scene, ApparitionAnimations.Glow, node);
        Part(scene, glow, "core", look.Ball, look.Void, 0.3f);
        var rim = Child(scene, "rim", glow);

        // The red glow spreads from the ball's middle: the black ball hides all of it but its rim.
        Halo(scene, rim, new Color(1f, 0.1f, 0.04f), 1.5f, 0.55f);
        var embers = Emitter(scene, "embers", rim, ParticleBlend.Additive);
        embers.Shape = EmitterShape.Sphere;
        embers.Radius = 0.3f;
        embers.Rate = 45f;
        embers.StartLifetime = new FloatRange(0.7f, 1.3f);
        embers.StartSpeed = new FloatRange(0.05f, 0.18f);
        embers.StartSize = new FloatRange(0.07f, 0.14f);
        embers.SizeOverLife = 0.4f;
        embers.StartColor = new Color(1f, 0.12f, 0.05f, 0.85f);
        embers.EndColor = new Color(0.35f, 0f, 0f, 0f);
        rim.SetActive(false);
        return node.Add(new blackOrb { prefabFace = face });
    }

    /// <summary>Makes <paramref name="node"/> an orb: the layer, the sight test's collider, a body without gravity, the glow and the behaviour.</summary>
    private static orb Dress(SceneObject node, float drag)
    {
        var look = For(node.Scene);
        node.Layer = Layers.GhostOnly;
        node.Add(new SphereCollider { Radius = OrbReach });
        node.Add(new Rigidbody { UseGravity = false, Drag = drag });
        Part(node.Scene, node, "core", look.Ball, look.Core, 0.07f);
        Halo(node.Scene, node, look.Cold, 0.65f, 0.35f);
        return node.Add(new orb());
    }

    /// <summary>An apparition's root: on the ghost-only layer, with its collider and the come-and-go animator.</summary>
    private static SceneObject Apparition(Scene scene, string name, Vector3 at, SceneObject? parent, float reach)
    {
        var node = scene.Create(name, at, parent: parent);
        node.Layer = Layers.GhostOnly;
        node.Add(new SphereCollider { Radius = reach });
        node.Add(new Animator(ApparitionAnimations.Orb));
        return node;
    }

    private static SceneObject Child(Scene scene, string name, SceneObject parent)
    {
        var child = scene.Create(name, parent);
        child.Layer = Layers.GhostOnly;
        return child;
    }

    private static void Part(Scene scene, SceneObject parent, string name, Mesh mesh, Material material, float radius)
    {
        var part = Child(scene, name, parent);
        part.LocalScale = new Vector3(radius);
        part.Add(new MeshRenderer(mesh, material));
    }

    /// <summary>
    /// A soft glow <paramref name="size"/> across about its middle: a few soft dots on top of one
    /// another that are born and fade by turns, so that the glow breathes a little.
    /// </summary>
    private static void Halo(Scene scene, SceneObject parent, Color glow, float size, float strength)
    {
        var halo = Emitter(scene, "halo", parent, ParticleBlend.Additive);
        halo.Shape = EmitterShape.Point;
        halo.Rate = 10f;
        halo.StartLifetime = new FloatRange(1f);
        halo.StartSpeed = new FloatRange(0f);
        halo.StartSize = new FloatRange(size * 0.9f, size);
        halo.SizeOverLife = 1.2f;
        halo.StartColor = glow.WithAlpha(strength);
        halo.EndColor = glow.WithAlpha(strength * 0.4f);
        halo.MaxParticles = 16;
    }

    private static ParticleEmitter Emitter(Scene scene, string name, SceneObject parent, ParticleBlend blend) =>
        Child(scene, name, parent).Add(new ParticleEmitter { Blend = blend, Space = ParticleSpace.Local, MaxParticles = 80 });

    private static OrbLook For(Scene scene) => Looks.GetValue(scene.Runtime, _ => new OrbLook());

    /// <summary>The orbs' ball and surfaces, made once per running game and shared by every orb.</summary>
    private sealed class OrbLook
    {
        public Color Cold { get; } = new(0.7f, 0.95f, 0.85f);

        public Mesh Ball { get; } = Primitives.Sphere(1f, 16, 10);

        public Material Core { get; } = Additive("orb core", new Color(0.9f, 1f, 0.96f), 1f);

        public Material Void { get; } = Material.Unlit(new Color(0.015f, 0f, 0.005f), "black orb");

        private static Material Additive(string name, Color glow, float strength) =>
            new(Shader.Unlit, name) { Color = Color.Black.WithAlpha(strength), Emission = glow, Blend = BlendMode.Additive };
    }
}
