using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Content.Companions;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Tests.Game.Investigation;
using Tunnelgeist.Tests.Game.Level;
using HudBuilder = Tunnelgeist.Content.Hud.Hud;

namespace Tunnelgeist.Tests.Game.Companions;

/// <summary>
/// The level room as the sewer with Viz as the sewer holds her (<see cref="VizProp"/>): she stands
/// <see cref="StartDistance"/> ahead of the player, her waiting and talking places lie off to the right
/// and her farewell place <see cref="FarewellDistance"/> ahead, turned toward the player; the level's
/// spirit slot 4 is her presence. The EMF reader and the spirit box are owned and on; the test holds the
/// EMF reading while it talks to her spirit.
/// </summary>
public sealed class VizRoom : IDisposable
{
    public const float StartDistance = 20f;

    public const float FarewellDistance = 10f;

    public static readonly Vector3 Start = new(0f, 0f, -StartDistance);

    public static readonly Vector3 Waiting = new(20f, 0f, -20f);

    public static readonly Vector3 Talking = new(22f, 0f, -24f);

    public static readonly Vector3 Farewell = new(0f, 0f, -FarewellDistance);

    /// <summary>A corner of the floor, where fleeing gets her nowhere.</summary>
    public static readonly Vector3 Corner = new(29.5f, 0f, 29.5f);

    private VizRoom(LevelRoom room) => Room = room;

    public LevelRoom Room { get; }

    public TestDriver Game => Room.Game;

    public gameManager Gm => Room.Gm;

    public gameplayCanvas Level => Room.Level;

    public may Viz => Game.Find<may>(VizProp.FigureName);

    public maySpirit Spirit => Viz.maySpirit.Require<maySpirit>();

    public possessionCounter Poltergeist => (possessionCounter)Level.rbodyObjScript;

    /// <summary>The EMF reading held each frame while talking.</summary>
    public float Emf { get; set; } = 0.9f;

    /// <summary>Boots with Viz's entry of the spirit phases at <paramref name="vizPhase"/>; <paramref name="record"/> may set more.</summary>
    public static VizRoom Boot(int vizPhase = 0, Action<gameManager>? record = null, bool withSaves = false, bool withDoz = false) =>
        new(LevelRoom.Boot(
            gameplayCanvas.sewerScene,
            gm =>
            {
                gm.sewerEvents[0] = gm.sewerEvents[1] = gm.sewerEvents[2] = true;
                gm.hasEMF = gm.hasSpiritBox = true;
                gm.spiritBoxOn = true;
                gm.sewerSpiritPhase[maySpirit.spiritN] = vizPhase;
                record?.Invoke(gm);
            },
            withSaves: withSaves,
            furnish: (scene, level) => Furnish(scene, level, withDoz)));

    /// <summary>Puts the player at <paramref name="at"/>, looking toward <paramref name="toward"/>.</summary>
    public void PlacePlayer(Vector3 at, Vector3 toward) =>
        Room.Player.placeAt(at, Rotation.LookRotation(new Vector3(toward.X - at.X, 0f, toward.Z - at.Z)));

    /// <summary>Puts Viz (figure and agent) at <paramref name="at"/>.</summary>
    public void PlaceViz(Vector3 at)
    {
        Viz.nav.Warp(at);
        Viz.Node.Position = Viz.nav.Node.Position;
    }

    /// <summary>The player's distance to Viz, on the floor.</summary>
    public float Distance()
    {
        var d = Viz.Node.Position - Room.Player.Node.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    public void Hold(double seconds, bool talking = false)
    {
        int frames = (int)Math.Round(seconds / GameTime.FixedStep);
        for (int i = 0; i < frames; i++)
        {
            Step(talking);
        }
    }

    public bool HoldUntil(Func<bool> done, double maxSeconds, bool talking = false)
    {
        int frames = (int)Math.Round(maxSeconds / GameTime.FixedStep);
        for (int i = 0; i < frames && !done(); i++)
        {
            Step(talking);
        }

        return done();
    }

    /// <summary>Her spirit form shown ahead of the player (as when she talks), for the spirit box.</summary>
    public maySpirit ShowSpirit()
    {
        Viz.maySpirit.Position = new Vector3(0f, 0f, -4f);
        Viz.maySpirit.SetActive(true);
        return Spirit;
    }

    /// <summary>Waits for her spirit's questions, taps button <paramref name="choice"/> and holds until the answer is spoken; gives its words.</summary>
    public List<string> AskAndListen(int choice)
    {
        var s = Spirit;
        Xunit.Assert.True(HoldUntil(() => s.choicesDisplayed, 30, talking: true), "Viz's spirit never offered its questions");
        Game.Press("btnChoice" + choice);
        return AnswerListener.Listen(() => s.wordN, () => s.choiceMade, () => Level.spiritVoiceTxt.Text, done => HoldUntil(done, 60, talking: true));
    }

    public void Dispose() => Room.Dispose();

    private void Step(bool talking)
    {
        if (talking)
        {
            Level.emfPower = Emf;
            Gm.emfNav.isActive = false;
            Spirit.seen();
            if (Level.spirit[spirit.doz].Get<spirit>() is { } doz)
            {
                doz.seen();
            }
        }

        Game.Frame();
    }

    /// <summary>Doz, when the room has him: <see cref="DozAt"/> ahead of the player, off until the test shows him.</summary>
    public spirit Doz => Level.spirit[spirit.doz].Require<spirit>();

    public static readonly Vector3 DozAt = new(-2f, 0f, -4f);

    private static void Furnish(Scene scene, gameplayCanvas level, bool withDoz)
    {
        if (withDoz)
        {
            var slot = scene.Create("dozSlot", DozAt, Quaternion.Identity);
            var doz = SpiritProp.Build(scene, slot, spirit.doz, HudBuilder.ChoiceCount);
            doz.Node.SetActive(false);
            level.spirit[spirit.doz] = doz.Node;
        }

        var root = scene.Create("viz");
        var places = new[]
        {
            scene.Create("vizWait", Waiting, parent: root),
            scene.Create("vizTalk", Talking, parent: root),
            scene.Create("vizFarewell", Farewell, Rotation.LookRotation(Vector3.UnitZ), root),
        };
        SceneObject[] lookouts = [scene.Create("lookout0", new Vector3(15f, 0f, -25f), parent: root), scene.Create("lookout1", new Vector3(-15f, 0f, -25f), parent: root)];
        var viz = VizProp.Build(scene, Start, Quaternion.Identity, root, places, lookouts, []);
        level.spirit[maySpirit.spiritN] = VizProp.Presence(viz);
    }
}
