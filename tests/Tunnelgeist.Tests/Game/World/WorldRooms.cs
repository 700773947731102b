using System.Numerics;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Tests.Engine.Audio;
using Tunnelgeist.Tests.Game.Audio;

namespace Tunnelgeist.Tests.Game.World;

/// <summary>
/// Stands in for the level controller: writes down the level events it is sent and the faces the sound
/// manager hands it, and keeps out of the level's start and frame. Its popups are bare panels, so that
/// the real popups open and close on them.
/// </summary>
public sealed class levelStandIn : gameplayCanvas
{
    public List<string> calls { get; } = [];

    public override void speakZevod(int faceN, float speakStart, float speakEnd) => calls.Add($"face {faceN} {speakStart}-{speakEnd}");

    public override void updatePhase() => calls.Add("updatePhase");

    public override void updateItems() => calls.Add("updateItems");

    public new void sewerEvent4() => calls.Add("sewerEvent4");

    public void doorEvent() => calls.Add("doorEvent");

    public void itemEvent() => calls.Add("itemEvent");

    protected override void Start() => gameManager.instance.canvasScript = this;

    protected override void Update()
    {
    }
}

/// <summary>Stands in for the player: the camera, the hold points and nothing of the player's own steps.</summary>
public sealed class playerStandIn : playerController
{
    protected override void Start() => gameManager.instance.playerScript = this;

    protected override void Update()
    {
    }
}

/// <summary>
/// Listens to every sound source of the scene and writes down each sound as it starts: "sfx N" for the
/// sound manager's effects, "line N" for voice lines, the clip's name for anything else.
/// </summary>
public sealed class SoundEar : Behaviour
{
    private readonly List<AudioSource> _sources = [];
    private readonly Dictionary<AudioSource, (AudioClip? Clip, int Samples, bool Playing)> _last = [];

    public List<string> heard { get; } = [];

    protected override void LateUpdate()
    {
        // The sound manager's sources live with it in the scene that lasts across loads.
        _sources.Clear();
        Node.Scene.FindComponents(_sources);
        Scenes.Lasting.FindComponents(_sources);
        foreach (var source in _sources)
        {
            _last.TryGetValue(source, out var last);
            bool started = source.IsPlaying && (!last.Playing || source.Clip != last.Clip || source.TimeSamples < last.Samples);
            if (started && source.Clip != null)
            {
                heard.Add(NameOf(source.Clip.Name));
            }

            _last[source] = (source.Clip, source.TimeSamples, source.IsPlaying);
        }
    }

    private static string NameOf(string clip) =>
        clip.StartsWith("sfx", StringComparison.Ordinal) ? "sfx " + clip[3..]
        : clip.StartsWith("voice", StringComparison.Ordinal) ? "line " + clip[(clip.IndexOf('.') + 1)..]
        : clip;
}

/// <summary>
/// A floor of 30 by 30 with its navigation mesh, the game and sound managers (the sound manager's clips
/// told apart by name), the stand-in level and player, the player's camera at eye height looking down
/// −Z from the origin, and an ear. The props come from each test.
/// </summary>
public sealed class WorldRoom : IDisposable
{
    private WorldRoom(TestDriver game)
    {
        Game = game;
        Level = game.Find<levelStandIn>("level");
        Player = game.Find<playerStandIn>("Player");
        Ear = game.Find<SoundEar>("ear");
    }

    public TestDriver Game { get; }

    public levelStandIn Level { get; }

    public playerStandIn Player { get; }

    public SoundEar Ear { get; }

    public gameManager Manager => gameManager.instance;

    /// <summary>The player's camera.</summary>
    public SceneObject Eye => Player.cam.Node;

    /// <summary>A clip of the name given, for a prop's own sound.</summary>
    public static AudioClip Clip(string name) => Signal.Clip(Signal.Sine(500, 0.4f), name: name);

    public static SceneRegistry Scenes(Action<Scene> props, string name = "room", Action<SceneRegistry>? more = null)
    {
        var registry = new SceneRegistry().Add(name, scene => Build(scene, props));
        more?.Invoke(registry);
        return registry;
    }

    public static void Build(Scene scene, Action<Scene> props)
    {
        CoreObjects.AddGameManager(scene);
        var groups = GameMixer.Ensure(scene.Runtime.Audio.Mixer);
        scene.Create(CoreObjects.SoundManagerName).Add(new soundManager
        {
            mixerGroup = [.. groups],
            musicTracks = [.. Enumerable.Range(0, 8).Select(i => Signal.Clip(Signal.Sine(300 + (50 * i), 2f), name: $"music{i}"))],
            heartBeats = [Signal.Clip(Signal.Sine(60, 1f), name: "slow"), Signal.Clip(Signal.Sine(90, 1f), name: "fast")],
            sfx = SoundRoom.Effects(),
            speechZevod = SoundRoom.Lines(0),
            speechVazo = SoundRoom.Lines(1),
        });

        var floor = scene.Create("floor", new Vector3(0f, -0.1f, 0f));
        floor.Layer = 9;
        floor.Add(new BoxCollider { Size = new Vector3(30f, 0.2f, 30f) });
        floor.Add(new NavMeshSource());

        // The body on its own feet, as the player's is: a capsule on a kinematic body.
        var body = scene.Create("Player", new Vector3(0f, 0f, 0f));
        body.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        body.Add(new Rigidbody { IsKinematic = true });
        var eye = scene.Create("Main Camera", new Vector3(0f, 1.6f, 0f), parent: body);
        eye.Tag = "MainCamera";
        var camera = eye.Add(new Camera { NearClip = 0.02f, CullingMask = ~(1 << 11) });
        var hold = scene.Create("holdPos", new Vector3(0.25f, -0.2f, -0.5f), parent: eye);
        var hold2 = scene.Create("holdPos2", new Vector3(-0.2f, -0.25f, -0.45f), parent: eye);
        body.Add(new playerStandIn { cam = camera, holdPos = hold, holdPos2 = hold2 });
        var agent = scene.Create("playerAgent", Vector3.Zero);
        agent.Add(new NavMeshAgent { Speed = 2f, Acceleration = 20f, StoppingDistance = 0.1f });
        agent.Add(new playerNavmeshAgent());

        var level = scene.Create("level").Add(new levelStandIn());
        var popups = scene.Create("popups");
        popups.SetActive(false);
        level.popups = popups;
        level.popTravel = Panel(scene, "popTravel", popups);
        level.popCatalogue = Panel(scene, "popCatalogue", popups);
        level.popExit = Panel(scene, "popExit", popups);
        level.popShop = Panel(scene, "popShop", popups);
        level.popShopEmf = Panel(scene, "popShopEmf", level.popShop);
        level.popShopSpiritBox = Panel(scene, "popShopSpiritBox", level.popShop);
        level.popShopFlashlight = Panel(scene, "popShopFlashlight", level.popShop);
        level.popShopTennisRacket = Panel(scene, "popShopTennisRacket", level.popShop);

        props(scene);
        scene.Create("ear").Add(new SoundEar());
    }

    public static WorldRoom Boot(Action<Scene> props, string name = "room", Action<SceneRegistry>? more = null, int seed = 1, string? dataFolder = null)
    {
        var room = new WorldRoom(TestDriver.Boot(Scenes(props, name, more), name, seed: seed, dataFolder: dataFolder));
        room.Game.Frames(2);
        return room;
    }

    /// <summary>Turns the player's view to <paramref name="yaw"/> degrees (0 looks down −Z) and lets the renderers hear of it.</summary>
    public void Look(float yaw)
    {
        Player.Node.Rotation = Rotation.FromYaw(yaw);
        Game.Frame();
    }

    /// <summary>Puts the player (and so the camera) at <paramref name="position"/> on the floor.</summary>
    public void StandAt(Vector3 position)
    {
        Player.Node.Position = position;
        Game.Frame();
    }

    /// <summary>Forgets what was heard and recorded so far.</summary>
    public void Forget()
    {
        Ear.heard.Clear();
        Level.calls.Clear();
    }

    public void Dispose() => Game.Dispose();

    private static SceneObject Panel(Scene scene, string name, SceneObject parent)
    {
        var panel = scene.Create(name, parent);
        panel.SetActive(false);
        return panel;
    }
}
