using System.Numerics;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Hud;

/// <summary>
/// A short brick passage with the player and the HUD, in which <see cref="HudTour"/> walks the HUD
/// through its states so that each can be looked at in a window: owned tools and orbs from 1.5 s, a
/// faint EMF reading; from 4 s a heavy hit (low health, red flash, heartbeat) and a source close in
/// front (all lights); from 7 s the shop's flashlight page; from 9.5 s a voice line (the face cam
/// talking, the subtitle); from 12.5 s a spirit's word and answer buttons; from 15 s the catalogue;
/// from 17.5 s the exit's question; from 20 s the travel question; from 22.5 s the shop counter's
/// note; from 25 s the "saving" notice (nothing is saved); from 27 s a killing blow, the collapse and
/// the fade to black at 30 s. The scene name is not a level's, so no story phase is applied.
/// </summary>
public static class HudTestLevel
{
    public const string SceneName = "hudtest";

    public static void Build(Scene scene)
    {
        LevelScaffold.Begin(scene, new Color(0.1f, 0.1f, 0.12f), new Color(0.015f, 0.02f, 0.022f), 3f, 16f);

        var brick = new Material(Shader.Lit, "hudtestBrick") { Texture = ProceduralTextures.Brick() };
        var concrete = new Material(Shader.Lit, "hudtestConcrete") { Texture = ProceduralTextures.Concrete() };
        var passage = scene.Create("passage");
        passage.Layer = Layers.Walls;
        var floor = scene.Create("floor", new Vector3(0f, 0f, -8f), parent: passage);
        floor.Layer = Layers.Walls;
        floor.Add(new MeshRenderer(Primitives.Plane(5f, 22f, 2, 8), concrete));
        floor.Add(new NavMeshSource());
        Wall(scene, passage, brick, new Vector3(-2.6f, 1.75f, -8f), new Vector3(0.4f, 3.5f, 22f));
        Wall(scene, passage, brick, new Vector3(2.6f, 1.75f, -8f), new Vector3(0.4f, 3.5f, 22f));
        Wall(scene, passage, concrete, new Vector3(0f, 3.6f, -8f), new Vector3(5.6f, 0.2f, 22f));
        Wall(scene, passage, brick, new Vector3(0f, 1.75f, -19.2f), new Vector3(5.6f, 3.5f, 0.4f));

        // A bare bulb ahead, bright enough that the HUD's text is seen over a light patch too.
        var bulb = scene.Create("bulb", new Vector3(0.6f, 2.4f, -6f));
        bulb.Add(new MeshRenderer(Primitives.Sphere(0.12f, 12, 8), new Material(Shader.Unlit, "hudtestBulb") { Color = Color.Black, Emission = new Color(1f, 0.9f, 0.65f) }));
        bulb.Add(new Light { Type = LightType.Point, Color = new Color(1f, 0.8f, 0.55f), Intensity = 2.6f, Range = 9f });
        scene.Create("cold", new Vector3(-1.5f, 2.6f, -14f)).Add(new Light { Type = LightType.Point, Color = new Color(0.45f, 0.6f, 1f), Intensity = 1.4f, Range = 8f });

        SceneObject[] spawns = [scene.Create("spawnPoint0", new Vector3(0f, 0f, 1f), Rotation.FromYaw(0f))];
        var (hud, _) = LevelScaffold.Finish(scene, spawns, LevelScaffold.Cats(scene, spawns), MusicTrack.Sewer, SewerScene.TerrainN);
        hud.Node.Add(new HudTour { Level = hud });
    }

    private static void Wall(Scene scene, SceneObject parent, Material material, Vector3 position, Vector3 size)
    {
        var wall = scene.Create("wall", position, parent: parent);
        wall.Layer = Layers.Walls;
        wall.Add(new MeshRenderer(Primitives.Box(size), material));
    }
}

/// <summary>Walks the HUD through its states on a fixed timeline (see <see cref="HudTestLevel"/>).</summary>
public sealed class HudTour : Behaviour
{
    public gameplayCanvas Level { get; set; } = null!;

    private int _step;

    protected override void Update()
    {
        var gm = gameManager.instance;
        float t = Time.Elapsed;
        if (_step == 0 && t >= 1.5f)
        {
            _step = 1;
            gm.orbsN = 23;
            gm.hasEMF = true;
            gm.hasSpiritBox = true;
            gm.hasFlashlight = true;
            Level.updateItems();
            Level.setFlBattery(64f);
        }
        else if (_step == 1 && t >= 4f)
        {
            _step = 2;
            Level.hurt(85f, true, false);
        }
        else if (_step == 2 && t >= 7f)
        {
            _step = 3;
            Level.showPopup("shop", "flashlight");
        }
        else if (_step == 3 && t >= 9.5f)
        {
            _step = 4;

            // No shelf here to send the flashlight back to.
            Level.popup = "nothing";
            Level.closePopups();
            soundManager.sound.playSpeech(VoiceLine.SewerEvent1, gm.playerN, Face.Talk, 0f, 3f, 3, MixerGroup.Voice);
        }
        else if (_step == 4 && t >= 12.5f)
        {
            _step = 5;
            Level.spiritSndWait = 10f;
            Level.spiritWord("cold");
            Level.showChoice(0, "Who are you?");
            Level.showChoice(1, "Why are you here?");
            Level.showChoice(2, "What do you want?");
        }
        else if (_step == 5 && t >= 15f)
        {
            _step = 6;
            Level.hideChoices();
            Level.spiritWordExpire();
            Level.showPopup("catalogue", "null");
        }
        else if (_step == 6 && t >= 17.5f)
        {
            _step = 7;
            Level.closePopups();
            Level.showPopup("exit", "null");
        }
        else if (_step == 7 && t >= 20f)
        {
            _step = 8;
            Level.closePopups();
            Level.showPopup("travel", gameplayCanvas.gunshopScene);
        }
        else if (_step == 8 && t >= 22.5f)
        {
            _step = 9;
            Level.closePopups();
            Level.showPopup("shop", "shop1");
        }
        else if (_step == 9 && t >= 25f)
        {
            _step = 10;
            Level.closePopups();
            Level.saveNotification();
        }
        else if (_step == 10 && t >= 27f)
        {
            _step = 11;
            Level.hurt(1000f, true, true);
        }

        // A faint source far off at first, then one close in front.
        if (_step >= 1 && _step < 6)
        {
            Level.updateEMFbar(_step >= 2 ? 6f : 17f, 1f);
        }
    }
}
