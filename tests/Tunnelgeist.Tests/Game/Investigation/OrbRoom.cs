using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;
using Tunnelgeist.Tests.Game.Level;

namespace Tunnelgeist.Tests.Game.Investigation;

/// <summary>
/// The level room as the sewer, its scripted hints already heard, with the game's own orbs: the six
/// placed orbs in a row <see cref="Ahead"/> of the player, a big orb and a black orb there (off until
/// shown), the scare director with six sound boxes far off in a row along the room's north edge
/// (<see cref="BoxAt"/>), each with a light group of one to three bulbs, two big lights, doors 1 and 2
/// to turn loose and <see cref="ScareSounds"/> to play, and a bulb's burst. The demon face screams with
/// three silent clips of a second, "scream0" to "scream2".
/// </summary>
public sealed class OrbRoom : IDisposable
{
    /// <summary>Five units ahead of the player's eyes at spawn 0, at eye height.</summary>
    public static readonly Vector3 Ahead = new(0f, 1.6f, -7f);

    public const int Boxes = 6;

    /// <summary>Where box <paramref name="i"/> stands: 25 units north of the player, ten apart.</summary>
    public static Vector3 BoxAt(int i) => new(-25f + (10f * i), 0.3f, -27f);

    /// <summary>The scare sounds, half a second of silence each; the second has words.</summary>
    public static AudioClip[] ScareSounds { get; } = [.. Enumerable.Range(0, 3).Select(i => AudioClip.FromSamples("scare" + i, AudioSystem.SampleRate, 1, new float[AudioSystem.SampleRate / 2]))];

    public static readonly string?[] ScareCaptions = [null, "come down here", null];

    private OrbRoom(LevelRoom room) => Room = room;

    public LevelRoom Room { get; }

    public TestDriver Game => Room.Game;

    public gameManager Gm => Room.Gm;

    public soundComposer Director => Room.Level.soundComposerObj.Require<soundComposer>();

    public bigOrb Big => Director.orbBig;

    public blackOrb Black => Director.orbBlack;

    public Vector3 Eye => Room.Player.cam.Node.Position;

    public static AudioClip[] Screams { get; } = [.. Enumerable.Range(0, 3).Select(i => AudioClip.FromSamples("scream" + i, AudioSystem.SampleRate, 1, new float[AudioSystem.SampleRate]))];

    public static OrbRoom Boot(Action<gameManager>? record = null, bool withSaves = false) =>
        new(LevelRoom.Boot(
            gameplayCanvas.sewerScene,
            gm =>
            {
                gm.sewerEvents[0] = gm.sewerEvents[1] = gm.sewerEvents[2] = true;
                record?.Invoke(gm);
            },
            withSaves: withSaves,
            furnish: Furnish));

    /// <summary>Placed orb number <paramref name="idN"/>.</summary>
    public orb Placed(int idN) => Room.Level.orbObj[idN].Require<orb>();

    /// <summary>A reward orb made from the game's template at <paramref name="at"/>, as a spawner sets it up.</summary>
    public orb Spawn(Vector3 at, int value, bool save)
    {
        var made = Game.Scene.Instantiate(Orbs.Template, at, Quaternion.Identity).Require<orb>();
        made.value = value;
        made.save = save;
        made.spawned = true;
        made.targetPlayer();
        return made;
    }

    /// <summary>The ghost camera's sight test hits <paramref name="seen"/> every frame for <paramref name="seconds"/>.</summary>
    public void Watch(Action seen, double seconds)
    {
        int frames = (int)Math.Round(seconds / GameTime.FixedStep);
        for (int i = 0; i < frames; i++)
        {
            seen();
            Game.Frame();
        }
    }

    /// <summary>Keeps an orb in sight until it is caught (it switches off), for at most <paramref name="maxSeconds"/>.</summary>
    public void WatchUntilCaught(orb o, double maxSeconds = 15)
    {
        Game.Until(() =>
        {
            o.seen();
            return !o.Node.ActiveSelf;
        }, maxSeconds);
    }

    /// <summary>Shows an apparition as the scare director does: on, told who showed it, activated.</summary>
    public void Show(apparitionOrb apparition)
    {
        apparition.Node.SetActive(true);
        apparition.soundComposerScript = Director;
        apparition.Activate();
    }

    /// <summary>The reward orbs flying about.</summary>
    public List<orb> Rewards()
    {
        var found = new List<SceneObject>();
        Game.Scene.FindAll(orb.objectName, found);
        return [.. found.Select(o => o.Require<orb>()).Where(o => o.spawned && o.Node.ActiveSelf)];
    }

    public ParticleEmitter Emitter(string name) => Game.Find<ParticleEmitter>(name);

    public void Dispose() => Room.Dispose();

    private static void Furnish(Scene scene, gameplayCanvas level)
    {
        level.orbObj = [.. Enumerable.Range(0, 6).Select(i => Orbs.Placed(scene, scene.Create("orbSlot" + i, Ahead + new Vector3(i - 2.5f, 0f, 0f)), i).Node)];
        var boxes = scene.Create("soundBoxes");
        var effects = GameMixer.Ensure(scene.Runtime.Audio.Mixer)[MixerGroup.Effects];
        level.soundComposerObj.Add(new soundComposer
        {
            soundbox = [.. Enumerable.Range(0, Boxes).Select(i => scene.Create("soundBox" + i, BoxAt(i), parent: boxes).Add(new AudioSource { OutputGroup = effects }))],
            lightGroup = [.. Enumerable.Range(0, Boxes).Select(i =>
            {
                var group = scene.Create("lightGroup" + i, BoxAt(i), parent: boxes);
                for (int k = 0; k <= i % 3; k++)
                {
                    scene.Create("bulb" + k, BoxAt(i) + new Vector3(k, 2f, 0f), parent: group).Add(new Light { Range = 4f });
                }

                return group;
            })],
            bigLightOne = scene.Create("bigLightOne", new Vector3(0f, 5f, -15f)),
            bigLightTwo = scene.Create("bigLightTwo", new Vector3(4f, 5f, -15f)),
            doors = [level.doors[1], level.doors[2]],
            sounds = ScareSounds,
            captions = ScareCaptions,
            orbBig = Orbs.Big(scene, Ahead),
            orbBlack = Orbs.Black(scene, Ahead, DemonFaceProp.Template(Screams)),
        });
        BurstEffects.Bulb(scene);
    }
}
