using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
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
    /// A pale child in a faded dress of long ago (<see cref="VizFigure"/>), faintly glowing, with her
    /// animator. Seen by the eye and the ghost camera alike, but neither met by taps nor in the way of the
    /// camera's sight test.
    /// </summary>
    private static void Girl(Scene scene, SceneObject figure)
    {
        VizFigure.Build(scene, figure, Ghostly("viz", 1f), Layers.Unseen);
        figure.Add(new Animator(VizAnimations.Girl));
    }

    /// <summary>
    /// Her spirit form: a faint glowing silhouette of her, a little larger than she is, floating; seen
    /// through the ghost camera and met by its sight test. It hovers at <see cref="VizAnimations.SpiritHover"/>.
    /// </summary>
    private static void SpiritForm(Scene scene, SceneObject node)
    {
        node.Layer = Layers.GhostOnly;
        node.Add(new BoxCollider { Size = new Vector3(0.6f, Height, 0.6f), Center = new Vector3(0f, VizAnimations.SpiritHover + (Height / 2f), 0f) });
        var body = scene.Create(VizAnimations.SpiritFigure, new Vector3(0f, VizAnimations.SpiritHover, 0f), parent: node);
        body.Layer = Layers.GhostOnly;
        var glow = new Material(Shader.Unlit, "viz spirit") { Color = new Color(0.3f, 0.5f, 0.48f), Blend = BlendMode.Additive, DoubleSided = true };
        body.Add(new MeshRenderer(VizFigure.Silhouette(), glow));
        node.Add(new Animator(VizAnimations.Spirit));
    }

    /// <summary>Her mother and father, a step behind the farewell place, seen as she is.</summary>
    private static void Family(Scene scene, SceneObject family, SceneObject place) =>
        VizFamily.Build(scene, family, place, Ghostly("viz family", 0.9f), Layers.Unseen);

    /// <summary>A pale look that keeps the colours of what it covers, with a faint cold glow of its own.</summary>
    private static Material Ghostly(string name, float strength) =>
        new(Shader.Unlit, name) { Color = new Color(0.8f, 0.84f, 0.84f) * strength, Emission = new Color(0.07f, 0.11f, 0.11f), DoubleSided = true };
}
