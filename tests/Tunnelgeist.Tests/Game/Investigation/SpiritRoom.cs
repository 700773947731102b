using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Tests.Game.Level;
using HudBuilder = Tunnelgeist.Content.Hud.Hud;

namespace Tunnelgeist.Tests.Game.Investigation;

/// <summary>Counts the hunt director's calls from the spirits (its own set-up at the level's start is not one).</summary>
public sealed class huntCounter : hoboComposer
{
    public int setups;

    protected override void Start()
    {
    }

    public int alerts;

    public override void setupHobos() => setups++;

    public override void alertHobos() => alerts++;
}

/// <summary>
/// The level room as the sewer, its hints heard, with the EMF reader and the spirit box owned and on,
/// and the game's four spirits (bodies, human forms, talk and reward orb) standing in a row
/// <see cref="Distance"/> ahead of the player; the hunt director counts its calls. The EMF reading is
/// held by the test, not by the guide, which is kept still.
/// </summary>
public sealed class SpiritRoom : IDisposable
{
    public const float Distance = 4f;

    /// <summary>A reading that detects, and one that keeps detection without reaching it.</summary>
    public const float High = 0.9f;

    public const float Middle = 0.5f;

    private SpiritRoom(LevelRoom room) => Room = room;

    public LevelRoom Room { get; }

    public TestDriver Game => Room.Game;

    public gameManager Gm => Room.Gm;

    public gameplayCanvas Level => Room.Level;

    public huntCounter Hunt => (huntCounter)Level.hobosScript;

    /// <summary>The EMF reading held each frame.</summary>
    public float Emf { get; set; } = High;

    /// <summary>Boots with the spirits' phases <paramref name="phases"/> (Doz, Zizi, Ziva, Voraz); <paramref name="record"/> may set more.</summary>
    public static SpiritRoom Boot(int[] phases, Action<gameManager>? record = null, bool withSaves = false, string scene = gameplayCanvas.sewerScene) =>
        new(LevelRoom.Boot(
            scene,
            gm =>
            {
                gm.sewerEvents[0] = gm.sewerEvents[1] = gm.sewerEvents[2] = true;
                gm.hasEMF = gm.hasSpiritBox = true;
                gm.spiritBoxOn = true;
                for (int i = 0; i < phases.Length; i++)
                {
                    gm.sewerSpiritPhase[i] = phases[i];
                }

                record?.Invoke(gm);
            },
            withSaves: withSaves,
            furnish: Furnish));

    public spirit Spirit(int n) => Level.spirit[n].Require<spirit>();

    /// <summary>Runs <paramref name="seconds"/> with the reading held and, if <paramref name="seen"/>, the spirits in the ghost camera's sight.</summary>
    public void Hold(double seconds, bool seen = true, params int[] spirits)
    {
        int frames = (int)Math.Round(seconds / GameTime.FixedStep);
        for (int i = 0; i < frames; i++)
        {
            Step(seen, spirits);
        }
    }

    /// <summary>Holds until <paramref name="done"/>, for at most <paramref name="maxSeconds"/>; false if it never came.</summary>
    public bool HoldUntil(Func<bool> done, double maxSeconds = 30, bool seen = true, params int[] spirits)
    {
        int frames = (int)Math.Round(maxSeconds / GameTime.FixedStep);
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            Step(seen, spirits);
        }

        return done();
    }

    /// <summary>Waits for spirit <paramref name="n"/>'s questions and taps button <paramref name="choice"/>.</summary>
    public void Ask(int n, int choice)
    {
        var s = Spirit(n);
        Xunit.Assert.True(HoldUntil(() => s.choicesDisplayed, 30, true, n), $"spirit {n} never offered its questions");
        Game.Press("btnChoice" + choice);
    }

    /// <summary>Holds until spirit <paramref name="n"/>'s answer has been spoken, and gives its words.</summary>
    public List<string> Listen(int n, double maxSeconds = 60)
    {
        var s = Spirit(n);
        return AnswerListener.Listen(() => s.wordN, () => s.choiceMade, () => Level.spiritVoiceTxt.Text, done => HoldUntil(done, maxSeconds, true, n));
    }

    /// <summary>Asks and listens to the end of the answer.</summary>
    public List<string> AskAndListen(int n, int choice)
    {
        Ask(n, choice);
        return Listen(n);
    }

    public void Dispose() => Room.Dispose();

    private void Step(bool seen, int[] spirits)
    {
        Level.emfPower = Emf;
        Gm.emfNav.isActive = false;
        if (seen)
        {
            foreach (int n in spirits.Length == 0 ? [0, 1, 2, 3] : spirits)
            {
                Spirit(n).seen();
            }
        }

        Game.Frame();
    }

    private static void Furnish(Scene scene, gameplayCanvas level)
    {
        var spirits = new SceneObject[5];
        for (int i = 0; i < 4; i++)
        {
            var slot = scene.Create("spiritSlot" + i, new Vector3((i - 1.5f) * 1.5f, 0f, -Distance), Quaternion.Identity);
            var s = SpiritProp.Build(scene, slot, i, HudBuilder.ChoiceCount);
            s.Node.SetActive(false);
            spirits[i] = s.Node;
        }

        spirits[4] = level.spirit[4];
        level.spirit = spirits;
        level.hobosScript = scene.Create("hunt").Add(new huntCounter());
    }
}
