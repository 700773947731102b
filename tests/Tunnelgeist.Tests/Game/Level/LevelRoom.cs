using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Player;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Xunit;
using HudBuilder = Tunnelgeist.Content.Hud.Hud;

namespace Tunnelgeist.Tests.Game.Level;

/// <summary>Counts how often the demon took hold of the poltergeist objects.</summary>
public sealed class possessionCounter : rbodyObjects
{
    public int possessions;

    public override void possessObjects() => possessions++;
}

/// <summary>
/// A level on a 60 × 60 floor: the game and sound managers (every clip silent and named after its list
/// and index; voice lines last <see cref="LineSeconds"/>), the player rig, the EMF guide, the real HUD,
/// and everything the level's phases touch: six spawn points, the orbs and items, five spirits, two
/// lights, three jump scares, four doors with their obstacles, the normal and ghost tunnels, the scare
/// director, the gas trap, the poltergeist objects, the two cats and the orbs' bursts; what only the
/// ghost camera shows passes through everything, as in the levels. In the gun shop the items are the
/// four shop items on a shelf. Empty "title" and "gameover" scenes stand at the ends of the level.
/// </summary>
public sealed class LevelRoom : IDisposable
{
    public const float LineSeconds = 1.5f;

    private LevelRoom(TestDriver game, string? dataFolder)
    {
        Game = game;
        DataFolder = dataFolder;
    }

    public TestDriver Game { get; }

    public string? DataFolder { get; }

    public gameManager Gm => gameManager.instance;

    public soundManager Sound => soundManager.sound;

    public gameplayCanvas Level => Game.Find<gameplayCanvas>(HudBuilder.CanvasName);

    public playerController Player => Game.Find<playerController>(PlayerRig.BodyName);

    /// <summary>An object of the HUD, by its path below the canvas.</summary>
    public SceneObject Ui(string path) => Game.Object(HudBuilder.CanvasName + "/" + path);

    /// <summary>Whether the player sees the HUD object at <paramref name="path"/>.</summary>
    public bool Shows(string path) => Ui(path).ActiveInHierarchy;

    /// <summary>
    /// Boots <paramref name="scene"/> ("01_sewer", "06_gunshop" or any other name for a level without a
    /// story); <paramref name="record"/> sets the progress record before the level starts and
    /// <paramref name="sounds"/> may give the sound manager other clips, and <paramref name="furnish"/>
    /// adds to the level as it is built. Runs for <paramref name="settle"/> seconds, by default until the
    /// level has been set up and the fade-in has begun.
    /// </summary>
    public static LevelRoom Boot(string scene = "room", Action<gameManager>? record = null, bool withSaves = false, int seed = 1, double settle = 1.2, Action<soundManager>? sounds = null, int terrain = 0, Action<Scene, gameplayCanvas>? furnish = null)
    {
        string? folder = withSaves ? TempFolder() : null;
        var registry = new SceneRegistry()
            .Add(scene, s => Build(s, scene, sounds, terrain, furnish))
            .Add("title", _ => { })
            .Add("gameover", _ => { });
        var room = new LevelRoom(TestDriver.Boot(registry, scene, seed: seed, dataFolder: folder), folder);
        record?.Invoke(gameManager.instance);
        room.Game.Seconds(settle);
        return room;
    }

    /// <summary>The progress record as the save file holds it now.</summary>
    public PlayerData Saved()
    {
        var record = Gm.files?.readSaveFile();
        Assert.NotNull(record);
        return record!;
    }

    public bool SaveExists => DataFolder != null && File.Exists(Path.Combine(DataFolder, saveStorage.saveFileName));

    public void Dispose()
    {
        Game.Dispose();
        if (DataFolder != null && Directory.Exists(DataFolder))
        {
            Directory.Delete(DataFolder, recursive: true);
        }
    }

    private static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tunnelgeist-tests", "level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void Build(Scene scene, string name, Action<soundManager>? soundsHook, int terrain, Action<Scene, gameplayCanvas>? furnish)
    {
        CoreObjects.AddGameManager(scene);
        SceneKit.GhostsPassThrough(scene);
        var groups = GameMixer.Ensure(scene.Runtime.Audio.Mixer);
        // The game's subtitles, over clips of silence of known lengths.
        var sounds = new soundManager { mixerGroup = [.. groups] };
        SoundLibrary.Game.Fill(sounds);
        sounds.musicTracks = Silences("music", 8, 0.1f);
        sounds.heartBeats = Silences("heart", 2, 0.1f);
        sounds.sfx = Silences("sfx", SoundLibrary.EffectSlots, 0.1f);
        sounds.speechZevod = Silences("zevod", SoundLibrary.VoiceSlots, LineSeconds);
        sounds.speechVazo = Silences("vazo", SoundLibrary.VoiceSlots, LineSeconds);
        soundsHook?.Invoke(sounds);
        scene.Create(CoreObjects.SoundManagerName).Add(sounds);

        var floor = scene.Create("floor", new Vector3(0f, -0.1f, 0f));
        floor.Layer = Layers.Walls;
        floor.Add(new MeshRenderer(Primitives.Box(new Vector3(60f, 0.2f, 60f)), Material.Lit(Color.Gray)));
        floor.Add(new BoxCollider { Size = new Vector3(60f, 0.2f, 60f) });
        floor.Add(new NavMeshSource());

        var rig = PlayerRig.Build(scene, Vector3.Zero, Quaternion.Identity);
        var guide = scene.Create("emfGuide", Vector3.Zero);
        guide.Add(new emfNavmeshAgent { agent = guide.Add(new NavMeshAgent { Speed = 3f }) });
        BurstEffects.Orbs(scene);

        var level = HudBuilder.Build(scene);
        level.spawnPoints = [.. Enumerable.Range(0, 6).Select(i => scene.Create("spawn" + i, new Vector3(2f * i, 0f, -2f)))];
        level.spawnPointsDoze = [.. Enumerable.Range(0, 6).Select(i => scene.Create("spawnDoze" + i, new Vector3(2f * i, 0f, -3f)))];
        level.spawnPointsDiza = [.. Enumerable.Range(0, 6).Select(i => scene.Create("spawnDiza" + i, new Vector3(2f * i, 0f, -4f)))];
        level.kitty = [Cat(scene, 0, rig), Cat(scene, 1, rig)];
        KittyProp.Befriend(level.kitty[0], level.kitty[1]);
        level.terrainN = terrain;

        level.normalEnv = scene.Create("normalEnv");
        level.ghostEnv = Hidden(scene, "ghostEnv");
        level.orbObj = [.. Enumerable.Range(0, 6).Select(i => Hidden(scene, "orb" + i, level.normalEnv))];
        level.spirit = [.. Enumerable.Range(0, 5).Select(i => Hidden(scene, "spirit" + i, level.normalEnv))];
        level.jumpScares = [.. Enumerable.Range(0, 3).Select(i => Hidden(scene, "jumpScare" + i, level.normalEnv))];
        level.allLights = [.. Enumerable.Range(0, 2).Select(i =>
        {
            var lamp = scene.Create("light" + i, new Vector3(0f, 3f, -5f * i), parent: level.normalEnv);
            lamp.Add(new Light { Type = LightType.Point, Range = 6f });
            return lamp;
        })];
        level.soundComposerObj = Hidden(scene, "soundComposer");
        level.pollutionScript = scene.Create("pollution").Add(new pollution());
        level.rbodyObjScript = scene.Create("rbodyObjects").Add(new possessionCounter());
        level.doorObstacles = scene.Create("doorObstacles");
        level.doors = [.. Enumerable.Range(0, 4).Select(i => DoorProp.Build(scene, "door" + i, new Vector3(-10f, 0f, -6f * i), Quaternion.Identity).Door)];

        if (name == gameplayCanvas.gunshopScene)
        {
            var shelf = scene.Create("shelf", new Vector3(0f, 1f, -3f));
            (PickupItem Item, string Page)[] shop = [(PickupItem.TennisRacket, "tennis"), (PickupItem.EmfReader, "emf"), (PickupItem.SpiritBox, "spiritbox"), (PickupItem.Flashlight, "flashlight")];
            level.itemObj = [.. shop.Select((s, i) =>
            {
                var item = PickupProp.Build(scene, s.Item, new Vector3(-1.5f + i, 0f, 0f), Quaternion.Identity, shelf);
                item.storeItem = true;
                item.shopItemName = s.Page;
                item.Node.Name = "shopItem" + i;
                return item.Node;
            })];
        }
        else
        {
            level.itemObj = [.. Enumerable.Range(0, 5).Select(i => Hidden(scene, "item" + i, level.normalEnv))];
        }

        furnish?.Invoke(scene, level);
    }

    private static kitty Cat(Scene scene, int n, PlayerRig rig)
    {
        var k = KittyProp.Build(scene, n, new Vector3(5f + n, 0f, 5f), Quaternion.Identity, scene.Create("cat" + n), [.. Silences("meow", 5, 0.1f).Select(c => c!)]);
        k.player = rig.Body;
        k.Node.SetActive(false);
        return k;
    }

    private static SceneObject Hidden(Scene scene, string name, SceneObject? parent = null)
    {
        var node = scene.Create(name, parent);
        node.SetActive(false);
        return node;
    }

    private static List<AudioClip?> Silences(string list, int count, float seconds) =>
        [.. Enumerable.Range(0, count).Select(k => AudioClip.FromSamples($"{list}{k}", AudioSystem.SampleRate, 1, new float[(int)(AudioSystem.SampleRate * seconds)]))];
}
