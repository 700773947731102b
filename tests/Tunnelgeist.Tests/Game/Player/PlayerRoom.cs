using System.Numerics;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Player;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;
using Xunit;

namespace Tunnelgeist.Tests.Game.Player;

/// <summary>A tappable thing of a kind the game does not have: it counts its taps.</summary>
[TapReceiver("bell")]
public sealed class bell : Behaviour, ITapReceiver
{
    public int rings;

    public void clicked() => rings++;
}

/// <summary>Stands in for a cat and counts the taps it got.</summary>
public sealed class kittyRecorder : kitty
{
    public int taps;

    public override void clicked() => taps++;
}

/// <summary>
/// A 60 × 60 floor named "floor" on layer 9 with a navigation source, the game and sound managers
/// (every clip a short silence named after its list and index, so that what played can be read), a
/// level controller with just the battery bar and the white overlay (registered by hand, because its
/// own start would set a whole level up), and the player rig at the origin facing −Z.
/// </summary>
public sealed class PlayerRoom : IDisposable
{
    public const string Scene = "room";

    private int _seenSfxN;

    private PlayerRoom(TestDriver game)
    {
        Game = game;
        Level = game.Find<gameplayCanvas>("level");
        Gm.canvasScript = Level;
        _seenSfxN = Sound.sfxN;
    }

    public TestDriver Game { get; }

    public gameManager Gm => gameManager.instance;

    public soundManager Sound => soundManager.sound;

    public gameplayCanvas Level { get; }

    public playerController Player => Game.Find<playerController>(PlayerRig.BodyName);

    public FirstPersonCamera Look => Game.Find<FirstPersonCamera>(PlayerRig.BodyName);

    public SceneObject Body => Game.Object(PlayerRig.BodyName);

    public NavMeshAgent Agent => Game.Find<NavMeshAgent>(PlayerRig.AgentName);

    public Camera Camera => Player.cam;

    /// <summary>Effects started since the last look, by clip name, one frame at a time.</summary>
    public List<(int Frame, string Clip)> Effects { get; } = [];

    /// <summary>
    /// Boots the room, under the scene name <paramref name="scene"/> (a level's name makes the level's
    /// own rules apply); <paramref name="more"/> adds objects to the scene after the player. The first
    /// frame runs, so every behaviour has started.
    /// </summary>
    public static PlayerRoom Boot(Action<Scene>? more = null, Vector3? at = null, float yaw = 0f, int seed = 1, string scene = Scene)
    {
        var scenes = new SceneRegistry().Add(scene, s => Build(s, more, at ?? Vector3.Zero, yaw));
        var room = new PlayerRoom(TestDriver.Boot(scenes, scene, seed: seed));
        room.Frame();
        return room;
    }

    /// <summary>Runs one frame and notes the effect it started, if any.</summary>
    public void Frame()
    {
        Game.Frame();
        NoteEffect();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / GameTime.FixedStep));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void Until(Func<bool> condition, double maxSeconds = 10)
    {
        int limit = (int)Math.Round(maxSeconds / GameTime.FixedStep);
        for (int i = 0; i < limit && !condition(); i++)
        {
            Frame();
        }

        Assert.True(condition(), $"The condition did not hold within {maxSeconds} s.");
    }

    /// <summary>Plans a finger (positions in pixels, y up, one a frame) and runs frames until it has lifted.</summary>
    public void Gesture(params Vector2[] positions)
    {
        Game.Loop.Synthetic.AddGesture(positions);
        while (!Game.Loop.Synthetic.IsIdle)
        {
            Frame();
        }
    }

    /// <summary>A tap held for <paramref name="frames"/> frames at a pixel point (y up), run until the finger has lifted.</summary>
    public void TapPixels(Vector2 point, int frames = 1) => Gesture([.. Enumerable.Repeat(point, frames)]);

    /// <summary>A tap where <paramref name="world"/> appears through the player's camera.</summary>
    public void TapWorld(Vector3 world, int frames = 1) => TapPixels(ScreenOf(world), frames);

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        Assert.True(p.Z > 0f, $"{world} is behind the camera.");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The names of the effects started since the last call, and forgets them.</summary>
    public List<string> TakeEffects()
    {
        var names = Effects.Select(e => e.Clip).ToList();
        Effects.Clear();
        return names;
    }

    /// <summary>A box on <paramref name="layer"/> with a collider, optionally tagged, in the scene being built.</summary>
    public static SceneObject Box(Scene scene, string name, Vector3 at, Vector3 size, int layer, string tag = "", Quaternion? turn = null)
    {
        var box = scene.Create(name, at, turn);
        box.Layer = layer;
        box.Tag = tag;
        box.Add(new MeshRenderer(Primitives.Box(size), Material.Lit(Color.Gray)));
        box.Add(new BoxCollider { Size = size });
        return box;
    }

    public void Dispose() => Game.Dispose();

    private void NoteEffect()
    {
        int now = Sound.sfxN;
        if (now == _seenSfxN)
        {
            return;
        }

        // The three effect sources are taken in turn; more than one new effect in a frame would hide the first.
        Assert.Equal((_seenSfxN % 3) + 1, now);
        _seenSfxN = now;
        Effects.Add((Game.Runtime.Time.FrameCount, Sound.sfxTrack!.Clip?.Name ?? "none"));
    }

    private static void Build(Scene scene, Action<Scene>? more, Vector3 at, float yaw)
    {
        CoreObjects.AddGameManager(scene);
        var groups = GameMixer.Ensure(scene.Runtime.Audio.Mixer);
        scene.Create(CoreObjects.SoundManagerName).Add(new soundManager
        {
            mixerGroup = [.. groups],
            musicTracks = Silences("music", 8),
            heartBeats = Silences("heart", 2),
            sfx = Silences("sfx", SoundLibrary.EffectSlots),
            speechZevod = Silences("zevod", SoundLibrary.VoiceSlots),
            speechVazo = Silences("vazo", SoundLibrary.VoiceSlots),
        });

        var floor = scene.Create("floor", new Vector3(0f, -0.1f, 0f));
        floor.Layer = 9;
        floor.Add(new MeshRenderer(Primitives.Box(new Vector3(60f, 0.2f, 60f)), Material.Lit(Color.Gray)));
        floor.Add(new BoxCollider { Size = new Vector3(60f, 0.2f, 60f) });
        floor.Add(new NavMeshSource());

        AddLevel(scene);
        PlayerRig.Build(scene, at, Rotation.FromYaw(yaw));
        more?.Invoke(scene);
    }

    /// <summary>A level controller with only what the player's battery and the ghost dimension touch; it stays asleep.</summary>
    private static void AddLevel(Scene scene)
    {
        var canvas = scene.Create("hud");
        canvas.Add(new Canvas());
        var back = scene.Create("batteryBack", canvas).Add(new Image { RaycastTarget = false });
        back.Place(Vector2.Zero, Vector2.Zero, new Vector2(20, 20), new Vector2(200, 20));
        var fill = scene.Create("batteryFill", canvas).Add(new Image { RaycastTarget = false });
        fill.Place(Vector2.Zero, Vector2.Zero, new Vector2(20, 20), new Vector2(200, 20));
        var white = scene.Create("white", canvas);
        var whiteAnim = white.Add(new Animator(new ControllerBuilder("fade")
            .Layer("base", l => l.State("fadeAnim_hidden").State("fadeAnim_in"))
            .Build()));

        var level = scene.Create("level");
        level.SetActive(false);
        level.Add(new gameplayCanvas { batteryBarBack = back, batteryBarFill = fill, fadeWhiteAnim = whiteAnim });
    }

    private static List<AudioClip?> Silences(string list, int count) =>
        [.. Enumerable.Range(0, count).Select(k => AudioClip.FromSamples($"{list}{k}", AudioSystem.SampleRate, 1, new float[AudioSystem.SampleRate / 10]))];
}
