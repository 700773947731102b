using System.Numerics;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Props;

/// <summary>
/// A companion cat: the body "kitty" on the prop layer, tagged "clickable", with its collider, the
/// <see cref="kitty"/>, its animator and its sound; under it the "pose" that the animations move, holding
/// the cat's renderer (the body looks toward −Z), and the "look" marker at head height. Beside the body,
/// under the same parent, the cat's navigation agent "kittyNav", which the body follows. Doze is a grey
/// tabby, Diza a ginger one.
/// </summary>
public static class KittyProp
{
    public const string AgentName = "kittyNav";

    public const string PoseName = "pose";

    public const string LookName = "look";

    /// <summary>The animation states: the gaits follow the bools of the same names, the petting ones their triggers.</summary>
    public const string Idle = "idle";
    public const string IdleSearch = "idleSearch";
    public const string Walk = "walk";
    public const string Run = "run";
    public const string Pet = "pet";
    public const string Pet2 = "pet2";
    public const string Pet3 = "pet3";

    private const float HeadHeight = 0.3f;

    /// <summary>Doze's and Diza's coats.</summary>
    public static Color[] Coats { get; } = [new Color(0.45f, 0.44f, 0.42f), new Color(0.78f, 0.46f, 0.2f)];

    public static AnimatorController Controller { get; } = new ControllerBuilder("kitty")
        .Bool(Idle, true).Bool(IdleSearch).Bool(Walk).Bool(Run)
        .Trigger(Pet).Trigger(Pet2).Trigger(Pet3)
        .Layer("base", l => l
            .State(Breathing(Idle, 3f, 0f))
            .State(Breathing(IdleSearch, 2.4f, 35f))
            .State(Gait(Walk, 0.9f, 0.015f, 3f))
            .State(Gait(Run, 0.45f, 0.05f, 8f))
            .State(Petting(Pet, (0.5f, new Vector3(-12f, 0f, 0f)), (2f, new Vector3(-12f, 0f, 0f))))
            .State(Petting(Pet2, (0.5f, new Vector3(0f, 0f, 14f)), (2f, new Vector3(0f, 0f, -14f))))
            .State(Petting(Pet3, (0.6f, new Vector3(8f, 20f, 0f)), (2f, new Vector3(8f, -20f, 0f))))
            .FromAnyState(Pet, t => t.When(Pet).Fade(0.2f))
            .FromAnyState(Pet2, t => t.When(Pet2).Fade(0.2f))
            .FromAnyState(Pet3, t => t.When(Pet3).Fade(0.2f))
            .FromAnyState(Walk, t => t.When(Walk).Fade(0.25f))
            .FromAnyState(Run, t => t.When(Run).Fade(0.2f))
            .FromAnyState(IdleSearch, t => t.When(IdleSearch).Fade(0.3f))
            .FromAnyState(Idle, t => t.When(Idle).Fade(0.3f))
            .Transition(Pet, Idle, t => t.ExitTime(1f).Fade(0.3f))
            .Transition(Pet2, Idle, t => t.ExitTime(1f).Fade(0.3f))
            .Transition(Pet3, Idle, t => t.ExitTime(1f).Fade(0.3f))
            .Default(Idle))
        .Build();

    /// <summary>
    /// Builds cat <paramref name="kittyN"/> (0 Doze, 1 Diza) at <paramref name="position"/> under
    /// <paramref name="parent"/>, with <paramref name="meows"/> as its meows.
    /// </summary>
    public static kitty Build(Scene scene, int kittyN, Vector3 position, Quaternion rotation, SceneObject? parent = null, AudioClip[]? meows = null)
    {
        var body = scene.Create(kitty.objectName, position, rotation, parent);
        PropLook.MakeClickable(body);
        body.Add(new BoxCollider { Size = new Vector3(0.45f, 0.45f, 0.7f), Center = new Vector3(0f, 0.22f, 0f) });
        var pose = scene.Create(PoseName, parent: body);
        pose.Layer = Layers.Props;
        var materials = new Material[Coats.Length];
        for (int i = 0; i < Coats.Length; i++)
        {
            materials[i] = Material.Lit(Coats[i]);
        }

        var rend = pose.Add(new MeshRenderer(CatMesh(), materials[0]));
        var look = scene.Create(LookName, new Vector3(0f, HeadHeight, -0.2f), parent: body);
        body.Add(new Animator(Controller));
        body.Add(new AudioSource { OutputGroup = GameMixer.Ensure(scene.Runtime.Audio.Mixer)[MixerGroup.Effects] });

        var agentNode = scene.Create(AgentName, position, rotation, parent);
        var agent = agentNode.Add(new NavMeshAgent { Speed = kitty.walkSpeed, Radius = 0.2f, Height = 0.4f, StoppingDistance = 0.1f });
        return body.Add(new kitty
        {
            kittyN = kittyN,
            artMaterial = materials,
            rend = rend,
            nav = agent,
            look = look,
            meowSounds = meows ?? Meows(),
        });
    }

    /// <summary>The cats' meows from the game's sounds, those that are there.</summary>
    public static AudioClip[] Meows()
    {
        var sounds = SoundLibrary.Game.Effects;
        var meows = new List<AudioClip>();
        foreach (var n in (int[])[Sfx.MeowA, Sfx.MeowB, Sfx.MeowC])
        {
            if (sounds[n] is { } clip)
            {
                meows.Add(clip);
            }
        }

        return [.. meows];
    }

    /// <summary>Makes each cat the other's friend.</summary>
    public static void Befriend(kitty a, kitty b)
    {
        a.friends = [b];
        b.friends = [a];
    }

    // A slow breath, and for the searching cat its head turning from side to side.
    private static AnimationClip Breathing(string name, float seconds, float sway) => new ClipBuilder(name, seconds)
        .Loop()
        .Scale(PoseName, Interpolation.Smooth, (0f, Vector3.One), (seconds / 2f, new Vector3(1.03f, 1.04f, 1f)), (seconds, Vector3.One))
        .Yaw(PoseName, Interpolation.Smooth, (0f, 0f), (seconds / 4f, sway), (seconds * 3f / 4f, -sway), (seconds, 0f))
        .Build();

    // A bob twice a stride and a little rock.
    private static AnimationClip Gait(string name, float stride, float bob, float rock) => new ClipBuilder(name, stride)
        .Loop()
        .Position(PoseName, Interpolation.Smooth, (0f, Vector3.Zero), (stride / 4f, new Vector3(0f, bob, 0f)), (stride / 2f, Vector3.Zero), (stride * 3f / 4f, new Vector3(0f, bob, 0f)), (stride, Vector3.Zero))
        .Euler(PoseName, Interpolation.Smooth, (0f, new Vector3(0f, 0f, rock / 2f)), (stride / 2f, new Vector3(0f, 0f, -rock / 2f)), (stride, new Vector3(0f, 0f, rock / 2f)))
        .Build();

    // Three seconds of leaning into the hand: into one turn, over to the other, and back.
    private static AnimationClip Petting(string name, (float Time, Vector3 Turn) into, (float Time, Vector3 Turn) over) => new ClipBuilder(name, 3f)
        .Euler(PoseName, Interpolation.Smooth, (0f, Vector3.Zero), into, over, (3f, Vector3.Zero))
        .Scale(PoseName, Interpolation.Smooth, (0f, Vector3.One), (1.2f, new Vector3(1f, 0.92f, 1.02f)), (3f, Vector3.One))
        .Build();

    // A sitting-low cat, facing −Z: the body, the head with two ears, four legs and a raised tail.
    private static Mesh CatMesh()
    {
        var mesh = new MeshBuilder();
        mesh.AddMesh(Primitives.Capsule(0.1f, 0.42f, 12, 4), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.2f, 0f));
        mesh.AddMesh(Primitives.Sphere(0.085f, 14, 10), Matrix4x4.CreateTranslation(0f, HeadHeight, -0.24f));
        var ear = Rotation.FromEuler(0f, 45f);
        mesh.AddBox(new Vector3(-0.045f, HeadHeight + 0.08f, -0.24f), new Vector3(0.04f, 0.06f, 0.015f), ear);
        mesh.AddBox(new Vector3(0.045f, HeadHeight + 0.08f, -0.24f), new Vector3(0.04f, 0.06f, 0.015f), ear);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-0.05f, -0.13f), (0.05f, -0.13f), (-0.05f, 0.13f), (0.05f, 0.13f)])
        {
            mesh.AddMesh(Primitives.Cylinder(0.025f, 0.14f, 8), Matrix4x4.CreateTranslation(x, 0.07f, z));
        }

        mesh.AddMesh(Primitives.Cylinder(0.02f, 0.26f, 8), Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0f, 0.33f, 0.28f));
        return mesh.Build("cat");
    }
}
