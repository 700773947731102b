using System.Numerics;
using Tunnelgeist.Engine.Input;

namespace Tunnelgeist.Bot;

public sealed partial class Story
{
    /// <summary>The gun shop's door in the tunnel's entrance.</summary>
    private const string ShopDoor = "normalEnv/gunshopDoor/door";

    /// <summary>The scare director that hides the big orbs at the sound boxes.</summary>
    private const string Director = "soundComposer";

    /// <summary>How near the sound box the bot stands to wait for the big orb, across the floor.</summary>
    private const float BoxReach = 2.5f;

    /// <summary>How high above the sound box the bot looks while it waits for the orb to come.</summary>
    private const float BoxLookHeight = 1f;

    /// <summary>Game seconds one big orb's hunt may take: a box's sound, the next choice and its longest wait, the walk there and back.</summary>
    private const double HuntSeconds = 180;

    /// <summary>Seconds the reward of a found big orb may take to fly into the camera.</summary>
    private const double RewardSeconds = 15;

    /// <summary>Sewer phases 0 and 1 and the start of 2: the first orb, the EMF reader, the big orbs, the spirit box.</summary>
    private StoryStep OpeningStep()
    {
        var g = bot.Game;
        return g.sewerPhaseN switch
        {
            0 => new("the first orb", CatchNearestOrb),
            1 when !g.hasEMF && g.orbsN < PriceOf(EmfReader) => new("an orb toward the EMF reader", CatchNearestOrb),
            1 when !g.hasEMF => new("to the shop for the EMF reader", () => GoToShop(run: true)),
            1 => new("a big orb at a sound box", HuntBigOrb),
            2 when !g.hasSpiritBox => new("to the shop for the spirit box", GoToShopForSpiritBox),
            _ => Unknown(),
        };
    }

    /// <summary>
    /// Catches the placed orb that the shortest walk reaches. In phase 0 that is the first orb, glowing in
    /// the entrance's bricked-up niche and seen only through the ghost camera.
    /// </summary>
    private void CatchNearestOrb() => CatchOrb(NearestOrbNotFound() ?? throw new StepFailed("every placed orb has been found"));

    /// <summary>The number of the placed orb not yet found that the shortest walk reaches, or null.</summary>
    private int? NearestOrbNotFound()
    {
        int? best = null;
        float bestLength = float.MaxValue;
        for (int n = 0; n < bot.Game.sewerOrbsFound.Length; n++)
        {
            if (bot.Game.sewerOrbsFound[n] || bot.Find(OrbPath(n)) is not { } orb)
            {
                continue;
            }

            float length = bot.PathLength(orb.Position);
            if (length < bestLength)
            {
                best = n;
                bestLength = length;
            }
        }

        return best;
    }

    private static string OrbPath(int n) => "orbs/orb" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/orb";

    /// <summary>Walks up to a placed orb, raises the ghost camera and holds it on the orb until it comes and is caught.</summary>
    private void CatchOrb(int n)
    {
        var orb = bot.Find(OrbPath(n)) ?? throw new StepFailed($"there is no orb {n}");
        bot.WalkTo(orb.Position, within: 2.2f, run: bot.Game.sewerPhaseN <= 1, seconds: 90);
        RaiseGhostCamera(true);
        bool caught = bot.Until(
            () =>
            {
                var d = orb.Position - bot.EyePosition;
                bot.SteerLook(BotPlayer.YawOf(d), BotPlayer.PitchOf(d));
                return bot.Game.sewerOrbsFound[n];
            },
            40);
        RaiseGhostCamera(false);
        if (!caught)
        {
            throw new StepFailed($"orb {n} was not caught within 40 s of the ghost camera held on it");
        }

        bot.Say($"orb {n} caught: {bot.Game.orbsN} orbs");
    }

    /// <summary>Raises or lowers the ghost camera by its key, and waits until it is up or down.</summary>
    private void RaiseGhostCamera(bool up)
    {
        if (bot.Game.ghostCamOn == up)
        {
            return;
        }

        bot.Key(Key.D1);
        bot.Expect(() => bot.Game.ghostCamOn == up, 3, up ? "the ghost camera coming up" : "the ghost camera going down");
        bot.Wait(0.5);
    }

    /// <summary>Game seconds the walk to the shop's door may take, from the far end of the tunnel.</summary>
    private const double ShopWalkSeconds = 150;

    /// <summary>Walks to the gun shop's door, opens it and travels through.</summary>
    private void GoToShop() => GoToShop(run: false);

    /// <summary>
    /// Walks (or, while nothing in the tunnel hunts by ear, runs) to the gun shop's door and travels
    /// through: E with the crosshair on the middle of its drawn leaf (its own place is the hinge) until the
    /// travel question shows, since a use may miss while the demon shakes the view and a door left open
    /// shuts at the first use. <paramref name="stopWhen"/> ends the walk there early.
    /// </summary>
    private void GoToShop(bool run, Func<bool>? stopWhen = null)
    {
        var door = bot.Find(ShopDoor) ?? throw new StepFailed("there is no shop door");
        if (!bot.WalkTo(door.Position, within: 3f, run: run, seconds: ShopWalkSeconds, stopWhen: stopWhen))
        {
            throw new StepFailed($"the shop's door was not reached within {ShopWalkSeconds:0} s");
        }

        var leaf = door.Get<door>();
        bot.WalkTo(door.Position, within: 1.6f, seconds: 15);
        bot.ChangingScene(() =>
        {
            for (int tries = 0; !bot.ButtonShown("btnTravelYes"); tries++)
            {
                if (tries == 4)
                {
                    throw new StepFailed($"the shop's door did not ask to travel (door {(leaf?.closed == false ? "open" : "shut")}, taps {(bot.Game.pressAllowed ? "allowed" : "not allowed")})");
                }

                bot.LookAt(DrawnCentre(door), tolerance: 2f);
                bot.Key(Key.E);
                bot.Until(() => bot.ButtonShown("btnTravelYes"), 2);
            }

            bot.Press("btnTravelYes", 5);
            bot.Expect(() => bot.Scene == SceneGunshop && bot.PlayerObject != null, 20, "the gun shop loading");
            bot.Wait(1);
        });
    }

    /// <summary>The middle of an object as it is drawn (a valve's wheel, a door's leaf, whose own place is its hinge).</summary>
    private static Vector3 DrawnCentre(Engine.SceneObject thing) =>
        (thing.Get<Engine.Rendering.MeshRenderer>() ?? thing.GetInChildren<Engine.Rendering.MeshRenderer>()) is { Mesh: not null } drawn ? drawn.WorldBounds.Center : thing.Position;

    /// <summary>What the shop asks for the item in that slot.</summary>
    private static int PriceOf(int slot)
    {
        foreach (var (each, _, price) in Goods)
        {
            if (each == slot)
            {
                return price;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(slot), slot, "the shop has no such slot");
    }

    /// <summary>
    /// Phase 1 with the EMF reader: its lights lead to the sound box where the big orb hides. The bot runs
    /// there with the ghost camera up, waits by the box for the knock and the orb that comes after it, and
    /// holds the camera on the orb until it is found; a big orb's reward flies into the camera. A box that
    /// sounds before the bot gets there only means waiting for the next one the lights lead to.
    /// </summary>
    private void HuntBigOrb()
    {
        var director = bot.Find(Director)?.Get<soundComposer>() ?? throw new StepFailed("there is no scare director in the tunnel");
        var guide = bot.Game.emfNav;
        RaiseGhostCamera(true);
        double end = bot.Time + HuntSeconds;
        while (bot.Time < end)
        {
            if (Showing(director) is { } shown)
            {
                if (HoldOnApparition(shown))
                {
                    return;
                }

                continue;
            }

            if (!guide.isActive)
            {
                // The lights are dark between one box's orb and the next choice.
                bot.Frame();
                continue;
            }

            var box = guide.goalPos;
            if (BotPlayer.Flat(box - bot.Position).Length() > BoxReach)
            {
                bot.WalkTo(box, within: BoxReach, run: true, seconds: end - bot.Time, stopWhen: () => Showing(director) != null || guide.goalPos != box);
                continue;
            }

            // By the box: look where the orb will come until it shows or the lights lead elsewhere.
            var d = box + new Vector3(0f, BoxLookHeight, 0f) - bot.EyePosition;
            bot.SteerLook(BotPlayer.YawOf(d), BotPlayer.PitchOf(d));
            bot.Frame();
        }

        throw new StepFailed($"no big orb was found within {HuntSeconds:0} s");
    }

    /// <summary>The big or black orb while it shows and has not been found in this showing, or null.</summary>
    private static apparitionOrb? Showing(soundComposer director)
    {
        if (director.orbBlack is { isActive: true, haveSeen: false } black && black.Node.ActiveInHierarchy)
        {
            return black;
        }

        return director.orbBig is { isActive: true, haveSeen: false } big && big.Node.ActiveInHierarchy ? big : null;
    }

    /// <summary>
    /// Holds the ghost camera on a showing big or black orb until it is found (true) or its showing ends
    /// (false); a found big orb's reward is waited for until it has been caught.
    /// </summary>
    private bool HoldOnApparition(apparitionOrb shown)
    {
        int orbs = bot.Game.orbsN;
        bot.Until(
            () =>
            {
                var d = shown.Node.Position - bot.EyePosition;
                bot.SteerLook(BotPlayer.YawOf(d), BotPlayer.PitchOf(d));
                return shown.haveSeen || !shown.isActive;
            },
            HuntSeconds);
        if (!shown.haveSeen)
        {
            return false;
        }

        if (shown is bigOrb)
        {
            bot.Expect(() => bot.Game.orbsN > orbs, RewardSeconds, "the big orb's reward caught");
            bot.Say($"a big orb found: {bot.Game.orbsN} orbs");
        }
        else
        {
            bot.Say("the black orb found: its demon face screams");
        }

        return true;
    }

    /// <summary>Phase 2 begins with the big orb's reward in flight: once it is caught, to the shop for the spirit box.</summary>
    private void GoToShopForSpiritBox()
    {
        bot.Expect(() => bot.Game.orbsN >= PriceOf(SpiritBox), RewardSeconds, $"{PriceOf(SpiritBox)} orbs in hand");
        RaiseGhostCamera(false);
        GoToShop(run: true);
    }

}
