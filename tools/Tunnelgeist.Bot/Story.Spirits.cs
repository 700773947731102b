using System.Numerics;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Input;

namespace Tunnelgeist.Bot;

public sealed partial class Story
{
    /// <summary>The order the bot sets the spirits free in: Doz, then Zizi (once the racket is bought) and Ziva, then Voraz.</summary>
    private static readonly int[] SpiritOrder = [spirit.doz, spirit.zizi, spirit.ziva, spirit.voraz];

    /// <summary>The lost things by spirit number, as the bot names them.</summary>
    private static readonly string[] LostThings = ["glasses", "racket", "toy car", "book"];

    /// <summary>The tunnel's doors that a player may open (door 3 stays locked until the end).</summary>
    private static readonly string[] TunnelDoors = ["door0", "door1", "door2"];

    /// <summary>How near the bot stands to a spirit to talk with it: well within its notice, close enough for the EMF reader's top light.</summary>
    private const float TalkingDistance = 3.2f;

    /// <summary>Game seconds a conversation may take, from the walk up to the last answer (three answers of up to 25 s each, the waits between them).</summary>
    private const double ConversationSeconds = 220;

    /// <summary>Seconds from the last choice to the spirit's going (its reward orb comes at 4 s, the save at 11 s).</summary>
    private const double ReleaseSeconds = 16;

    /// <summary>How near a pick-up must be, across the floor, for a tap to reach it.</summary>
    private const float PickupReach = 1.3f;

    /// <summary>Sewer phase 2: the four spirits found, questioned and set free with their objects; the stalkers woken by Ziva.</summary>
    private StoryStep SpiritsStep()
    {
        var g = bot.Game;
        if (g.sewerSpiritPhase[spirit.voraz] is > 0 and < 4 && KnockOutsToTry())
        {
            return new("knock the stalkers out with the spikes", KnockOutStalkers);
        }

        foreach (int n in SpiritOrder)
        {
            int phase = g.sewerSpiritPhase[n];
            if (phase is 0 or >= 4)
            {
                continue;
            }

            string name = SpiritTalk.Spirits[n].Name;
            if (phase == 2 && !g.sewerItemsFound[n] && AskedForLostThing(n))
            {
                if (n != spirit.zizi)
                {
                    return new($"fetch {name}'s {LostThings[n]}", () => FetchLostThing(n));
                }

                if (g.orbsN >= Goods[Racket].Price)
                {
                    return new("to the shop for the racket", GoToShop);
                }

                // No orb for the racket yet: the next spirit's release pays for it.
                continue;
            }

            return new($"talk with {name} (phase {phase})", () => TalkWith(n));
        }

        return new("the spirits set free", () => bot.Expect(() => bot.Game.sewerPhaseN != 2, 20, "the sewer's next phase after the four releases"));
    }

    private static string SpiritSlot(int n) => "spirits/" + SewerScene.SpiritNames[n];

    private static string SpiritPath(int n) => SpiritSlot(n) + "/" + spirit.objectName;

    private static string ItemPath(int n) => "items/item" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The spirit as the eyes see it while it is awake in the scene, or null.</summary>
    private spirit? LiveSpirit(int n) => bot.Find(SpiritPath(n)) is { ActiveInHierarchy: true } node ? node.Get<spirit>() : null;

    /// <summary>True once the spirit has been asked (in its second phase) what it needs, and has finished the answer.</summary>
    private bool AskedForLostThing(int n) => LiveSpirit(n) is { } s && s.phaseN == 2 && s.choiceUsed.Length > 0 && s.choiceUsed[0] && !s.choiceMade;

    /// <summary>The middle of the spirit's body, where the ghost camera's sight finds it.</summary>
    private Vector3 SpiritAim(int n)
    {
        var node = bot.Find(SpiritPath(n)) ?? throw new StepFailed($"there is no spirit {SewerScene.SpiritNames[n]}");
        var head = bot.Find(SpiritSlot(n) + "/" + Content.Apparitions.SpiritProp.LookName);
        // The look marker sits at head height (1.6 of a 1.75-unit figure), the sight box's top at 1.8: the
        // upper chest, high enough to keep the EMF reader's guide (2 units up) near the middle of the view too.
        return head is null ? node.Position + new Vector3(0, 1.5f, 0) : node.Position + ((head.Position - node.Position) * (1.5f / 1.6f));
    }

    /// <summary>
    /// Walks up to the spirit, switches the spirit box on and raises the ghost camera on it, and answers
    /// what its choices ask, until it has nothing more to say now: it has asked for its lost thing that
    /// the player has not got, or it has been set free.
    /// </summary>
    private void TalkWith(int n)
    {
        var s = LiveSpirit(n) ?? throw new StepFailed($"{SewerScene.SpiritNames[n]} is not to be found in the tunnel");
        var g = bot.Game;
        ComeInSightOf(n);
        SwitchSpiritBox(true);
        RaiseGhostCamera(true);
        int start = g.sewerSpiritPhase[n];
        bool released = false;
        bool threatened = false;
        bool done = bot.Until(
            () =>
            {
                if (!released && StalkerComing())
                {
                    threatened = true;
                    return true;
                }

                // Seen a moment ago through the ghost camera: a glance up at the EMF reader's guide (2 units over
                // it) lights the reader's top light before the sight is forgotten; the three tools then agree.
                var guide = g.emfNav;
                var aim = !s.spiritDetected && s.seeTime > spirit.sightMemory / 2 && guide is { isActive: true }
                    ? guide.Node.Position + new Vector3(0, emfNavmeshAgent.lookHeight, 0)
                    : SpiritAim(n);
                var d = aim - bot.EyePosition;
                bot.SteerLook(BotPlayer.YawOf(d), BotPlayer.PitchOf(d));
                if (BotPlayer.Trace && bot.Frames % 60 == 0)
                {
                    bot.Say($"talk: emf {g.canvasScript.emfPower:0.00} seen {s.seeTime:0.0} detected {s.spiritDetected} phase {s.phaseN} wait {s.choiceWait:0.0} distance {(aim - bot.EyePosition).Length():0.0}; {StalkersSeen()}");
                }

                if (g.sewerSpiritPhase[n] >= 4)
                {
                    return true;
                }

                if (s.phaseN == 2 && !g.sewerItemsFound[n] && s.choiceUsed[0] && !s.choiceMade)
                {
                    return true;
                }

                if (!released && bot.ButtonShown("btnChoice0") && !s.choiceMade)
                {
                    int choice = s.phaseN == 1 && s.choiceUsed[0] && !s.choiceUsed[1] ? 1 : 0;
                    released = s.phaseN == 3;
                    bot.Press("btnChoice" + choice.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }

                return false;
            },
            ConversationSeconds);
        if (threatened)
        {
            RaiseGhostCamera(false);
            HideFromStalkers();
            return;
        }

        if (!done)
        {
            throw new StepFailed($"the talk with {SewerScene.SpiritNames[n]} (from phase {start}) stopped at phase {s.phaseN}");
        }

        if (g.sewerSpiritPhase[n] >= 4)
        {
            int before = g.orbsN;
            // The reward orb flies to the player by itself; the bot stands and lets it come.
            bot.Until(() => g.orbsN >= before + spirit.rewardValue, ReleaseSeconds);
            bot.Say($"{SewerScene.SpiritNames[n]} set free ({g.orbsN} orbs)");
        }

        RaiseGhostCamera(false);
    }

    /// <summary>
    /// Walks up to the spirit along the floor (across the channel or round a corner it is out of sight and
    /// reach) until the view's middle falls on it, coming nearer while a wall is in the way.
    /// </summary>
    private void ComeInSightOf(int n)
    {
        var where = bot.Find(SpiritPath(n))?.Position ?? throw new StepFailed($"there is no spirit {SewerScene.SpiritNames[n]}");
        foreach (float near in ApproachDistances)
        {
            SafeGo(where, within: 0.8f, seconds: 120, stopWhen: () => bot.PathLength(where) <= near);
            if (bot.PathLength(where) > near + 0.5f)
            {
                throw new StepFailed($"the walk to {SewerScene.SpiritNames[n]} did not get there");
            }

            var d = SpiritAim(n) - bot.EyePosition;
            bot.Turn(BotPlayer.YawOf(d), BotPlayer.PitchOf(d), tolerance: 2f);
            bot.Frame();
            if (SightFallsOn(SpiritPath(n)))
            {
                return;
            }
        }

        throw new StepFailed($"{SewerScene.SpiritNames[n]} stays out of sight");
    }

    /// <summary>How near the bot comes to a spirit, step by step, while something stands between them.</summary>
    private static readonly float[] ApproachDistances = [TalkingDistance, 2.2f, 1.5f];

    /// <summary>True when the middle of the view (the ghost camera's sight, as the crosshair shows it) falls on the named object.</summary>
    private bool SightFallsOn(string path) => bot.PlayerObject?.GetInChildren<seeThings>() is { } sight && sight.hit.Collider is { } hit && hit.Node == bot.Find(path);

    /// <summary>How near a stalker on the move may come before the bot breaks off a talk and hides.</summary>
    private const float ThreatDistance = 14f;

    /// <summary>True when a stalker on the move (not resting) is near: Voraz's answers call them.</summary>
    private bool StalkerComing()
    {
        for (int s = 0; s < BotPlayer.StalkerPaths.Length; s++)
        {
            if (bot.Stalker(s) is { aggressionN: >= 1 } h && h.state != hobo.idleState && Flat(h.Node.Position - bot.Position).Length() < ThreatDistance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Keeps away from the stalkers on the move until they have gone home to rest (or a while has passed):
    /// whenever one comes within reach along the floor, the bot runs to the middle of the area that lies
    /// farthest from them.
    /// </summary>
    private void HideFromStalkers()
    {
        bot.Say($"stalkers coming: hiding; {StalkersSeen()}");
        double until = bot.Time + HideSeconds;
        while (bot.Time < until && AnyStalkerAfoot())
        {
            if (NearestStalkerAlong() < HideWhenWithin)
            {
                if (FarthestFromStalkers() is not { } hide)
                {
                    throw new StepFailed("nowhere to hide from the stalkers");
                }

                SafeGo(hide, within: 1.5f, seconds: 60, stopWhen: () => NearestStalkerAlong() > HideWhenWithin * 2f);
                continue;
            }

            bot.Frame();
        }
    }

    /// <summary>The areas to hide in: those on the two loops, but the storage vault where the stalkers live.</summary>
    private static readonly int[] HidingAreas = [1, 2, 3, 4, 5];

    /// <summary>How near along the floor a stalker on the move may come to where the bot hides before it moves on.</summary>
    private const float HideWhenWithin = 18f;

    /// <summary>The walk along the floor from the nearest stalker on the move to the player (infinity when none is).</summary>
    private float NearestStalkerAlong()
    {
        float best = float.PositiveInfinity;
        for (int s = 0; s < BotPlayer.StalkerPaths.Length; s++)
        {
            if (bot.Stalker(s) is { } h && h.state != hobo.idleState)
            {
                best = MathF.Min(best, bot.PathLength(h.Node.Position, bot.Position));
            }
        }

        return best;
    }

    /// <summary>The middle of the area (not the one the bot stands in) farthest along the floor from every stalker, or null.</summary>
    private Vector3? FarthestFromStalkers() => BestAreaMiddle(HidingAreas, w =>
    {
        if (Flat(w - bot.Position).Length() < 4f || float.IsPositiveInfinity(bot.PathLength(w)))
        {
            return float.NegativeInfinity;
        }

        float distance = float.PositiveInfinity;
        for (int s = 0; s < BotPlayer.StalkerPaths.Length; s++)
        {
            if (bot.Stalker(s) is { } h)
            {
                distance = MathF.Min(distance, bot.PathLength(h.Node.Position, w));
            }
        }

        return distance;
    });

    /// <summary>The middle of the area of <paramref name="areas"/> that scores highest (a score of minus infinity rules a place out), or null.</summary>
    private Vector3? BestAreaMiddle(IReadOnlyList<int> areas, Func<Vector3, float> score)
    {
        Vector3? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (int area in areas)
        {
            if (bot.Find(AreaMiddle(area))?.Position is not { } w)
            {
                continue;
            }

            float value = score(w);
            if (value > bestScore)
            {
                best = w;
                bestScore = value;
            }
        }

        return best;
    }

    /// <summary>The longest the bot hides, waiting for the stalkers to go home.</summary>
    private const double HideSeconds = 90;

    /// <summary>Switches the spirit box on or off by its key, and waits until it is.</summary>
    private void SwitchSpiritBox(bool on)
    {
        if (bot.Game.spiritBoxOn == on)
        {
            return;
        }

        bot.Key(Key.D2);
        bot.Expect(() => bot.Game.spiritBoxOn == on, 3, on ? "the spirit box switched on" : "the spirit box switched off");
    }

    /// <summary>Walks up to a spirit's lost thing where it lies and takes it.</summary>
    private void FetchLostThing(int n)
    {
        string path = ItemPath(n);
        var item = bot.Find(path) ?? throw new StepFailed($"there is no {LostThings[n]} in the tunnel");
        RaiseGhostCamera(false);
        var stand = PickupStand(item.Position);
        SafeGo(stand, within: 0.4f, seconds: 150);
        if (Flat(item.Position - bot.Position).Length() > PickupReach + 0.5f)
        {
            throw new StepFailed($"the walk to the {LostThings[n]} did not get there");
        }

        bot.LookAt(item.Position, tolerance: 2f);
        if (bot.OnScreen(path) is null)
        {
            throw new StepFailed($"the {LostThings[n]} is not in view");
        }

        bot.TapObject(path);
        bot.Expect(() => bot.Game.sewerItemsFound[n], 5, $"the {LostThings[n]} taken");
        bot.Say($"took the {LostThings[n]}");
    }

    /// <summary>
    /// Where to stand to pick up a thing lying at <paramref name="item"/>: a step from it, on the side
    /// farthest from the stalkers (the glasses lie near where one sleeps).
    /// </summary>
    private Vector3 PickupStand(Vector3 item)
    {
        var best = item;
        float bestClearance = -1f;
        for (int i = 0; i < PickupSides; i++)
        {
            float angle = i * (2f * MathF.PI / PickupSides);
            var at = item + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (PickupReach - 0.2f);
            var (length, _) = bot.Leg(bot.Position, at);
            if (float.IsPositiveInfinity(length) || !bot.Runtime.Navigation.SamplePosition(at, 0.2f, out var hit))
            {
                continue;
            }

            var onFloor = hit.Position;
            float clearance = bot.NearestStalker(onFloor);
            if (clearance > bestClearance)
            {
                best = onFloor;
                bestClearance = clearance;
            }
        }

        return best;
    }

    /// <summary>The number of places round a thing the bot weighs to stand at to pick it up.</summary>
    private const int PickupSides = 8;

    /// <summary>Where the stalkers are and what they do, for the trace.</summary>
    private string StalkersSeen()
    {
        var line = new System.Text.StringBuilder();
        for (int s = 0; s < BotPlayer.StalkerPaths.Length; s++)
        {
            if (bot.Stalker(s) is { } h)
            {
                var p = h.Node.Position;
                line.Append(System.Globalization.CultureInfo.InvariantCulture, $"stalker {s} {h.state} at {p.X:0.0} {p.Z:0.0} ({Flat(p - bot.Position).Length():0.0} away, hostile {h.aggressionN}{(BotPlayer.Trace ? $" agent {h.nav.Node.Position} to {h.nav.Destination} v {h.nav.Velocity.Length():0.00} left {h.nav.RemainingDistance:0.0} {h.nav.PathStatus} stopped {h.nav.IsStopped} onmesh {h.nav.IsOnNavMesh} speed {h.nav.Speed}" : "")}) ");
            }
        }

        return line.ToString();
    }

    /// <summary>The middle of an area of the tunnel (1 to 8), a place to go round by.</summary>
    private static string AreaMiddle(int area) => "hoboPoints/hoboStalkPos/stalkPos" + area.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The areas of the tunnel the bot may go round by: all but the outfall behind its locked door.</summary>
    private static readonly int[] Areas = [1, 2, 3, 4, 5, 6, 7];

    /// <summary>
    /// Runs to <paramref name="target"/> by a way that keeps clear of the stalkers: straight along the
    /// navigation mesh when that passes none of them, else round by the middle of another area (the two
    /// loops give most areas two ways in). A stalker that comes near sends the bot off a little way and
    /// the way is chosen again; a shut door on the way is opened.
    /// </summary>
    private bool SafeGo(Vector3 target, float within, double seconds, Func<bool>? stopWhen = null)
    {
        double end = bot.Time + seconds;
        while (bot.Time < end)
        {
            if (stopWhen?.Invoke() == true || Flat(target - bot.Position).Length() <= within)
            {
                return true;
            }

            if (Chaser() is { } chaser && Flat(chaser.Node.Position - bot.Position).Length() < ChasedWithin)
            {
                Escape(chaser);
                continue;
            }

            if (bot.NearestStalker() < BotPlayer.StalkerKeepAway)
            {
                StepAwayFromStalkers();
                continue;
            }

            if (SafeLeg(target) is not { } leg)
            {
                // Every way passes a stalker: wait a moment for them to move on, or run from one that comes.
                if (Chaser() is { } after && Flat(after.Node.Position - bot.Position).Length() < ThreatDistance)
                {
                    Escape(after);
                }
                else
                {
                    bot.Wait(WaitForAWay);
                }

                continue;
            }
            bool last = leg == target;
            double checkedAt = bot.Time;
            bool danger = false;
            bool arrived = bot.GoTo(leg, TunnelDoors, within: last ? within : 1.5f, run: true, seconds: end - bot.Time, stopWhen: () =>
            {
                if (stopWhen?.Invoke() == true)
                {
                    return true;
                }

                if (bot.Time - checkedAt < DangerCheckSeconds)
                {
                    return false;
                }

                checkedAt = bot.Time;
                danger = bot.NearestStalker() < BotPlayer.StalkerKeepAway || bot.Leg(bot.Position, leg).Clearance < BotPlayer.StalkerKeepAway - 0.4f || ChaserGaining(leg);
                return danger;
            });
            if (danger)
            {
                continue;
            }

            if (!arrived)
            {
                return false;
            }

            if (last)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The places a way round the stalkers may pass: the middle of each area but the outfall, and the doorways.</summary>
    private static readonly string[] GoRoundBy = [.. Areas.Select(AreaMiddle), .. TunnelDoors];

    /// <summary>How near a stalker that has seen the bot may be before the bot runs from it rather than on its way.</summary>
    private const float ChasedWithin = 9f;

    /// <summary>The nearest stalker that has seen the bot and comes after it (screaming, chasing, hunting), or null.</summary>
    private hobo? Chaser()
    {
        hobo? nearest = null;
        for (int s = 0; s < BotPlayer.StalkerPaths.Length; s++)
        {
            if (bot.Stalker(s) is { state: hobo.screamState or hobo.chaseState or hobo.huntState } h
                && (nearest is null || Flat(h.Node.Position - bot.Position).Length() < Flat(nearest.Node.Position - bot.Position).Length()))
            {
                nearest = h;
            }
        }

        return nearest;
    }

    /// <summary>True when a stalker after the bot is near and the way to <paramref name="leg"/> leads toward it.</summary>
    private bool ChaserGaining(Vector3 leg)
    {
        if (Chaser() is not { } h || Flat(h.Node.Position - bot.Position).Length() >= ChasedWithin)
        {
            return false;
        }

        var corners = bot.PathTo(leg);
        if (corners.Length < 2)
        {
            return true;
        }

        return Vector3.Dot(Flat(corners[1] - corners[0]), Flat(h.Node.Position - bot.Position)) > 0f;
    }

    /// <summary>
    /// Runs from a stalker that is after the bot: to the middle of the area the bot reaches soonest before
    /// it (by the floor), all the way, until the stalker has lost the bot or the run is done.
    /// </summary>
    private void Escape(hobo chaser)
    {
        var best = BestAreaMiddle(Areas, w =>
        {
            float mine = bot.PathLength(w);
            return float.IsPositiveInfinity(mine) || mine < 6f ? float.NegativeInfinity : bot.PathLength(chaser.Node.Position, w) - mine;
        });
        if (best is not { } to)
        {
            StepAwayFromStalkers();
            return;
        }

        bot.Say($"stalker {chaser.hoboN} ({chaser.state}) {Flat(chaser.Node.Position - bot.Position).Length():0.0} away: running to {to.X:0} {to.Z:0}");
        bot.GoTo(to, TunnelDoors, within: 2f, run: true, seconds: 25, stopWhen: () => Chaser() is null);
    }

    /// <summary>Seconds the bot waits where it is when every way passes a stalker.</summary>
    private const double WaitForAWay = 1;

    /// <summary>Seconds between two looks round for stalkers during a walk.</summary>
    private const double DangerCheckSeconds = 0.25;

    /// <summary>
    /// The target itself when the way there keeps clear of the stalkers, else the first place to go round
    /// by (one place, or failing that two in turn), or null.
    /// </summary>
    private Vector3? SafeLeg(Vector3 target)
    {
        var (length, clearance) = bot.Leg(bot.Position, target);
        if (!float.IsPositiveInfinity(length) && clearance >= BotPlayer.StalkerKeepAway)
        {
            return target;
        }

        var places = new List<Vector3>(GoRoundBy.Length);
        foreach (string place in GoRoundBy)
        {
            if (bot.Find(place) is { } node)
            {
                places.Add(node.Position);
            }
        }

        var first = new float[places.Count];
        var last = new float[places.Count];
        for (int i = 0; i < places.Count; i++)
        {
            first[i] = ClearLength(bot.Position, places[i]);
            last[i] = ClearLength(places[i], target);
        }

        Vector3? best = null;
        float bestLength = float.PositiveInfinity;
        for (int i = 0; i < places.Count; i++)
        {
            if (first[i] + last[i] < bestLength)
            {
                best = places[i];
                bestLength = first[i] + last[i];
            }
        }

        if (best is not null)
        {
            return best;
        }

        for (int i = 0; i < places.Count; i++)
        {
            if (float.IsPositiveInfinity(first[i]))
            {
                continue;
            }

            for (int j = 0; j < places.Count; j++)
            {
                if (i == j || float.IsPositiveInfinity(last[j]))
                {
                    continue;
                }

                float total = first[i] + ClearLength(places[i], places[j]) + last[j];
                if (total < bestLength)
                {
                    best = places[i];
                    bestLength = total;
                }
            }
        }

        return best;
    }

    /// <summary>The length of the walk from <paramref name="from"/> to <paramref name="to"/> when it keeps clear of the stalkers, else infinity.</summary>
    private float ClearLength(Vector3 from, Vector3 to)
    {
        var (length, clearance) = bot.Leg(from, to);
        return clearance >= BotPlayer.StalkerKeepAway ? length : float.PositiveInfinity;
    }

    /// <summary>Runs for a moment along the way (to the middle of some area) that leads most straight away from the nearest stalker.</summary>
    private void StepAwayFromStalkers()
    {
        var from = Vector3.Zero;
        float nearest = float.PositiveInfinity;
        for (int s = 0; s < BotPlayer.StalkerPaths.Length; s++)
        {
            if (bot.Stalker(s) is { } h && Flat(h.Node.Position - bot.Position).Length() < nearest)
            {
                nearest = Flat(h.Node.Position - bot.Position).Length();
                from = h.Node.Position;
            }
        }

        var away = Flat(bot.Position - from);
        away = away.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(away);
        var best = BestAreaMiddle(Areas, w =>
        {
            var corners = bot.PathTo(w);
            if (corners.Length < 2 || Flat(w - bot.Position).Length() < 3f)
            {
                return float.NegativeInfinity;
            }

            var first = Flat(corners[1] - corners[0]);
            return first.LengthSquared() < 1e-4f ? -1f : Vector3.Dot(Vector3.Normalize(first), away);
        });

        if (best is not { } to)
        {
            throw new StepFailed("a stalker is at hand and there is no way off");
        }

        bot.Say($"a stalker {nearest:0.0} away: off toward {to.X:0} {to.Z:0}");
        if (!bot.WalkTo(to, within: 1f, run: true, seconds: 2))
        {
            bot.Frame();
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
