using System.Numerics;

namespace Tunnelgeist.Bot;

/// <summary>
/// The stalkers of sewer phase 2, knocked out on the spike trap before Voraz is questioned (his answers
/// call them to the pump room): each knock-out is worth 20 orbs. The trap lies in the collapsed tunnel
/// between its bend and door 1 into the storage vault, the lever beside it on the vault's side. The bot
/// stands past the lever, toward door 1, and lets a stalker come at it from the bend: one inside the
/// trap's volume when the lever is pulled is struck. The stalkers are led there: awake but not yet
/// hunting, by the stalk goal in the north drain (the hunt that follows sends them home through the
/// collapsed tunnel); hunting and back at home, by being seen at the vault's door 2 and led round by the
/// pump room and the cistern.
/// </summary>
public sealed partial class Story
{
    private const string TrapPath = "spikeTrap";

    private const string LeverPath = "spikeTrap/lever";

    private const string StalkGoalPath = "hoboPoints/stalkGoal";

    /// <summary>How often the bot sets about the knock-outs before it leaves the stalkers be and questions Voraz as they are.</summary>
    private const int KnockOutTries = 3;

    /// <summary>Game seconds one try at the knock-outs may take.</summary>
    private const double KnockOutSeconds = 300;

    /// <summary>How far past the lever, toward door 1, the bot waits.</summary>
    private const float WaitPastLever = 1.0f;

    /// <summary>How near a stalker outside the trap may come before the bot runs.</summary>
    private const float TooNear = 3.3f;

    /// <summary>How near (across the floor) the bot lets a stalker that follows come in the cistern before it runs for the trap.</summary>
    private const float LeadDistance = 14f;

    /// <summary>How far in front of a resting stalker the bot steps to be seen.</summary>
    private const float SeenFrom = 5f;

    private int _knockOutTries;

    /// <summary>The level controller of the life in the tunnel the tries were counted in.</summary>
    private gameplayCanvas? _knockOutLife;

    private int _knockOutPhase = -1;

    /// <summary>True while a flesh stalker is up and about and has not yet been knocked out.</summary>
    private bool StalkersToKnockOut()
    {
        var g = bot.Game;
        return (g.sewerEnemyPhase[0] <= 2 && bot.Stalker(0) != null) || (g.sewerEnemyPhase[1] <= 2 && bot.Stalker(1) != null);
    }

    /// <summary>
    /// True while a stalker can still be knocked out and this life and phase have tries left: a new life
    /// in the tunnel (after a game over the record is back at the last save), or a new phase with the
    /// stalkers elsewhere, may try afresh.
    /// </summary>
    private bool KnockOutsToTry()
    {
        if (bot.Game.canvasScript != _knockOutLife || bot.Game.sewerPhaseN != _knockOutPhase)
        {
            _knockOutLife = bot.Game.canvasScript;
            _knockOutPhase = bot.Game.sewerPhaseN;
            _knockOutTries = 0;
        }

        return StalkersToKnockOut() && _knockOutTries < KnockOutTries;
    }

    private boobyTrap Trap => bot.Find(TrapPath)?.GetInChildren<boobyTrap>() ?? throw new StepFailed("there is no spike trap");

    private bool TrapHoldsOne => Trap is { } t && ((t.holdsHobo && bot.Stalker(0) != null) || (t.holdsHobo2 && bot.Stalker(1) != null));

    /// <summary>Where the bot waits for a stalker to walk onto the trap: a step past the lever along the tunnel, away from the grate.</summary>
    private Vector3 TrapWatch()
    {
        var trap = bot.Find(TrapPath)!;
        var lever = bot.Find(LeverPath) ?? throw new StepFailed("there is no lever by the trap");
        var along = Flat(trap.Forward);
        if (Vector3.Dot(along, Flat(lever.Position - trap.Position)) < 0f)
        {
            along = -along;
        }

        var at = Flat(lever.Position) + (Vector3.Normalize(along) * WaitPastLever);
        return bot.Runtime.Navigation.SamplePosition(at, 1.5f, out var hit) ? hit.Position : at;
    }

    /// <summary>True when the stalker stands on the far side of the trap from door 1 (the bend's side), as seen from the watch.</summary>
    private bool BeyondTrap(hobo h, Vector3 watch)
    {
        var trap = Flat(bot.Find(TrapPath)!.Position);
        var towardBend = Vector3.Normalize(trap - watch);
        return Vector3.Dot(Flat(h.Node.Position) - trap, towardBend) > -1f;
    }

    /// <summary>One try at the knock-outs, played from what the stalkers do now.</summary>
    private void KnockOutStalkers()
    {
        _knockOutTries++;
        RaiseGhostCamera(false);
        SwitchSpiritBox(false);
        double end = bot.Time + KnockOutSeconds;
        int before = bot.Game.orbsN;
        while (bot.Time < end && StalkersToKnockOut())
        {
            var g = bot.Game;
            if (g.sewerEnemyPhase[0] <= 1 && g.sewerEnemyPhase[1] <= 1)
            {
                // Awake but not hunting: the stalk goal in the north drain ends the stalking, and the hunt
                // that follows sends them home through the collapsed tunnel.
                var goal = bot.Find(StalkGoalPath) ?? throw new StepFailed("there is no stalk goal");
                SafeGo(goal.Position, within: 0.8f, seconds: 120, stopWhen: () => bot.Game.sewerEnemyPhase[1] >= 2);
                // The last move of the stalking stalker waits until the player looks away from where it
                // goes (the shrine's middle): back toward the cistern.
                var shrine = bot.Find(AreaMiddle(7))!.Position;
                bot.Turn(BotPlayer.YawOf(Flat(bot.Position - shrine)), 0f, tolerance: 5f);
                bot.Expect(() => bot.Game.sewerEnemyPhase[1] >= 2, 10, "the stalking ended at the stalk goal");
                bot.Say("the stalk goal reached: the hunt is on");
                WatchTrap(end, lured: true);
                continue;
            }

            try
            {
                DrawStalkers(end);
            }
            catch (StepFailed failure)
            {
                // A lure that came to nothing ends this try; the tries are counted, and Voraz is asked at last.
                bot.Say($"the lure came to nothing: {failure.Message}");
                break;
            }
        }

        bot.Say($"knock-outs over: enemy phases {bot.Game.sewerEnemyPhase[0]} {bot.Game.sewerEnemyPhase[1]}, {bot.Game.orbsN} orbs (+{bot.Game.orbsN - before})");

    }

    /// <summary>True when a stalker up and about is out of its home's rest: walking, searching, hunting, chasing.</summary>
    private bool AnyStalkerAfoot()
    {
        for (int s = 0; s < BotPlayer.StalkerPaths.Length; s++)
        {
            if (bot.Stalker(s) is { aggressionN: >= 1 } h && h.state != hobo.idleState)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when a stalker has seen the bot: it screams, chases, or hunts for where it last saw it.</summary>
    private bool AStalkerIsAfter()
    {
        for (int s = 0; s < BotPlayer.StalkerPaths.Length; s++)
        {
            if (bot.Stalker(s) is { } h && h.state is hobo.screamState or hobo.chaseState or hobo.huntState)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The nearest stalker still to be knocked out (resting at home, or wandering): the bot steps in front
    /// of it, where its eyes reach, until it is seen, then leads it round by the cistern to the trap.
    /// </summary>
    private void DrawStalkers(double end)
    {
        hobo? nearest = null;
        for (int s = 0; s < BotPlayer.StalkerPaths.Length; s++)
        {
            if (bot.Stalker(s) is { } h && h.state != hobo.killState && bot.Game.sewerEnemyPhase[s] <= 2 && (nearest is null || bot.PathLength(h.Node.Position) < bot.PathLength(nearest.Node.Position)))
            {
                nearest = h;
            }
        }

        if (nearest is null)
        {
            return;
        }

        if (!AStalkerIsAfter())
        {
            bot.Say($"drawing stalker {nearest.hoboN} ({nearest.state})");
            var inView = nearest.Node.Position + (Flat(nearest.Node.Forward) * SeenFrom);
            if (!bot.Runtime.Navigation.SamplePosition(inView, 2f, out var hit) && !bot.Runtime.Navigation.SamplePosition(nearest.Node.Position + (Flat(nearest.Node.Forward) * (SeenFrom / 2)), 2f, out hit))
            {
                throw new StepFailed("no floor in front of the stalker");
            }

            SafeGo(hit.Position, within: 0.8f, seconds: 120, stopWhen: AStalkerIsAfter);
            if (!bot.Until(AStalkerIsAfter, 6))
            {
                throw new StepFailed($"stalker {nearest.hoboN} did not see the bot");
            }
        }

        LeadToCistern(end);
    }

    /// <summary>Opens the named door by its key if it is shut and within reach; true when it opened.</summary>
    private bool OpenedNow(string path)
    {
        if (bot.Find(path + "/door")?.Get<door>() is not { closed: true } leaf)
        {
            return false;
        }

        bot.LookAt(bot.Find(path)!.Position + new Vector3(0, 1.2f, 0), tolerance: 3f);
        bot.Key(Engine.Input.Key.E);
        bot.Frame();
        return !leaf.closed;
    }

    /// <summary>
    /// Runs to the cistern, keeping clear, and waits there until a stalker that follows comes within
    /// sight, then runs for the watch by the trap (through the collapsed tunnel, or round by the vault
    /// when the stalker stands in the way): from the cistern the stalker's way to the bot is over the trap.
    /// </summary>
    private void LeadToCistern(double end)
    {
        SafeGo(bot.Find(AreaMiddle(4))!.Position, within: 2f, seconds: 90);
        bool near = bot.Until(() => bot.NearestStalker() < LeadDistance, Math.Min(60, end - bot.Time));
        if (!near)
        {
            bot.Say("no stalker followed into the cistern");
            return;
        }

        WatchTrap(end, lured: true);
    }

    /// <summary>
    /// Goes to the watch past the lever (by the bend, never by the vault) and waits for a stalker to walk
    /// onto the trap from the bend's side, pulling the lever the moment one is inside; runs back to the
    /// cistern when a stalker comes the other way or too near.
    /// </summary>
    private void WatchTrap(double end, bool lured)
    {
        var watch = TrapWatch();
        if (Flat(watch - bot.Position).Length() > 1f)
        {
            SafeGo(watch, within: 0.4f, seconds: 60);
        }

        if (BotPlayer.Trace)
        {
            bot.Say($"watching the trap; {StalkersSeen()}");
        }

        var lever = bot.Find(LeverPath)!;
        double pulledAt = double.NegativeInfinity;
        double quietUntil = bot.Time + (lured ? 90 : 45);
        while (bot.Time < Math.Min(end, quietUntil) && StalkersToKnockOut())
        {
            if (Flat(watch - bot.Position).Length() > 1f)
            {
                // Pushed off the watch (a turn round a stalker): back to it before anything else.
                if (!SafeGo(watch, within: 0.4f, seconds: 30))
                {
                    return;
                }

                continue;
            }

            // The crosshair rests on the lever, the trap beyond it in view: the use key throws it at once.
            var d = lever.Position - bot.EyePosition;
            bot.SteerLook(BotPlayer.YawOf(d), BotPlayer.PitchOf(d));
            if (TrapHoldsOne && bot.Time - pulledAt > 1.6)
            {
                bot.Key(Engine.Input.Key.E);
                pulledAt = bot.Time;
                bot.Say("the lever pulled on a stalker in the trap");
                continue;
            }

            for (int s = 0; s < BotPlayer.StalkerPaths.Length; s++)
            {
                if (bot.Stalker(s) is not { } h || (Trap.holdsHobo && s == 0) || (Trap.holdsHobo2 && s == 1))
                {
                    continue;
                }

                float away = Flat(h.Node.Position - bot.Position).Length();
                bool wrongSide = !BeyondTrap(h, watch) && away < 9f && h.state is hobo.chaseState or hobo.screamState or hobo.huntState or hobo.walkState or hobo.goHomeState;
                if (away < TooNear || wrongSide)
                {
                    bot.Say($"stalker {s} ({h.state}) {away:0.0} away{(wrongSide ? " on the vault's side" : "")}: off to the cistern");
                    SafeGo(bot.Find(AreaMiddle(4))!.Position, within: 2f, seconds: 60);
                    return;
                }
            }

            bot.Frame();
        }

        if (BotPlayer.Trace)
        {
            bot.Say($"done watching; {StalkersSeen()}");
        }
    }
}
