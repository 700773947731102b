using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Input;

namespace Tunnelgeist.Bot;

public sealed partial class Story
{
    /// <summary>The shop's goods by their shelf slot, with their buy buttons and prices.</summary>
    private static readonly (int Slot, string Button, int Price)[] Goods =
    [
        (0, "btnBuyTennis", 1),
        (1, "btnBuyEmf", 5),
        (2, "btnBuySpiritBox", 20),
        (3, "btnBuyFlashlight", 100),
    ];

    private const int Racket = 0;
    private const int EmfReader = 1;
    private const int SpiritBox = 2;
    private const int Flashlight = 3;

    /// <summary>In the gun shop: buy what the story wants next and can pay for, then go back through the back door.</summary>
    private StoryStep Shop()
    {
        foreach (var (slot, button, price) in Goods)
        {
            if (Wants(slot) && !Owns(slot) && bot.Game.orbsN >= price)
            {
                return new($"buy {GunshopScene.ShopItems[slot].Place}", () => Buy(slot, button));
            }
        }

        return new("back to the tunnel", LeaveShop);
    }

    /// <summary>True when the player owns the shop item in that slot.</summary>
    private bool Owns(int slot) => slot switch
    {
        Racket => bot.Game.sewerItemsFound[1],
        EmfReader => bot.Game.hasEMF,
        SpiritBox => bot.Game.hasSpiritBox,
        _ => bot.Game.hasFlashlight,
    };

    /// <summary>
    /// What the story wants from the shop at this point: the EMF reader as soon as it can be bought, the spirit
    /// box once the reader is owned, the racket while a spirit waits for it, the flashlight once the demon has
    /// come (sewer phase 4).
    /// </summary>
    private bool Wants(int slot) => slot switch
    {
        EmfReader => true,
        SpiritBox => bot.Game.hasEMF,
        Racket => bot.Game.sewerPhaseN == 2 && bot.Game.hasSpiritBox,
        _ => bot.Game.sewerPhaseN >= 4,
    };

    /// <summary>Walks up to the item on the shelf, takes it down (its page opens) and buys it.</summary>
    private void Buy(int slot, string button)
    {
        string item = GunshopScene.ItemPath(slot);
        var pickup = bot.Find(item) ?? throw new StepFailed($"there is no {item} on the shelf");
        bot.WalkTo(pickup.Position, within: 1.6f, seconds: 30);
        bot.LookAt(pickup.Position, tolerance: 2f);
        bot.TapObject(item);
        bot.Press(button, 5);
        bot.Expect(() => Owns(slot), 5, $"the {GunshopScene.ShopItems[slot].Place} bought");
        bot.Wait(1);
    }

    /// <summary>Through the shop's back door into the tunnel's entrance.</summary>
    private void LeaveShop()
    {
        const string door = "backDoor/door";
        var node = bot.Find(door) ?? throw new StepFailed("there is no back door in the shop");
        bot.WalkTo(node.Position, within: 1.6f, seconds: 30);
        bot.LookAt(node.Position + new System.Numerics.Vector3(0, 1.2f, 0), tolerance: 3f);
        bot.ChangingScene(() =>
        {
            bot.Key(Key.E);
            bot.Press("btnTravelYes", 5);
            bot.Expect(() => bot.Scene == SceneSewer && bot.PlayerObject != null, 20, "the tunnel loading");
            bot.Wait(1);
        });
    }
}
