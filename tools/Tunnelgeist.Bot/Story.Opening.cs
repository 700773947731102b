using System.Numerics;
using Tunnelgeist.Engine.Input;

namespace Tunnelgeist.Bot;

public sealed partial class Story
{
    /// <summary>The gun shop's door in the tunnel's entrance.</summary>
    private const string ShopDoor = "normalEnv/gunshopDoor/door";

    /// <summary>Sewer phases 0 and 1: the first orb, the EMF reader, the big orbs, the spirit box.</summary>
    private StoryStep OpeningStep()
    {
        var g = bot.Game;
        return g.sewerPhaseN switch
        {
            0 when !g.sewerOrbsFound.Any(found => found) => new("the first orb", CatchFirstOrb),
            1 when !g.hasEMF && g.orbsN >= 5 => new("to the shop for the EMF reader", GoToShop),
            _ => Unknown(),
        };
    }

    /// <summary>
    /// Phase 0: the first orb glows in the entrance's bricked-up niche, seen only through the ghost camera:
    /// the nearest of the placed orbs.
    /// </summary>
    private void CatchFirstOrb() => CatchOrb(NearestOrbNotFound() ?? throw new StepFailed("every placed orb has been found"));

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
        bot.WalkTo(orb.Position, within: 2.2f, seconds: 90);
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

    /// <summary>Walks to the gun shop's door, opens it and travels through.</summary>
    private void GoToShop()
    {
        var door = bot.Find(ShopDoor) ?? throw new StepFailed("there is no shop door");
        bot.WalkTo(door.Position, within: 1.6f, seconds: 60);
        bot.LookAt(door.Position + new Vector3(0, 1.2f, 0), tolerance: 3f);
        bot.ChangingScene(() =>
        {
            bot.Key(Key.E);
            bot.Press("btnTravelYes", 5);
            bot.Expect(() => bot.Scene == SceneGunshop && bot.PlayerObject != null, 20, "the gun shop loading");
            bot.Wait(1);
        });
    }
}
