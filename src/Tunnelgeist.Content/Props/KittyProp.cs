using System.Numerics;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Props;

/// <summary>
/// A companion cat: the body "kitty" on the prop layer, tagged "clickable", with its collider, the
/// <see cref="kitty"/>, its animator and its sound; under it the "pose" that the animations move, holding
/// the cat's parts (<see cref="KittyBody"/>; the body looks toward −Z, the torso's renderer is the cat's),
/// and the "look" marker at head height. Beside the body,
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

    /// <summary>The gaits, each followed while its bool is set, with the seconds of the fade into it.</summary>
    private static readonly (string Name, float Fade)[] Gaits = [(Idle, 0.3f), (IdleSearch, 0.3f), (Walk, 0.25f), (Run, 0.2f)];

    private static readonly string[] Pettings = [Pet, Pet2, Pet3];

    /// <summary>
    /// A petting starts from any state on its trigger and plays to its end, whatever the gait bools say
    /// meanwhile; then the cat takes up the gait that is set. Between gaits the cat moves as the bools change.
    /// </summary>
    public static AnimatorController Controller { get; } = BuildController();

    private static AnimatorController BuildController()
    {
        var controller = new ControllerBuilder("kitty")
            .Bool(Idle, true).Bool(IdleSearch).Bool(Walk).Bool(Run)
            .Trigger(Pet).Trigger(Pet2).Trigger(Pet3);
        return controller.Layer("base", l =>
        {
            l.State(KittyAnimations.Idle(Idle))
                .State(KittyAnimations.IdleSearch(IdleSearch))
                .State(KittyAnimations.Walk(Walk))
                .State(KittyAnimations.Run(Run))
                .State(KittyAnimations.PetLean(Pet))
                .State(KittyAnimations.PetRoll(Pet2))
                .State(KittyAnimations.PetArch(Pet3));
            foreach (var pet in Pettings)
            {
                l.FromAnyState(pet, t => t.When(pet).Fade(0.2f));
            }

            foreach (var (to, fade) in Gaits)
            {
                foreach (var (from, _) in Gaits)
                {
                    if (from != to)
                    {
                        l.Transition(from, to, t => t.When(to).Fade(fade));
                    }
                }

                foreach (var pet in Pettings)
                {
                    l.Transition(pet, to, t => t.When(to).ExitTime(1f).Fade(0.3f));
                }
            }

            foreach (var pet in Pettings)
            {
                l.Transition(pet, Idle, t => t.ExitTime(1f).Fade(0.3f));
            }

            l.Default(Idle);
        }).Build();
    }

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

        var rend = KittyBody.Build(scene, pose, kittyN, materials[Math.Clamp(kittyN, 0, materials.Length - 1)]);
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
}
