/*
 * Plays the gun shop headless through GunshopVisit, which boots the level on its own data folder
 * and offers the moves a player has: standing somewhere, tapping, and taking an item off the
 * shelf. Most tests set the progress record in the boot callback, before the level first applies
 * it, then run the arrival and act. Outcomes are checked in three places: the live game manager,
 * the shop's canvas and popups, and the save file read back from disk. Times are game seconds, so
 * the waits are chosen around the level's scheduled save, remark and animations.
 */
using System.Numerics;
using Tunnelgeist.Content.Hud;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>The gun shop as the player finds it: arriving, the counter, buying off the shelf, and the way back.</summary>
public sealed class GunshopTests
{
    /// <summary>
    /// Shelf places, which index the level's items, their scene paths and the bought and owned
    /// arrays below. The HUD lists its buy buttons in another order, so the racket at place 0 uses
    /// HUD entry 3 and the other places use the entry one lower than their own number.
    /// </summary>
    private const int Racket = 0, Emf = 1, SpiritBox = 2, Flashlight = 3;

    // The buy button on each item's page, by shelf place.
    private static readonly string[] BuyButton = [Hud.BuyButtons[3].Button, Hud.BuyButtons[0].Button, Hud.BuyButtons[1].Button, Hud.BuyButtons[2].Button];

    [Fact]
    public void The_shop_starts_with_the_player_inside_the_back_door_the_four_items_on_the_shelf_its_music_and_the_arrival_saved()
    {
        using var visit = GunshopVisit.Boot(registry: GameScenes.Create()).Arrive();
        var game = visit.Game;
        var gm = visit.Gm;

        Assert.Equal(GunshopScene.SceneName, game.Scene.Name);
        Assert.Equal(GunshopScene.SpawnAt, gm.playerScript.Node.Position);
        Assert.Equal(2, soundManager.sound.musicTracks.IndexOf(soundManager.sound.currentTrack.Clip!));
        Assert.True(gm.gunshopEvents[0]);
        Assert.True(File.Exists(Path.Combine(visit.Folder, "playerInfo.dat")), "the arrival saved");

        string[] pages = ["tennis", "emf", "spiritbox", "flashlight"];
        for (int i = 0; i < 4; i++)
        {
            var item = game.Find<pickup>(GunshopScene.ItemPath(i));
            Assert.Same(item.Node, visit.Level.itemObj[i]);
            Assert.True(item.Node.ActiveInHierarchy);
            Assert.True(item.storeItem);
            Assert.Equal(pages[i], item.shopItemName);
        }

        // Everything of the shop that the eye sees, the ghost camera's view shows as well.
        var eye = gm.playerScript.cam;
        var ghostView = game.Find<Camera>("Player/head/shaker/Main Camera/ghostCam");
        var renderers = new List<MeshRenderer>();
        game.Scene.FindComponents(renderers);
        var shop = renderers.Where(r => !r.Node.IsDescendantOf(gm.playerScript.Node)).ToList();
        // Assert.All passes on an empty list, so this count guards against a shop that was never
        // built or a filter that dropped everything.
        Assert.True(shop.Count > 20);
        // The two cameras' masks are combined with the renderer's layer bit, so the result is
        // nonzero only when both cameras draw that layer.
        Assert.All(shop, r => Assert.True((eye.CullingMask & ghostView.CullingMask & (1 << r.Node.Layer)) != 0, $"{r.Node.Name} is on layer {r.Node.Layer}"));

        // The shelf, the counter and the back door can all be walked up to from the spawn point.
        var path = new NavPath();
        Vector3[] goals = [new(GunshopRoom.ItemPlace(Flashlight).X, 0f, -1.9f), new(-0.5f, 0f, -0.6f), new(1.8f, 0f, 2.0f), new(-1.4f, 0f, 2.6f)];
        foreach (var goal in goals)
        {
            // A path can be returned that stops short of its goal, so the status must be Complete
            // as well. The path object is reused, each call filling it anew.
            Assert.True(game.Runtime.Navigation.CalculatePath(GunshopScene.SpawnAt, goal, path), $"no way to {goal}");
            Assert.Equal(NavPathStatus.Complete, path.Status);
        }
    }

    [Fact]
    public void The_arrival_save_on_disk_already_marks_the_shop_reached_and_the_remark_still_comes_at_3_s()
    {
        using var visit = GunshopVisit.Boot(registry: GameScenes.Create());
        // Stops between the save at 2 seconds and the remark at 3: the file must already hold the
        // arrival, while the line has not been spoken. The next 0.55 seconds bring the clock to
        // 3.05, just past the remark.
        visit.Game.Seconds(2.5);
        Assert.True(visit.Saved().gunshopEvents![0], "the arrival's save carries the arrival");
        Assert.NotEqual((int)VoiceLine.GunshopArrival, soundManager.sound.speechLineN);

        visit.Game.Seconds(0.55);
        Assert.Equal((int)VoiceLine.GunshopArrival, soundManager.sound.speechLineN);

        // The next arrival saves again and says nothing.
        visit.Game.Seconds(3);
        visit.Game.Runtime.Scenes.Reload();
        visit.Game.Frame();
        // Clears the line left by the first arrival; otherwise the old number would still be there
        // and the check below could not tell silence from a repeat.
        soundManager.sound.speechLineN = -1;
        visit.Game.Seconds(3.5);
        Assert.NotEqual((int)VoiceLine.GunshopArrival, soundManager.sound.speechLineN);
        Assert.True(visit.Saved().gunshopEvents![0]);
    }

    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, false)]
    public void Items_already_owned_are_not_on_the_shelf(bool racket, bool emf, bool spiritBox, bool flashlight)
    {
        using var visit = GunshopVisit.Boot(gm =>
        {
            // The racket has no flag of its own: owning it is entry 1 of the sewer's found items,
            // unlike the other three.
            gm.sewerItemsFound[1] = racket;
            gm.hasEMF = emf;
            gm.hasSpiritBox = spiritBox;
            gm.hasFlashlight = flashlight;
        });
        visit.Game.Seconds(0.5);
        bool[] owned = [racket, emf, spiritBox, flashlight];
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(!owned[i], visit.Level.itemObj[i].ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_cat_switched_on_in_the_extras_waits_beside_the_player_and_the_other_stays_away(int cat)
    {
        using var visit = GunshopVisit.Boot(gm => gm.extrasState[cat] = 1);
        visit.Game.Seconds(0.5);
        var level = visit.Level;
        var place = (cat == 0 ? level.spawnPointsDoze : level.spawnPointsDiza)[0];
        var k = level.kitty[cat];
        Assert.False(level.kitty[1 - cat].Node.ActiveSelf);
        Assert.True(k.Node.ActiveSelf);
        Assert.Equal(place.Position, k.Node.Position);
        // The navigation agent must be moved along with the cat's body, or the two would disagree
        // about where the cat stands.
        Assert.Equal(place.Position, k.nav.NextPosition);
        // The lower bound keeps the cat from standing on the player, the upper one keeps it close
        // enough to count as beside.
        Assert.InRange(Vector3.Distance(place.Position, GunshopScene.SpawnAt), 0.5f, 1.5f);
    }

    [Theory]
    [InlineData("its top, from a step back", -0.5f, -0.6f)]
    [InlineData("the till, from right at the counter", -1.45f, 0.1f)]
    public void Tapping_the_counter_opens_the_shop_with_the_counter_s_note_and_no_item_page(string where, float x, float z)
    {
        using var visit = GunshopVisit.Boot().Arrive();
        var counter = visit.Game.Object(ShopCounterProp.CounterName);
        // The point is given in the counter's own space, measured from its origin, and is turned
        // and shifted into the world before the tap. The till is hit at 60 percent of its height.
        var target = where.StartsWith("its top", StringComparison.Ordinal)
            ? new Vector3(0f, 0.9f, -ShopCounterProp.Size.Z / 2f)
            : ShopCounterProp.TillAt + new Vector3(0f, ShopCounterProp.TillSize.Y * 0.6f, 0f);
        visit.StandAt(new Vector3(x, 0f, z), -90f);
        visit.TapAt(counter.Position + Vector3.Transform(target, counter.Rotation));
        visit.Game.Frames(2);

        Assert.Equal("shop", visit.Level.popup);
        Assert.Equal("shop1", visit.Level.popupVariant);
        Assert.True(visit.Level.popups.ActiveSelf);
        // The popup is open but the item page inside it is not; only the counter's note shows.
        // Presses in the world stay blocked until the close button gives them back.
        Assert.False(visit.Level.popShop.ActiveSelf);
        Assert.True(visit.Game.Object("counterNote").ActiveInHierarchy);
        Assert.False(visit.Gm.pressAllowed);

        visit.Game.Press("btnCounterClose");
        Assert.False(visit.Level.popups.ActiveSelf);
        Assert.True(visit.Gm.pressAllowed);
    }

    /// <summary>
    /// The rows imply the prices: 24 orbs leave 4 after the spirit box, so it costs 20; 25 buy the
    /// EMF too, so that costs 5; 29 leave 3 after the racket, so that costs 1; the flashlight takes
    /// 100. The row with 24 therefore refuses the EMF with 4 orbs in hand, and 99 misses the
    /// flashlight by one. The bought flags follow shelf order, not buying order.
    /// </summary>
    public static TheoryData<int, int[], int, bool[]> Purchases => new()
    {
        // Orbs to start with, the items tapped and bought in turn, the orbs left, which were bought.
        { 24, [SpiritBox, Emf], 4, [false, false, true, false] },
        { 25, [SpiritBox, Emf], 0, [false, true, true, false] },
        { 29, [SpiritBox, Emf, Racket], 3, [true, true, true, false] },
        { 99, [Flashlight], 99, [false, false, false, false] },
        { 100, [Flashlight], 0, [false, false, false, true] },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buying_off_the_shelf_takes_the_price_until_the_orbs_run_short_and_the_counter_and_the_save_show_what_is_left(int orbs, int[] buys, int left, bool[] bought)
    {
        using var visit = GunshopVisit.Boot(gm => gm.orbsN = orbs).Arrive();
        var gm = visit.Gm;
        var level = visit.Level;
        Assert.Equal(orbs.ToString(System.Globalization.CultureInfo.InvariantCulture), level.tmpOrbN.Text);

        foreach (int slot in buys)
        {
            var item = visit.Game.Find<pickup>(GunshopScene.ItemPath(slot));
            // Remembered before the tap, because opening the page moves the item off its place; a
            // refused purchase must bring it back to exactly here.
            var onShelf = item.Node.Position;
            visit.TakeOffShelf(slot);
            Assert.True(level.popShop.ActiveInHierarchy, $"the page of item {slot} is open");
            Assert.NotEqual(onShelf, item.Node.Position);

            visit.Game.Press(BuyButton[slot]);
            visit.Game.Seconds(1.2);

            if (bought[slot])
            {
                // Bought: the popup closed, the item went back and off the shelf, and the character is pleased.
                Assert.False(level.popups.ActiveSelf);
                Assert.False(item.Node.ActiveSelf);
                Assert.Equal(39, soundManager.sound.speechLineN);

                // The pleased line has ended before the next item is tapped.
                visit.Game.Seconds(1.5);
            }
            else
            {
                // Too few orbs: the character says so and the page stays open until closed.
                Assert.Equal(32, soundManager.sound.speechLineN);
                // A refusal leaves the page open and the item off the shelf, so the test closes it
                // and waits for the return before the next item is tapped.
                Assert.True(level.popShop.ActiveInHierarchy);
                visit.Game.Press("btnShopClose");
                visit.Game.Seconds(1.1);
                Assert.True(item.Node.ActiveSelf);
                Assert.Equal(onShelf, item.Node.Position);
            }
        }

        Assert.Equal(left, gm.orbsN);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), level.tmpOrbN.Text);
        bool[] owned = [gm.sewerItemsFound[1], gm.hasEMF, gm.hasSpiritBox, gm.hasFlashlight];
        Assert.Equal(bought, owned);

        var saved = visit.Saved();
        bool anyBought = Array.IndexOf(bought, true) >= 0;
        // Buying writes the save, so after any purchase the file holds the orbs left. With none
        // bought it still holds the arrival's record: the starting orbs and no items.
        Assert.Equal(anyBought ? left : orbs, saved.orbsN);
        Assert.Equal(anyBought ? bought : new bool[4], new[] { saved.sewerItemsFound![1], saved.hasEMF, saved.hasSpiritBox, saved.hasFlashlight });
        // These two items also get a button on the player's screen, which must appear only once
        // the item is owned.
        Assert.Equal(bought[SpiritBox], level.btnSpiritBox.ActiveSelf);
        Assert.Equal(bought[Flashlight], level.btnFlashlight.ActiveSelf);
    }

    [Fact]
    public void The_flashlight_bought_in_sewer_phase_3_moves_the_story_to_phase_5_frees_Viz_s_spirit_and_comes_into_hand_nearly_flat()
    {
        // The record starts just before the change: 130 orbs cover the price of 100 with 30 to
        // spare, and the battery is set to 60 so that the value of 5 found later must come from
        // the purchase.
        using var visit = GunshopVisit.Boot(gm =>
        {
            gm.orbsN = 130;
            gm.sewerPhaseN = 3;
            gm.sewerSpiritPhase[4] = 2;
            gm.flBattery = 60f;
        }).Arrive();
        var gm = visit.Gm;

        visit.TakeOffShelf(Flashlight);
        // No time runs between this press and the battery check, so the fresh value is read before
        // much has drained.
        visit.Game.Press(BuyButton[Flashlight]);

        // The save refilled the battery; the new flashlight then starts at 5 and drains in the hand.
        Assert.InRange(gm.flBattery, 4.8f, 5f);
        visit.Game.Seconds(1.5);

        // The phase goes from 3 straight to 5, and the spirit's from 2 to 4; the same numbers must
        // be in the save read below.
        Assert.Equal(5, gm.sewerPhaseN);
        Assert.Equal(4, gm.sewerSpiritPhase[4]);
        Assert.True(gm.hasFlashlight);
        Assert.True(gm.flashlightOn);
        Assert.True(gm.playerScript.flashlight.ActiveSelf);
        // The upper bound lies under the starting 5, so the battery must have drained measurably
        // while the flashlight was on in the hand.
        Assert.InRange(gm.flBattery, 3f, 4.9f);
        Assert.Equal(30, gm.orbsN);
        Assert.Equal("30", visit.Level.tmpOrbN.Text);
        Assert.False(visit.Level.itemObj[Flashlight].ActiveSelf);

        var saved = visit.Saved();
        Assert.Equal(5, saved.sewerPhaseN);
        Assert.Equal(4, saved.sewerSpiritPhase![4]);
        Assert.True(saved.hasFlashlight);
        Assert.Equal(30, saved.orbsN);
    }

    [Fact]
    public void The_back_door_asks_to_go_down_to_the_tunnel_and_yes_arrives_at_its_spawn_point_1()
    {
        using var visit = GunshopVisit.Boot().Arrive();
        visit.StandAt(new Vector3(1.8f, 0f, 2.0f), 180f);
        visit.Game.TapObject("backDoor/door");
        visit.Game.Seconds(1);

        var door = visit.Game.Find<door>("backDoor/door");
        Assert.False(door.closed);
        Assert.Equal("travel", visit.Level.popup);
        Assert.Equal(GunshopScene.BackDoorScene, visit.Level.popupVariant);
        Assert.True(visit.Level.popTravel.ActiveInHierarchy);
        // The pending journey must be the trigger on the door that was tapped, since that trigger
        // supplies the spawn point used on arrival.
        Assert.Same(door.Node.Get<triggerTravel>(), visit.Gm.travelScript);
        Assert.Equal(1, visit.Gm.travelScript.spawnPointN);
        Assert.Equal(24, soundManager.sound.speechLineN);

        visit.Game.Press("btnTravelYes");
        // The scene changes some frames after the answer, so the test waits for the new name. The
        // spawn point is read afterwards, which shows that it survived the change.
        visit.Game.Until(() => visit.Game.Scene.Name == GunshopScene.BackDoorScene, 2);
        Assert.Equal(1, visit.Gm.spawnPointN);
        Assert.True(visit.Gm.setMusic);
    }
}
