/*
 * Exercises buying, the popups, the catalogue, the exit question and the saving notice, partly
 * through HUD buttons and partly by calling the level's methods directly. A purchase takes its
 * item and price from the button's argument, and the tests follow the result through the orb
 * count, the owned flags, the shelf, the HUD and the save. Closing a popup has to restore the
 * input gates and put a lifted shelf item back. Several tests first let the shop's greeting pass,
 * because they check which line is spoken next.
 */
using System.Numerics;
using Tunnelgeist.Engine.UI;
using Xunit;
using HudBuilder = Tunnelgeist.Content.Hud.Hud;

namespace Tunnelgeist.Tests.Game.Level;

/// <summary>The shop's buy buttons, the popups, the catalogue's pages, the exit and the saving notice.</summary>
public sealed class ShopAndPopupTests
{
    /// <summary>
    /// Reads the text on screen rather than the stored number, so a counter that was not refreshed
    /// after a purchase is caught.
    /// </summary>
    private static string OrbCounter(LevelRoom room) => room.Ui("orbCounter/tmpOrbN").Get<Label>()!.Text;

    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void An_item_priced_thirty_is_bought_with_thirty_orbs_and_not_with_twenty_nine(int orbs, bool bought)
    {
        using var room = LevelRoom.Boot("06_gunshop", gm => gm.orbsN = orbs, withSaves: true);
        room.Game.Seconds(3);
        room.Level.showPopup("shop", "spiritbox");
        room.Sound.speechTime = 0f;
        // The argument holds the item's number in the sale list and its price. The price charged
        // is the one given here: the spirit box costs 30 in this test, though its own button sells
        // it for 20.
        room.Level.buyShopItem("1,30");
        room.Game.Frame();

        Assert.Equal(bought, room.Gm.hasSpiritBox);
        // 30 orbs less 30 leave 0, while 29 must stay 29: a refused purchase takes nothing.
        Assert.Equal(bought ? 0 : orbs, room.Gm.orbsN);
        Assert.Equal(bought ? "0" : orbs.ToString(), OrbCounter(room));
        // The page closes on a sale and stays open on a refusal.
        Assert.Equal(!bought, room.Shows("popups/popShop/body/popShopSpiritBox"));
        Assert.Equal(bought, room.Shows("btnSpiritBox"));
        if (!bought)
        {
            Assert.Equal(32, room.Sound.speechLineN);
        }
    }

    /// <summary>
    /// The HUD's test room shows the shop's pages with no shop (its items are none, or not shop items)
    /// and asks the travel question with no travel point behind it: closing or answering them leaves the
    /// room as it was, with play going on.
    /// </summary>
    [Theory]
    [InlineData("shop", "flashlight", 0, "btnShopClose")]
    [InlineData("shop", "tennis", 0, "btnShopClose")]
    [InlineData("shop", "flashlight", 5, "btnShopClose")]
    [InlineData("shop", "emf", 5, "btnShopClose")]
    [InlineData("travel", "06_gunshop", 5, "btnTravelNo")]
    [InlineData("travel", "06_gunshop", 5, "btnTravelYes")]
    public void A_popup_about_what_the_level_lacks_closes_and_play_goes_on(string popup, string page, int items, string button)
    {
        // Cuts the level's items to the first few: 0 leaves an empty array, and 5 leaves items
        // that are not the shop's. Take accepts a shorter array without throwing.
        using var room = LevelRoom.Boot(furnish: (scene, level) => level.itemObj = [.. level.itemObj.Take(items)]);
        var scene = room.Game.Scene;
        room.Level.showPopup(popup, page);
        room.Game.Frame();
        Assert.True(room.Shows(popup == "shop" ? "popups/popShop" : "popups/popTravel"));

        room.Game.Press(button);
        // Long enough for a change of scene to show if the answer had started one, which the
        // comparison with the first scene then rules out.
        room.Game.Seconds(1.5);

        Assert.False(room.Shows("popups"));
        Assert.True(room.Gm.pressAllowed);
        Assert.Same(scene, room.Game.Scene);
    }

    [Fact]
    public void The_spirit_box_bought_with_its_button_comes_into_hand_in_place_of_the_flashlight_and_is_saved()
    {
        using var room = LevelRoom.Boot("06_gunshop", gm =>
        {
            // The spirit box's button charges 20, so 3 orbs must be left.
            gm.orbsN = 23;
            gm.hasFlashlight = true;
            gm.flashlightOn = true;
        }, withSaves: true);

        // After the shop's greeting, so that the character's remark on the purchase is heard.
        room.Game.Seconds(4);
        // Clicking the shelf item is the player's way to the page, so this covers the link between
        // the item and its page as well as the sale.
        var item = room.Level.itemObj[2].Get<pickup>()!;
        item.clicked();
        room.Game.Frame();
        Assert.True(room.Shows("popups/popShop/body/popShopSpiritBox"));
        Assert.Equal("23", OrbCounter(room));

        room.Game.Press(HudBuilder.BuyButtons[1].Button);
        room.Game.Seconds(0.6);
        Assert.Equal("3", OrbCounter(room));
        Assert.True(room.Gm.spiritBoxOn);
        // The new tool takes the hand, so the flashlight that was on must be off: the two are not
        // held together.
        Assert.False(room.Gm.flashlightOn);
        Assert.True(room.Shows("btnSpiritBox"));
        Assert.False(room.Shows("popups"));
        Assert.False(room.Level.itemObj[2].ActiveSelf);
        Assert.True(room.Gm.pressAllowed);
        Assert.Equal(39, room.Sound.speechLineN);

        var saved = room.Saved();
        Assert.True(saved.hasSpiritBox);
        Assert.Equal(3, saved.orbsN);
    }

    [Fact]
    public void The_flashlight_bought_at_sewer_phase_three_moves_the_story_to_five_and_starts_nearly_flat()
    {
        using var room = LevelRoom.Boot("06_gunshop", gm =>
        {
            gm.orbsN = 100;
            gm.sewerPhaseN = 3;
            // Halfway through the last spirit's talk. The sale jumps over phase 4, so the spirit
            // must be brought to 4 as well, as if the talk had ended.
            gm.sewerSpiritPhase[4] = 2;
        }, withSaves: true);
        room.Game.Seconds(3);
        // Damage first, so that full health after the sale proves a refill.
        room.Level.hurt(30f, false, false);
        room.Level.showPopup("shop", "flashlight");
        room.Level.buyShopItem(HudBuilder.BuyButtons[2].Argument);
        room.Game.Frame();

        Assert.True(room.Gm.hasFlashlight);
        Assert.True(room.Gm.flashlightOn);
        Assert.Equal(0, room.Gm.orbsN);
        Assert.Equal(5, room.Gm.sewerPhaseN);
        Assert.Equal(4, room.Gm.sewerSpiritPhase[4]);
        Assert.Equal(100f, room.Gm.hp);
        Assert.Equal(0, room.Gm.hpEventN);
        // A save at a safe place fills the battery to 100. The sale saves too, yet the new
        // flashlight must end at 5.
        Assert.Equal(5f, room.Gm.flBattery);
        // The bar's width follows the charge: 5 of 100 gives 0.05 of the background's width.
        Assert.Equal(0.05f * room.Level.batteryBarBack.Size.X, room.Level.batteryBarFill.Size.X, 3);
        Assert.True(room.Shows("btnFlashlight"));
        Assert.False(room.Level.itemObj[3].ActiveSelf);

        var saved = room.Saved();
        Assert.True(saved.hasFlashlight);
        Assert.Equal(5, saved.sewerPhaseN);
    }

    /// <summary>
    /// 10 orbs cover each price in the rows, so lack of money cannot be the reason for the refusal.
    /// Items 0 and 3 are owned already, and 7 is no item in the shop.
    /// </summary>
    [Theory]
    [InlineData("0,5", 10)]
    [InlineData("3,1", 10)]
    [InlineData("7,1", 10)]
    public void An_owned_item_or_an_unknown_one_is_not_sold(string argument, int orbs)
    {
        using var room = LevelRoom.Boot("06_gunshop", gm =>
        {
            gm.orbsN = orbs;
            gm.hasEMF = true;
            gm.sewerItemsFound[1] = true;
        });
        room.Level.buyShopItem(argument);
        Assert.Equal(orbs, room.Gm.orbsN);
    }

    [Theory]
    [InlineData("emf", "popShopEmf", "btnBuyEmf", 5)]
    [InlineData("spiritbox", "popShopSpiritBox", "btnBuySpiritBox", 20)]
    [InlineData("flashlight", "popShopFlashlight", "btnBuyFlashlight", 100)]
    [InlineData("tennis", "popShopTennisRacket", "btnBuyTennis", 1)]
    public void Each_shop_page_sells_its_own_item_at_its_price(string variant, string page, string button, int price)
    {
        // 150 orbs cover the dearest item, at 100, so each row can pay.
        using var room = LevelRoom.Boot("06_gunshop", gm => gm.orbsN = 150, withSaves: true);
        room.Level.showPopup("shop", variant);
        room.Game.Frame();
        Assert.True(room.Shows($"popups/popShop/body/{page}"));
        room.Game.Press(button);

        Assert.Equal(150 - price, room.Gm.orbsN);
        Assert.Equal((150 - price).ToString(), OrbCounter(room));
        // Listed in shelf order, racket first, so one index serves for the flag and the shelf
        // object. The numbers in the buy arguments run differently, with the EMF at 0 and the
        // racket at 3, and must not be used here.
        var owned = new[] { room.Gm.sewerItemsFound[1], room.Gm.hasEMF, room.Gm.hasSpiritBox, room.Gm.hasFlashlight };
        int shelf = Array.IndexOf(["tennis", "emf", "spiritbox", "flashlight"], variant);
        // Compares all four flags at once, so a sale that also handed over another item would
        // fail. For the EMF, at shelf place 1, the text is 0100.
        Assert.Equal(string.Concat(Enumerable.Range(0, 4).Select(i => i == shelf ? '1' : '0')), string.Concat(owned.Select(o => o ? '1' : '0')));
        Assert.False(room.Level.itemObj[shelf].ActiveSelf);
    }

    [Fact]
    public void The_tennis_racket_counts_as_the_sewer_item_the_spirit_asks_for()
    {
        using var room = LevelRoom.Boot("06_gunshop", gm => gm.orbsN = 1, withSaves: true);
        room.Level.showPopup("shop", "tennis");
        room.Game.Press("btnBuyTennis");
        Assert.True(room.Gm.sewerItemsFound[1]);
        Assert.False(room.Level.itemObj[0].ActiveSelf);
        // The flag has to be in the save too, because it is the sewer, another level, that uses
        // it.
        Assert.True(room.Saved().sewerItemsFound![1]);
    }

    [Fact]
    public void The_shop_counter_opens_only_its_note_and_a_shelf_item_goes_back_when_its_page_closes()
    {
        using var room = LevelRoom.Boot("06_gunshop");
        // This page name stands for the counter, not an item, so the note opens and the shop popup
        // stays hidden.
        room.Level.showPopup("shop", "shop1");
        room.Game.Frame();
        Assert.True(room.Shows("popups"));
        Assert.False(room.Shows("popups/popShop"));
        Assert.True(room.Shows("popups/counterNote"));
        room.Game.Press("btnCounterClose");
        Assert.False(room.Shows("popups"));

        var shelf = room.Level.itemObj[1];
        // Vector3 is a value type, so this keeps the resting place even after the item has moved.
        var home = shelf.Position;
        shelf.Get<pickup>()!.clicked();
        room.Game.Seconds(1);
        Assert.True(room.Shows("popups/popShop/body/popShopEmf"));
        Assert.False(room.Shows("popups/counterNote"));
        // While its page is open the item is held away from the shelf, which gives the return
        // something to prove.
        Assert.True(Vector3.Distance(home, shelf.Position) > 0.2f);

        // Death with the page open sends the reader back too.
        room.Level.hurt(1000f, false, false);
        // The hit of 1000 is far above full health. Two seconds are then allowed for the popup to
        // close and the item to travel back.
        room.Game.Seconds(2);
        Assert.False(room.Shows("popups"));
        Assert.True(Vector3.Distance(home, shelf.Position) < 0.01f);
    }

    [Fact]
    public void The_catalogue_pages_round_both_ways_and_keep_their_page_when_closed()
    {
        using var room = LevelRoom.Boot();
        // Joins the numbers of the pages on show, so a result of one digit also proves that no
        // second page is visible.
        string Page() => string.Concat(Enumerable.Range(0, 4).Select(i => room.Shows($"popups/popCatalogue/body/catPage{i}") ? i.ToString() : ""));

        room.Game.Press("btnCatalogue");
        Assert.True(room.Shows("popups/popCatalogue"));
        Assert.False(room.Gm.pressAllowed);
        Assert.True(room.Gm.playerIsMenu);
        Assert.Equal("0", Page());

        // Back from page 0 wraps to 3, and forward from 3 wraps to 0. Two more steps forward reach
        // 2, the page that must still be there on reopening.
        room.Game.Press("btnCatPrev");
        Assert.Equal("3", Page());
        room.Game.Press("btnCatNext");
        Assert.Equal("0", Page());
        room.Game.Press("btnCatNext");
        room.Game.Press("btnCatNext");
        Assert.Equal("2", Page());

        room.Game.Press("btnCatClose");
        Assert.False(room.Shows("popups"));
        Assert.True(room.Gm.pressAllowed);
        Assert.False(room.Gm.playerIsMenu);
        room.Game.Press("btnCatalogue");
        Assert.Equal("2", Page());
    }

    [Fact]
    public void The_exit_asks_first_no_stays_and_yes_fades_to_the_title_without_saving()
    {
        // Saves are on so that the missing file at the end means something: leaving must not write
        // one.
        using var room = LevelRoom.Boot(withSaves: true);
        room.Game.Press("btnExit");
        Assert.True(room.Shows("popups/popExit"));
        room.Game.Press("btnExitNo");
        Assert.False(room.Shows("popups"));
        Assert.True(room.Gm.pressAllowed);

        room.Game.Press("btnExit");
        room.Game.Press("btnExitYes");
        Assert.Equal("fadeAnim_out", room.Level.fadeAnim.GetCurrentState().Name);
        // The press starts the fade and no more; the room stays the active scene until the fade is
        // over, about half a second later.
        Assert.Equal("room", room.Game.Scene.Name);
        room.Game.Seconds(0.6);
        Assert.Equal("title", room.Game.Scene.Name);
        Assert.False(room.SaveExists);
    }

    [Fact]
    public void The_tool_exit_and_catalogue_buttons_do_nothing_while_the_buttons_are_held()
    {
        // The box is owned, so when it stays off the closed gate is the reason and not a missing
        // tool.
        using var room = LevelRoom.Boot(record: gm => gm.hasSpiritBox = true);
        room.Gm.buttonAllowed = false;
        // Calls the handlers directly instead of pressing the buttons, so the gate has to be kept
        // by the methods themselves.
        room.Level.pressExit();
        room.Level.pressCatalogue();
        room.Level.ghostCamToggle();
        room.Level.spiritBoxToggle();
        Assert.False(room.Shows("popups"));
        Assert.False(room.Gm.ghostCamOn);
        Assert.False(room.Gm.spiritBoxOn);
        Assert.False(room.Level.ghostCamUsed);
    }

    /// <summary>
    /// Each row pairs a destination with its own spoken line and question, so a mix-up between the
    /// two ways fails.
    /// </summary>
    [Theory]
    [InlineData("06_gunshop", 43, "Go through to the gun shop?")]
    [InlineData("01_sewer", 24, "Go back down into the tunnel?")]
    public void The_travel_question_names_the_way_and_the_character_speaks_of_it(string where, int line, string question)
    {
        using var room = LevelRoom.Boot();
        room.Level.showPopup("travel", where);
        room.Game.Frame();
        Assert.True(room.Shows("popups/popTravel"));
        Assert.Equal(question, room.Ui("popups/popTravel/body/question").Get<Label>()!.Text);
        Assert.Equal(line, room.Sound.speechLineN);
        Assert.False(room.Gm.pressAllowed);
    }

    [Fact]
    public void A_save_shows_the_saving_notice_for_three_seconds()
    {
        using var room = LevelRoom.Boot("06_gunshop", withSaves: true);
        Assert.False(room.Shows("imgSaving"));
        // The checks fall at 0.9, 3.7 and 4.1 seconds after Boot returns. A notice of three
        // seconds fits all of them only if it appears between 0.7 and 0.9.
        room.Game.Seconds(0.9);
        Assert.True(room.Shows("imgSaving"));
        Assert.True(room.SaveExists);
        room.Game.Seconds(2.8);
        Assert.True(room.Shows("imgSaving"));
        room.Game.Seconds(0.4);
        Assert.False(room.Shows("imgSaving"));
    }
}
