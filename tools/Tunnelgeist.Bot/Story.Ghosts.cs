using System.Numerics;
using Tunnelgeist.Content.Companions;
using Tunnelgeist.Content.Enemies;
using Tunnelgeist.Engine.Input;

namespace Tunnelgeist.Bot;

public sealed partial class Story
{
    /// <summary>Seconds the bot looks for a ghost to catch it before the step fails.</summary>
    private const double CatchSeconds = 150;

    /// <summary>Seconds the ghost dimension may last before the step fails (the Titan's own clock ends it well before).</summary>
    private const double GhostDimensionSeconds = 200;

    /// <summary>A ghost nearer than this is fought before anything else.</summary>
    private const float GhostNear = 5.5f;

    /// <summary>Where the beam waits on a ghost whose weak piece is not known (its chest) and where a look meets its eyes, above its feet.</summary>
    private static readonly Vector3 GhostChest = new(0f, 1.2f, 0f);
    private static readonly Vector3 GhostEyes = new(0f, 1.5f, 0f);

    /// <summary>A ghost nearer than this has come too close for the beam to swing onto its piece: the bot steps back.</summary>
    private const float GhostTooClose = 1.3f;

    /// <summary>On the way to be caught: how near the bot walks to a ghost, and from how near it looks it in the eyes.</summary>
    private const float CatchWalkWithin = 1.2f;
    private const float CatchLookWithin = 3f;

    /// <summary>A ghost nearer than this is coming: the light comes out for it (it takes 0.7 s to shine).</summary>
    private const float GhostComing = 9f;

    /// <summary>The Titan's leap, in which the light comes out for the fight.</summary>
    private const int TitanLeaps = 2;

    /// <summary>The battery the bot waits for before it wakes the Titan, unless this many seconds in the ghost dimension have passed (its clock runs 80).</summary>
    private const float TitanBattery = 80f;
    private const double TitanLookBy = 65;

    private double _ghostDimensionSince;

    /// <summary>The rings round the Titan's landing place on which a place to look up at it is sought: nearest, farthest, directions.</summary>
    private const float TitanWatchNearest = 4f;
    private const float TitanWatchFarthest = 9f;
    private const int TitanWatchDirections = 24;

    /// <summary>How near the place that looks up at the Titan the bot walks.</summary>
    private const float TitanWatchWithin = 1f;

    /// <summary>A short walk that ended this much beyond its goal's reach counts as there (a ghost may have cut it short).</summary>
    private const float WalkSlack = 0.5f;

    /// <summary>How near its landing place the bot waits while the Titan roars and leaps.</summary>
    private const float TitanLandingWait = 3.5f;

    /// <summary>How far across the floor from the Titan's weak point the bot stands to blast it (the beam reaches 3.6 from the hand).</summary>
    private const float WeakPointReach = 2.2f;

    /// <summary>Seconds between two presses of the flashlight's key: it takes that long to come out or go away.</summary>
    private const double FlashlightKeyPause = 1.2;

    /// <summary>How near Viz the bot walks for her farewell (she waves within 10 units and 30 degrees of the look).</summary>
    private const float VizFarewellDistance = 4f;

    /// <summary>Zira's item number, the phase in which she is taken and how near the bot walks up to her (the hand reaches 2.5 from the eyes).</summary>
    private const int ZiraItem = 4;
    private const int ZiraPhase = 8;
    private const float ZiraReach = 1.2f;

    /// <summary>The door to the outfall's tunnel, how near the bot walks to open it and where it looks on it.</summary>
    private const int DoorToTheOutfall = 3;
    private const float DoorReach = 1.6f;
    private const float DoorHandleHeight = 1.2f;

    /// <summary>The walk-in volume beyond the outfall's bars that ends the story.</summary>
    private const string OutfallExit = "outfallExit";
    private const float OutfallExitWithin = 0.3f;

    private double _flashlightPressedAt = double.NegativeInfinity;

    /// <summary>Sewer phases 6 to 9: caught by a ghost, the ghost dimension and the Titan, the farewell, Zira, door 3 and the outfall.</summary>
    private StoryStep GhostsStep() => bot.Game.sewerPhaseN switch
    {
        6 when bot.InGhostDimension => new("the ghost dimension", FightInGhostDimension),
        6 => new("caught by a ghost", GetCaughtByAGhost),
        7 => new("Viz's farewell", VizFarewell),
        8 => new("Zira on the altar", TakeZira),
        _ => new("door 3 and the outfall", LeaveByTheOutfall),
    };

    private hobo[] Ghosts => bot.Game.canvasScript.hobosScript.hobos;

    private int Shattered => bot.Game.canvasScript.hobosScript.hoboShatteredCount;

    private titanCutscene Titan => bot.Find(titanCutscene.objectName)?.Get<titanCutscene>() ?? throw new StepFailed("there is no Titan in the sewer");

    /// <summary>The nearest ghost on its feet, or null.</summary>
    private hobo? NearestGhost(out float distance)
    {
        hobo? best = null;
        distance = float.PositiveInfinity;
        foreach (var ghost in Ghosts)
        {
            if (!ghost.Node.ActiveInHierarchy || !ghost.alive || !ghost.isGhost)
            {
                continue;
            }

            float d = Vector3.Distance(ghost.Node.Position, bot.Position);
            if (d < distance)
            {
                best = ghost;
                distance = d;
            }
        }

        return best;
    }

    /// <summary>
    /// Phase 6 in the tunnel: with the ghost camera up the ghosts can see the player; the bot walks up to
    /// the nearest until one catches it and drags it into the ghost dimension (the story turns there).
    /// </summary>
    private void GetCaughtByAGhost()
    {
        RaiseGhostCamera(true);
        double end = bot.Time + CatchSeconds;
        while (bot.Time < end)
        {
            if (NearestGhost(out _) is not { } ghost)
            {
                bot.Wait(0.5);
                continue;
            }

            bot.WalkTo(ghost.Node.Position, within: CatchWalkWithin, run: true, seconds: 2);
            if (Vector3.Distance(ghost.Node.Position, bot.Position) < CatchLookWithin)
            {
                // Face to face for a second: it sees the player and catches.
                bot.Until(
                    () =>
                    {
                        var d = ghost.Node.Position + GhostEyes - bot.EyePosition;
                        bot.SteerLook(BotPlayer.YawOf(d), BotPlayer.PitchOf(d));
                        return false;
                    },
                    1);
            }
        }

        throw new StepFailed($"no ghost caught the player within {CatchSeconds:0} s");
    }

    /// <summary>
    /// Phase 6 in the ghost dimension: the ghosts that come are shattered by the flashlight's beam on
    /// their weak piece, ten of them and a look wake the Titan on its ledge, and once it has landed its
    /// own weak point is blasted; its scripted end takes the player home (the story turns there).
    /// </summary>
    private void FightInGhostDimension()
    {
        _titanWatch = null;
        _ghostDimensionSince = bot.Time;
        double end = bot.Time + GhostDimensionSeconds;
        double traced = 0;
        while (bot.Time < end)
        {
            var titan = Titan;
            var ghost = NearestGhost(out float near);
            if (BotPlayer.Trace && bot.Time - traced > 1)
            {
                traced = bot.Time;
                bot.Say($"ghosts: shattered {Shattered}, titan {titan.stateN}, hp {bot.Game.hp:0}, battery {bot.Game.flBattery:0}, light {bot.LightShining}, nearest {near:0.0} ({ghost?.state}), at {bot.Position.X:0.0} {bot.Position.Z:0.0}");
            }

            if (titan.stateN >= titanCutscene.hitState)
            {
                // Its scripted end plays by itself; the player only watches.
                bot.LetGoOfEverything();
                bot.Frame();
                continue;
            }

            if (ghost != null && near < GhostNear && titan.stateN != titanCutscene.fightState)
            {
                FightGhost(ghost, near, titan);
            }
            else if (titan.stateN == titanCutscene.fightState)
            {
                BlastTitan(titan);
            }
            else if (titan.stateN == titanCutscene.dormantState && Shattered >= titanCutscene.lookThreshold)
            {
                WakeTitan(titan, near);
            }
            else
            {
                AwaitTitanOrGhosts(titan, ghost, near);
            }
        }

        throw new StepFailed($"the ghost dimension did not end within {GhostDimensionSeconds:0} s");
    }

    /// <summary>One frame against a near ghost: the beam swung onto its weak piece, the light on while the battery has a blast.</summary>
    private void FightGhost(hobo ghost, float distance, titanCutscene titan)
    {
        bot.Release(Key.W);
        var weak = WeakPiece(ghost);
        var aim = weak?.Node.Position ?? ghost.Node.Position + GhostChest;
        bot.AimBeam(aim);
        KeepLight(LightWanted(distance, titan));
        if (distance < GhostTooClose)
        {
            bot.Hold(Key.S);
        }
        else
        {
            bot.Release(Key.S);
        }

        bot.Frame();
    }

    /// <summary>The piece of the ghost's body that the beam shatters it through, or null.</summary>
    private static shatterDebri? WeakPiece(hobo ghost)
    {
        foreach (var piece in ghost.ghostDebris)
        {
            if (piece.isWeak && !piece.shattered && piece.Node.ActiveInHierarchy)
            {
                return piece;
            }
        }

        return null;
    }

    /// <summary>A place on the floor from which a look meets the Titan on its ledge, found once a trip into the ghost dimension.</summary>
    private Vector3? _titanWatch;

    /// <summary>
    /// The place on the floor nearest the player from which the eyes, looking up, meet the sleeping Titan
    /// itself (not its ledge or the junk afloat): tried on rings round its landing place.
    /// </summary>
    private Vector3 TitanWatchPlace(titanCutscene titan)
    {
        if (_titanWatch is { } known)
        {
            return known;
        }

        var place = titan.Node.Parent ?? throw new StepFailed("the Titan has no landing place");
        var body = TitanBody(titan);
        float eye = bot.EyeHeight;
        Vector3? best = null;
        float bestLength = float.PositiveInfinity;
        for (float radius = TitanWatchNearest; radius <= TitanWatchFarthest; radius += 1f)
        {
            for (int n = 0; n < TitanWatchDirections; n++)
            {
                float angle = n * (2f * MathF.PI / TitanWatchDirections);
                var guess = place.Position + new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
                if (bot.OnFloor(guess) is not { } floor || bot.SightFrom(floor + new Vector3(0f, eye, 0f), body) != titanCutscene.objectName)
                {
                    continue;
                }

                float length = bot.PathLength(floor);
                if (length < bestLength)
                {
                    best = floor;
                    bestLength = length;
                }
            }
        }

        _titanWatch = best ?? throw new StepFailed("no place on the floor looks up at the Titan");
        return _titanWatch.Value;
    }

    /// <summary>The middle of the body that the sight meets on the sleeping Titan.</summary>
    private static Vector3 TitanBody(titanCutscene titan) => titan.Node.Position + new Vector3(0f, TitanProp.CapsuleHeight / 2f, 0f);

    /// <summary>Walks a little way toward <paramref name="target"/>, giving way to a ghost that comes near.</summary>
    private void StepToward(Vector3 target, float within)
    {
        bot.Release(Key.S);
        bot.WalkTo(target, within: within, run: true, seconds: 0.5, stopWhen: () => NearestGhost(out float d) is not null && d < GhostNear);
    }

    /// <summary>No ghost near and the Titan not fighting: to the place that looks up at it (before it leaps) or before its landing place (while it roars and leaps), the battery recharging.</summary>
    private void AwaitTitanOrGhosts(titanCutscene titan, hobo? ghost, float near)
    {
        KeepLight(LightWanted(near, titan));
        var goal = titan.stateN == titanCutscene.dormantState ? TitanWatchPlace(titan) : titan.Node.Parent!.Position;
        float within = titan.stateN == titanCutscene.dormantState ? TitanWatchWithin : TitanLandingWait;
        if (BotPlayer.Flat(goal - bot.Position).Length() > within + WalkSlack)
        {
            StepToward(goal, within);
            return;
        }

        bot.Release(Key.S);
        if (ghost != null)
        {
            bot.AimBeam(WeakPiece(ghost)?.Node.Position ?? ghost.Node.Position + GhostChest);
        }
        else
        {
            bot.SteerLook(BotPlayer.YawOf(titan.Node.Position - bot.Position), 0f);
        }

        bot.Frame();
    }

    /// <summary>Ten ghosts shattered: a look at the Titan on its ledge wakes it.</summary>
    private void WakeTitan(titanCutscene titan, float near)
    {
        KeepLight(LightWanted(near, titan));
        var watch = TitanWatchPlace(titan);
        if (BotPlayer.Flat(watch - bot.Position).Length() > TitanWatchWithin + WalkSlack)
        {
            StepToward(watch, TitanWatchWithin);
            return;
        }

        bot.Release(Key.S);
        var d = TitanBody(titan) - bot.EyePosition;
        // The fight wants a charged battery: the look waits for it, unless the Titan's own clock runs short.
        bool ready = bot.Game.flBattery >= TitanBattery || bot.Time - _ghostDimensionSince > TitanLookBy;
        bot.SteerLook(BotPlayer.YawOf(d), ready ? BotPlayer.PitchOf(d) : 0f);
        bot.Frame();
    }

    /// <summary>The Titan fights: close in under its weak point and swing the beam onto it while the battery has a blast.</summary>
    private void BlastTitan(titanCutscene titan)
    {
        var weak = bot.Find(titanCutsceneWeakpoint.objectName) ?? throw new StepFailed("the Titan has no weak point");
        var target = weak.Position;
        KeepLight(LightWanted(float.PositiveInfinity, titan));
        if (BotPlayer.Flat(target - bot.Position).Length() > WeakPointReach + WalkSlack)
        {
            bot.WalkTo(target, within: WeakPointReach, run: true, seconds: 0.5);
            return;
        }

        bot.Release(Key.S);
        bot.AimBeam(target);
        bot.Frame();
    }

    /// <summary>
    /// The light is out while a ghost comes or the Titan leaps and fights, and away otherwise, so that the
    /// battery recharges between ghosts; below a blast's worth it is always away.
    /// </summary>
    private bool LightWanted(float nearestGhost, titanCutscene titan)
    {
        if (bot.Game.flBattery < shootThings.blastCost)
        {
            return false;
        }

        return nearestGhost < GhostComing || titan.stateN is TitanLeaps or titanCutscene.fightState;
    }

    /// <summary>Puts the flashlight out or away by its key, no quicker than it can follow.</summary>
    private void KeepLight(bool wanted)
    {
        if (bot.Game.flashlightOn == wanted || bot.Time - _flashlightPressedAt < FlashlightKeyPause)
        {
            return;
        }

        _flashlightPressedAt = bot.Time;
        bot.Key(Key.D3);
    }


    /// <summary>
    /// Phase 7: Viz waits with her family at her farewell place in the shrine. Through the ghost camera,
    /// within sight of her, she waves and her orb comes; once it is caught the camera goes down.
    /// </summary>
    private void VizFarewell()
    {
        var viz = bot.Find(VizProp.FigureName) ?? throw new StepFailed("Viz is not in the sewer");
        var look = viz.Find(VizProp.LookName) ?? viz;
        int orbs = bot.Game.orbsN;
        RaiseGhostCamera(true);
        bot.WalkTo(viz.Position, within: VizFarewellDistance, run: true, seconds: 90);
        bot.Expect(
            () =>
            {
                bot.SteerLook(BotPlayer.YawOf(look.Position - bot.EyePosition), BotPlayer.PitchOf(look.Position - bot.EyePosition));
                return bot.Game.sewerPhaseN == may.farewellPhase;
            },
            15,
            "Viz waving through the ghost camera");
        bot.Expect(() => bot.Game.orbsN > orbs, 20, "her orb caught");
        RaiseGhostCamera(false);
    }

    /// <summary>Phase 8: Zira sits on the altar; taking her (E on her) opens the way out.</summary>
    private void TakeZira()
    {
        RaiseGhostCamera(false);
        var zira = bot.Game.canvasScript.itemObj[ZiraItem];
        bot.WalkTo(zira.Position, within: ZiraReach, seconds: 60);
        bot.Expect(
            () =>
            {
                bot.SteerLook(BotPlayer.YawOf(zira.Position - bot.EyePosition), BotPlayer.PitchOf(zira.Position - bot.EyePosition));
                return BotPlayer.AngleBetween(bot.Yaw, BotPlayer.YawOf(zira.Position - bot.EyePosition)) is > -2f and < 2f
                    && MathF.Abs(bot.Pitch - BotPlayer.PitchOf(zira.Position - bot.EyePosition)) < 2f;
            },
            3,
            "the look on Zira");
        bot.Key(Key.E);
        bot.Expect(() => bot.Game.sewerPhaseN > ZiraPhase, 6, "Zira taken");
    }

    /// <summary>Phase 9: door 3 opened by hand, the tunnel east and out through the outfall's bent bars.</summary>
    private void LeaveByTheOutfall()
    {
        var door = bot.Game.canvasScript.doors[DoorToTheOutfall];
        if (door.closed)
        {
            bot.WalkTo(door.Node.Position, within: DoorReach, run: true, seconds: 60);
            bot.LookAt(door.Node.Position + new Vector3(0f, DoorHandleHeight, 0f), tolerance: 3f);
            bot.Key(Key.E);
            if (!bot.Until(() => !door.closed, 1))
            {
                // The middle of the view may miss the leaf (it turns on its hinge): a tap on it does as well.
                bot.TapObject(door.Node.Path);
            }

            bot.Expect(() => !door.closed, 3, "door 3 opening");
            bot.Wait(1);
        }

        var exit = bot.Find(OutfallExit) ?? throw new StepFailed("there is no way out by the outfall");
        bot.ChangingScene(() =>
        {
            bot.WalkTo(exit.Position, within: OutfallExitWithin, run: true, seconds: 60, stopWhen: () => bot.Scene != SceneSewer);
            bot.Expect(() => bot.Scene == SceneComplete, 10, "the completion screen");
        });
    }
}
