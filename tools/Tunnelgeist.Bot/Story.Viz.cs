using System.Numerics;
using Tunnelgeist.Content.Companions;
using Tunnelgeist.Engine.Input;

namespace Tunnelgeist.Bot;

public sealed partial class Story
{
    /// <summary>The sewer phases of this stretch: Viz set free, the demon's approach, the gas trap.</summary>
    private const int VizPhase = 3;

    /// <summary>The orbs Viz's spirit gives as her gift.</summary>
    private const int VizGift = 20;

    private const int DemonPhase = 4;

    private const int GasTrapPhase = 5;

    /// <summary>Viz's talk is over once her entry of the spirit phases reaches this.</summary>
    private const int VizReleased = maySpirit.releasedPhase;

    /// <summary>Viz's state once she stands at her talking place with her spirit shown.</summary>
    private const string VizTalking = "talk";

    /// <summary>The first question of a talk, which alone moves it on.</summary>
    private const string FirstQuestion = "btnChoice0";

    /// <summary>How near the bot keeps to Viz while it corners her: inside her panic distance, so that she runs.</summary>
    private const float ChaseWithin = 1.5f;

    /// <summary>How far from her talking place the bot stands to talk: near enough for the EMF reader's full reading.</summary>
    private const float TalkDistance = 2.5f;

    /// <summary>Sewer phases 3 to 5: Viz cornered and set free, the demon, the flashlight, the gas trap.</summary>
    private StoryStep VizStep()
    {
        var g = bot.Game;
        var viz = Viz;
        var trap = GasTrap;
        if (ChasingStalker() is { } chaser)
        {
            return new("run from a stalker", () => RunFrom(chaser));
        }

        return g.sewerPhaseN switch
        {
            // Once Viz is free the stalkers leave the tunnel to the demon: a knock-out still wanted for the
            // flashlight's price is had before her.
            VizPhase when g.sewerSpiritPhase[4] < 2 && g.orbsN + VizGift < FlashlightPrice && KnockOutsToTry() => new("knock a stalker out for the flashlight's orbs", KnockOutStalkers),
            VizPhase when viz == null => new("find Viz", () => throw new StepFailed("Viz is not in the sewer")),
            VizPhase when viz.state == VizTalking => new("talk to Viz's spirit", TalkToViz),
            VizPhase when viz.scriptedPos => new("follow Viz to her talking place", FollowVizToHerPlace),
            VizPhase => new("corner Viz in her shrine", CornerViz),
            DemonPhase when g.orbsN >= FlashlightPrice || g.hasFlashlight => new("run from the demon to the shop", RunToShop),
            DemonPhase when NearestOrbNotFound() is int n => new($"orb {n} for the flashlight", () => CatchOrb(n)),
            DemonPhase => new("orbs for the flashlight", () => throw new StepFailed($"{g.orbsN} orbs are too few for the flashlight and no orb is left to find")),
            GasTrapPhase when trap == null => new("find the gas trap", () => throw new StepFailed("there is no gas trap in the sewer")),
            GasTrapPhase when trap.trapState != pollution.sprung => new("into the pump room", SpringGasTrap),
            GasTrapPhase => new("shut the gas valves", ShutGasValves),
            _ => Unknown(),
        };
    }

    /// <summary>The flashlight's price in the shop.</summary>
    private static int FlashlightPrice => Goods[Flashlight].Price;

    /// <summary>The pump room's gas trap, or null.</summary>
    private pollution? GasTrap => bot.Find("gasTrap")?.Get<pollution>();

    /// <summary>Viz's figure, as the eyes see her, or null.</summary>
    private may? Viz => bot.Find(VizProp.FigureName)?.Get<may>();

    /// <summary>
    /// Phase 3, first: run after Viz until she is cornered twice in a short while and gives up, running to
    /// her waiting place. She flees to the point opposite the player; kept close, she runs into the shrine's
    /// corners.
    /// </summary>
    private void CornerViz()
    {
        var viz = Viz ?? throw new StepFailed("Viz is not in the sewer");
        bool gaveUp = false;
        double end = bot.Time + 150;
        while (!gaveUp && bot.Time < end)
        {
            bot.WalkTo(viz.Node.Position, within: ChaseWithin, run: true, seconds: 0.5, stopWhen: () => StalkerComes() || viz.scriptedPos);
            gaveUp = viz.scriptedPos;
            if (!gaveUp && AcrossFloor(viz.Node.Position) <= ChaseWithin)
            {
                // Right beside her: a moment to let her break away before running after her again.
                bot.Frame();
            }
        }

        if (!gaveUp)
        {
            throw new StepFailed("Viz was not cornered within 150 s");
        }

        bot.Say("Viz gave up and runs to her waiting place");
    }

    /// <summary>Phase 3, then: walk up to Viz at her waiting place, so that she goes on to her talking place and her spirit shows.</summary>
    private void FollowVizToHerPlace()
    {
        var viz = Viz ?? throw new StepFailed("Viz is not in the sewer");
        double end = bot.Time + 90;
        while (viz.state != VizTalking && bot.Time < end)
        {
            // Up to her, and no nearer: she runs on to her talking place once the player is close.
            if (bot.WalkTo(viz.Node.Position, within: 2f, run: true, seconds: 1, stopWhen: () => StalkerComes() || viz.state == VizTalking))
            {
                bot.Frame();
            }
        }

        bot.Expect(() => viz.state == VizTalking, 1, "Viz standing at her talking place");
    }

    /// <summary>
    /// Phase 3, last: a step back from Viz's spirit, the spirit box on and the ghost camera raised on her;
    /// the first question of each of her three talks, each answer waited out: greeting, gift, release.
    /// </summary>
    private void TalkToViz()
    {
        var spiritForm = bot.Find(maySpirit.objectName) ?? throw new StepFailed("Viz's spirit is not in the sewer");
        StandBackFrom(spiritForm.Position);
        SwitchSpiritBox(true);
        RaiseGhostCamera(true);
        var g = bot.Game;
        while (g.sewerSpiritPhase[maySpirit.spiritN] < VizReleased && g.sewerPhaseN == VizPhase)
        {
            int phase = g.sewerSpiritPhase[maySpirit.spiritN];
            if (!bot.Until(() => !StalkerComes() && WatchVizSpirit(spiritForm) && bot.ButtonShown(FirstQuestion), 30))
            {
                var seen = spiritForm.Get<maySpirit>();
                throw new StepFailed($"Viz's questions did not show in her phase {phase} (EMF {g.canvasScript.emfPower:0.00}, seen {seen?.seeTime:0.00}, {AcrossFloor(spiritForm.Position):0.0} units away)");
            }

            bot.Press(FirstQuestion);
            bot.Expect(() => !StalkerComes() && WatchVizSpirit(spiritForm) && g.sewerSpiritPhase[maySpirit.spiritN] > phase, 60, $"Viz's answer in her phase {phase}");
            bot.Say($"Viz's spirit answered: her phase {g.sewerSpiritPhase[maySpirit.spiritN]}, {g.orbsN} orbs");
        }

        RaiseGhostCamera(false);
        SwitchSpiritBox(false);
    }

    /// <summary>
    /// Phase 4: the demon's footsteps follow the player and the junk flies; run the long way back to the
    /// entrance and through the shop's door, where the flashlight is bought.
    /// </summary>
    private void RunToShop() => GoToShop(run: true, stopWhen: StalkerComes);

    /// <summary>
    /// Phase 5, first: walk into the pump room toward its far (north) valve; once a valve comes into sight
    /// within reach the trap springs and every valve turns open.
    /// </summary>
    private void SpringGasTrap()
    {
        var trap = GasTrap!;
        var far = trap.valves[^1].Node;
        if (!bot.WalkTo(far.Position, within: 1.5f, run: true, seconds: 120, stopWhen: () => StalkerComes() || trap.trapState == pollution.sprung))
        {
            throw new StepFailed("the pump room's north valve was not reached within 120 s");
        }

        bot.Expect(() => trap.trapState == pollution.sprung, 10, "the gas trap springing");
        bot.Say("the gas trap has sprung");
    }

    /// <summary>
    /// Phase 5, then: go to the nearest open valve, look at its wheel and turn it shut with E, until every
    /// valve is shut and the trap is solved. A shut valve is never turned: in this phase that opens it.
    /// </summary>
    private void ShutGasValves()
    {
        var trap = GasTrap!;
        while (trap.trapState == pollution.sprung)
        {
            if (NearestOpenValve(trap) is not { } next)
            {
                bot.Expect(() => trap.trapState != pollution.sprung, 3, "the gas trap solved with every valve shut");
                break;
            }

            var wheel = next.Node;
            if (!bot.WalkTo(wheel.Position, within: ValveReach, run: true, seconds: 40, stopWhen: StalkerComes))
            {
                throw new StepFailed($"the valve {wheel.Parent?.Name} was not reached within 40 s");
            }

            bot.LookAt(DrawnCentre(wheel), tolerance: 2f);
            if (!bot.Until(() => next.canTurn, 3))
            {
                throw new StepFailed($"the valve {wheel.Parent?.Name} did not come free to turn");
            }

            bot.Key(Key.E);
            bot.Expect(() => next.closed, 2, $"the valve {wheel.Parent?.Name} turning shut");
            bot.Say($"{wheel.Parent?.Name} shut (health {bot.Game.hp:0}, gas {trap.gasLevel:0})");
        }
    }

    /// <summary>How near the wheel of a valve the bot walks before it turns it: within reach of a hand.</summary>
    private const float ValveReach = 1.3f;

    /// <summary>The open valve the shortest walk reaches, or null when all are shut.</summary>
    private valve? NearestOpenValve(pollution trap)
    {
        valve? best = null;
        float bestLength = float.MaxValue;
        foreach (var v in trap.valves)
        {
            float length = v.closed ? float.MaxValue : bot.PathLength(v.Node.Position);
            if (!v.closed && (best == null || length < bestLength))
            {
                best = v;
                bestLength = length;
            }
        }

        return best;
    }

    /// <summary>
    /// How high over her feet the bot looks at Viz's spirit: near the top of her hovering form, which the
    /// ghost camera must meet, and as near as it can be to where the EMF reader reads her (two units up),
    /// so that its lights are full.
    /// </summary>
    private const float VizSpiritAimHeight = VizAnimations.SpiritHover + VizProp.Height - 0.15f;

    // ---- the flesh stalkers ----

    /// <summary>A stalker hunting the player this near is run from before anything else.</summary>
    private const float DangerDistance = 14f;

    /// <summary>The flight is over once the stalker is this far behind, or hunts no more.</summary>
    private const float SafeDistance = 24f;

    /// <summary>The stalkers' states in which they come for the player.</summary>
    private static bool Hunting(hobo h) => h.state is hobo.screamState or hobo.chaseState or hobo.huntState;

    /// <summary>A flesh stalker that can still catch the player: switched on, awake, not a ghost, hostile.</summary>
    private bool CanCatch(hobo h) =>
        h.Node.ActiveInHierarchy && h.alive && !h.isGhost && h.aggressionN > 0 && bot.Game.sewerEnemyPhase[h.hoboN] < hobo.knockedOutPhase;

    /// <summary>The stalkers of the sewer, as the eyes see them.</summary>
    private hobo[] Stalkers => bot.Game.canvasScript is { } level && level.hobosScript is { } director ? director.hobos : [];

    /// <summary>A stalker that can catch the player and is coming for the player near by, or null.</summary>
    private hobo? ChasingStalker()
    {
        foreach (var h in Stalkers)
        {
            if (CanCatch(h) && Hunting(h) && AcrossFloor(h.Node.Position) < DangerDistance)
            {
                return h;
            }
        }

        return null;
    }

    /// <summary>
    /// Watched through every walk and wait of this stretch: a stalker coming for the player turns the story,
    /// so that the step is given up and the bot runs (never true; it throws).
    /// </summary>
    private bool StalkerComes() => ChasingStalker() is { } h ? throw new StoryTurned($"a stalker comes ({h.state}, {AcrossFloor(h.Node.Position):0} units)") : false;

    /// <summary>
    /// Runs from a stalker to the spawn point that the player reaches well before it (the one whose way
    /// from the stalker is longest against the player's own), until it is far behind or hunts no more.
    /// </summary>
    private void RunFrom(hobo stalker)
    {
        Vector3? refuge = null;
        float best = float.MinValue;
        for (int i = 0; bot.Find("spawnPoints/spawnPoint" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } point; i++)
        {
            float mine = bot.PathLength(point.Position);
            float theirs = Vector3.Distance(stalker.Node.Position, point.Position);
            if (mine > RefugeAtLeast && mine < float.PositiveInfinity && theirs - mine > best)
            {
                best = theirs - mine;
                refuge = point.Position;
            }
        }

        if (refuge is not { } to)
        {
            throw new StepFailed("there is nowhere to run from the stalker");
        }

        bot.WalkTo(to, within: 1f, run: true, seconds: 40, stopWhen: () => !CanCatch(stalker) || !Hunting(stalker) || AcrossFloor(stalker.Node.Position) > SafeDistance);
        bot.Frame();
    }

    /// <summary>The nearest a spawn point may be to serve as a refuge: far enough to gain ground on the way.</summary>
    private const float RefugeAtLeast = 8f;

    /// <summary>Keeps the eyes on Viz's spirit; always true, so that it can be the first part of a waited condition.</summary>
    private bool WatchVizSpirit(Engine.SceneObject spiritForm)
    {
        var d = spiritForm.Position + new Vector3(0f, VizSpiritAimHeight, 0f) - bot.EyePosition;
        bot.SteerLook(BotPlayer.YawOf(d), BotPlayer.PitchOf(d));
        return true;
    }

    /// <summary>Backs away from <paramref name="point"/>, facing it, until <see cref="TalkDistance"/> from it.</summary>
    private void StandBackFrom(Vector3 point)
    {
        if (AcrossFloor(point) > TalkDistance + 1f)
        {
            bot.WalkTo(point, within: TalkDistance, seconds: 30);
        }

        var d = point - bot.Position;
        bot.Turn(BotPlayer.YawOf(d), 0f, tolerance: 3f);
        if (AcrossFloor(point) < TalkDistance)
        {
            bot.Hold(Key.S);
            bot.Until(() => AcrossFloor(point) >= TalkDistance, 3);
            bot.Release(Key.S);
            bot.Frame();
        }
    }


    /// <summary>How far <paramref name="point"/> is from the player across the floor, heights left out.</summary>
    private float AcrossFloor(Vector3 point) => BotPlayer.Flat(point - bot.Position).Length();
}
