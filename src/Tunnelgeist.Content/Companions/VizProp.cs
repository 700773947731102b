using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Companions;

/// <summary>
/// Viz, the small ghost girl, as a level holds her: her figure (a pale child in a faded dress) with the
/// marker she looks through and the presence the EMF reader is led to, the navigation agent her figure
/// follows, her spirit form (off until she talks; only the ghost camera shows it) and her family for the
/// farewell (off until then).
/// </summary>
public static class VizProp
{
    public const string FigureName = "Viz";

    public const string AgentName = "vizNav";

    public const string PresenceName = "vizPresence";

    public const string FamilyName = "vizFamily";

    public const string LookName = "look";

    /// <summary>She stands about a metre tall.</summary>
    public const float Height = 1.1f;

    /// <summary>Her talk: greeting, gift and release, each question with its answer.</summary>
    public static readonly SpiritTalk.Talk Talk = new(
        "Viz",
        ["Hello. Who are you?", "Why do you run?", "Are you lost?"],
        ["Viz,I,am,Viz", "men,came,dark", "home,far,away"],
        ["Can I help you?", "Where is your family?"],
        ["take,this,gift,friend", "waiting,up,above"],
        ["You can go home now.", "Do not be afraid."]);

    /// <summary>The answers of her release, one to each of its questions.</summary>
    public static readonly string[] Answers2 = ["free,thank,you", "not,afraid,now"];

    /// <summary>
    /// Viz at <paramref name="at"/> under <paramref name="parent"/>, with her places (waiting, talking,
    /// farewell), the look-out points that end the farewell and the doors she opens. Her family stands
    /// behind the farewell place. The presence is what the level's spirit slot for her holds.
    /// </summary>
    public static may Build(Scene scene, Vector3 at, Quaternion turn, SceneObject parent, SceneObject[] places, SceneObject[] sightPos, door[] doors)
    {
        if (SpiritTalk.Problem(Talk, Hud.Hud.ChoiceCount) is { } problem)
        {
            throw new ContentException("Viz: " + problem);
        }

        if (Answers2.Length != Talk.Choices2.Length)
        {
            throw new ContentException("Viz: the release has " + Talk.Choices2.Length + " questions and " + Answers2.Length + " answers");
        }

        var agentNode = scene.Create(AgentName, at, turn, parent);
        var agent = agentNode.Add(new NavMeshAgent { Radius = 0.25f, Height = Height, StoppingDistance = 0.1f });

        var figure = scene.Create(FigureName, at, turn, parent);
        Girl(scene, figure);
        var look = scene.Create(LookName, new Vector3(0f, 0.9f, 0f), parent: figure);
        var sounds = SoundLibrary.Game.Effects;
        figure.Add(new AudioSource
        {
            Clip = sounds[Sfx.VizHum],
            Loop = true,
            OutputGroup = GameMixer.Ensure(scene.Runtime.Audio.Mixer)[MixerGroup.Effects],
        });
        var presence = scene.Create(PresenceName, new Vector3(0f, 0.9f, 0f), parent: figure);
        presence.SetActive(false);

        var spiritNode = scene.Create(maySpirit.objectName, at, turn, parent);
        SpiritForm(scene, spiritNode);

        var family = scene.Create(FamilyName, parent);
        Family(scene, family, places[may.farewellPlace]);
        family.SetActive(false);

        var viz = figure.Add(new may
        {
            nav = agent,
            look = look,
            mayPos = places,
            sightPos = sightPos,
            familyGoodbye = family,
            maySpirit = spiritNode,
            prefabOrb = Orbs.Template,
            doors = doors,
            whimperSound = sounds[Sfx.VizWhimper],
        });
        spiritNode.Add(new maySpirit
        {
            mayScript = viz,
            prefabOrb = Orbs.Template,
            choiceSet0 = Talk.Choices0,
            answerSet0 = Talk.Answers0,
            choiceSet1 = Talk.Choices1,
            answerSet1 = Talk.Answers1,
            choiceSet2 = Talk.Choices2,
            answerSet2 = Answers2,
        });
        spiritNode.SetActive(false);
        return viz;
    }

    /// <summary>The presence of <paramref name="viz"/>: the object the level's spirit slot for her holds.</summary>
    public static SceneObject Presence(may viz) => viz.Node.Find(PresenceName)!;

    /// <summary>
    /// A pale child: a dress, a head with dark hair, two thin arms; faintly glowing. Seen by the eye and
    /// the ghost camera alike, but neither met by taps nor in the way of the camera's sight test.
    /// </summary>
    private static void Girl(Scene scene, SceneObject figure)
    {
        var skin = Glow("viz skin", new Color(0.55f, 0.62f, 0.6f));
        var dress = Glow("viz dress", new Color(0.42f, 0.46f, 0.5f));
        var hair = Glow("viz hair", new Color(0.12f, 0.12f, 0.14f));
        Part(scene, figure, "dress", new Vector3(0f, 0.4f, 0f), Primitives.Cylinder(0.17f, 0.7f, 12), dress);
        Part(scene, figure, "head", new Vector3(0f, 0.92f, 0f), Primitives.Sphere(0.13f, 12, 8), skin);
        Part(scene, figure, "hair", new Vector3(0f, 0.96f, 0.03f), Primitives.Sphere(0.14f, 12, 8), hair);
        Part(scene, figure, "armL", new Vector3(-0.2f, 0.55f, 0f), Primitives.Capsule(0.035f, 0.4f, 8, 2), skin);
        Part(scene, figure, "armR", new Vector3(0.2f, 0.55f, 0f), Primitives.Capsule(0.035f, 0.4f, 8, 2), skin);
        Unseen(figure);
    }

    /// <summary>Her spirit form: a glowing column of her height, seen through the ghost camera and met by its sight test.</summary>
    private static void SpiritForm(Scene scene, SceneObject node)
    {
        node.Layer = Layers.GhostOnly;
        node.Add(new BoxCollider { Size = new Vector3(0.6f, Height, 0.6f), Center = new Vector3(0f, Height / 2f, 0f) });
        var body = scene.Create("figure", new Vector3(0f, Height / 2f, 0f), parent: node);
        body.Layer = Layers.GhostOnly;
        body.Add(new MeshRenderer(Primitives.Capsule(0.2f, Height, 12, 4), Glow("viz spirit", new Color(0.45f, 0.65f, 0.6f))));
    }

    /// <summary>Her mother and father, a step behind the farewell place, seen as she is.</summary>
    private static void Family(Scene scene, SceneObject family, SceneObject place)
    {
        var look = Glow("viz family", new Color(0.4f, 0.48f, 0.5f));
        var back = Vector3.Transform(new Vector3(0f, 0f, 1f), place.Rotation);
        var side = Vector3.Transform(Vector3.UnitX, place.Rotation);
        Part(scene, family, "mother", place.Position + back - (0.5f * side) + new Vector3(0f, 0.85f, 0f), Primitives.Capsule(0.22f, 1.7f, 12, 4), look);
        Part(scene, family, "father", place.Position + back + (0.5f * side) + new Vector3(0f, 0.9f, 0f), Primitives.Capsule(0.25f, 1.8f, 12, 4), look);
        Unseen(family);
    }

    /// <summary>The parts below <paramref name="node"/> are drawn for the eye and the ghost camera, and met by neither taps nor sight.</summary>
    private static void Unseen(SceneObject node)
    {
        foreach (var part in node.Children)
        {
            part.Layer = Layers.Unseen;
        }
    }

    private static void Part(Scene scene, SceneObject parent, string name, Vector3 at, Mesh mesh, Material look) =>
        scene.Create(name, at, parent: parent).Add(new MeshRenderer(mesh, look));

    private static Material Glow(string name, Color color) =>
        new(Shader.Unlit, name) { Color = color * 0.3f, Emission = color };
}
