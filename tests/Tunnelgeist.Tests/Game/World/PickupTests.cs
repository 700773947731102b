/*
 * Follows an item from the click to its end in three settings: found and put away in the sewer,
 * shown with its page and returned in the gun shop, and left alone elsewhere. Boot hangs one
 * tennis racket on a shelf under a chosen scene name, because the item's click takes its course
 * from the scene as well as from its own fields. The tests then call clicked, let game time pass,
 * and check the item's parent, collider and position beside the sounds and level calls recorded.
 * The last test does the same for the counter, which opens the shop with no item at all.
 */
using System.Numerics;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Physics;
using Xunit;

namespace Tunnelgeist.Tests.Game.World;

/// <summary>Items taken in the sewer, items taken off the gun shop's shelf, and the shop counter.</summary>
public sealed class PickupTests
{
    private static readonly Vector3 Shelf = new(0f, 1f, -1.5f);

    // On the shelf, in the shelf's space and in the world.
    private static readonly Vector3 OnShelf = new(0.4f, 0.1f, 0f);
    /// <summary>
    /// A plain sum is enough because the shelf is created without a turn: the item stands at (0.4,
    /// 1.1, -1.5) in the world.
    /// </summary>
    private static readonly Vector3 ShelfAt = Shelf + OnShelf;
    private static readonly Quaternion ShelfTurn = Rotation.FromEuler(0f, 35f);

    /// <summary>
    /// setUp runs while the scene is being built, so the item has its fields before the test first
    /// clicks it.
    /// </summary>
    private static WorldRoom Boot(string sceneName, Action<pickup> setUp) => WorldRoom.Boot(
        scene =>
        {
            var shelf = scene.Create("shelf", Shelf);
            var item = PickupProp.Build(scene, PickupItem.TennisRacket, OnShelf, ShelfTurn, shelf);
            setUp(item);
        },
        sceneName);

    [Theory]
    [InlineData(0, "holdPos")]
    [InlineData(1, "holdPos2")]
    public void A_sewer_item_at_its_phase_is_found_at_once_glides_into_the_hand_and_is_put_away_four_seconds_later(int holdPosN, string hold)
    {
        using var room = Boot("01_sewer", p =>
        {
            p.itemN = 3;
            p.minSewerPhase = 2;
            p.holdPosN = holdPosN;
            p.specialEvent = true;
            p.eventName = "itemEvent";
        });
        // Equal to the item's minimum of 2, which shows that the limit is inclusive.
        room.Manager.sewerPhaseN = 2;
        var item = room.Game.Find<pickup>("pickup");
        var holdPoint = room.Game.Object("Player/Main Camera/" + hold);
        room.Forget();

        item.clicked();
        // The found flag is indexed by itemN and set by the click itself, before any frame has
        // run.
        Assert.True(room.Manager.sewerItemsFound[3]);
        Assert.False(room.Manager.sewerItemsFound[1]);
        Assert.Same(holdPoint, item.Node.Parent);
        Assert.False(item.Node.Get<BoxCollider>()!.Enabled);

        room.Game.Seconds(2);
        Assert.Equal(["sfx 24"], room.Ear.heard);
        Assert.True(Vector3.Distance(item.Node.Position, holdPoint.Position) < 0.05f, "the item has come into the hand");

        // It moves with the camera.
        room.Look(90f);
        room.Game.Frames(10);
        Assert.True(Vector3.Distance(item.Node.Position, holdPoint.Position) < 0.05f);
        // Just over two seconds have passed, so the level event must still be waiting; it comes
        // with the putting away, not with the click.
        Assert.Empty(room.Level.calls);

        // With the 2 seconds and 10 frames above, this passes the four-second mark.
        room.Game.Seconds(2.1);
        Assert.Equal(["sfx 24", "line 35"], room.Ear.heard);
        // The order counts: the face call comes before the item's own event.
        Assert.Equal(["face 1 0-2", "itemEvent"], room.Level.calls);
        Assert.False(room.Game.Exists("pickup"));
    }

    [Fact]
    public void A_sewer_item_before_its_phase_does_nothing_at_all()
    {
        using var room = Boot("01_sewer", p =>
        {
            p.itemN = 2;
            p.minSewerPhase = 3;
            p.specialEvent = true;
            p.eventName = "itemEvent";
        });
        room.Manager.sewerPhaseN = 2;
        var item = room.Game.Find<pickup>("pickup");
        room.Forget();

        item.clicked();
        // Longer than the four seconds a found item is held, so a late sound or event would show
        // up here.
        room.Game.Seconds(5);
        Assert.Empty(room.Ear.heard);
        Assert.Empty(room.Level.calls);
        Assert.False(room.Manager.sewerItemsFound[2]);
        Assert.True(room.Game.Exists("pickup"));
        Assert.Equal("shelf", item.Node.Parent?.Name);
        Assert.True(item.Node.Get<BoxCollider>()!.Enabled);
        // Compared exactly, with no tolerance, because an item that was not taken must not have
        // moved at all.
        Assert.Equal(ShelfAt, item.Node.Position);
    }

    [Fact]
    public void A_shop_item_comes_off_the_shelf_with_its_page_and_glides_back_in_a_second_when_the_popup_closes()
    {
        using var room = Boot("06_gunshop", p =>
        {
            p.storeItem = true;
            p.shopItemName = "tennis";
            p.itemN = 1;
        });
        var item = room.Game.Find<pickup>("pickup");
        room.Level.itemObj = [item.Node];
        room.Forget();

        item.clicked();
        Assert.Equal("shop", room.Level.popup);
        Assert.Equal("tennis", room.Level.popupVariant);
        Assert.True(room.Level.popShopTennisRacket.ActiveInHierarchy);
        Assert.Equal("holdPos", item.Node.Parent?.Name);
        room.Game.Seconds(2);
        // The shop path marks nothing as found and makes no sound, even though the item glides to
        // the same hold point as in the sewer.
        Assert.False(room.Manager.sewerItemsFound[1]);
        Assert.Empty(room.Ear.heard);

        room.Level.closePopups();
        Assert.Equal("shelf", item.Node.Parent?.Name);
        // The parent changes back at once, but the collider stays off until the glide has ended.
        Assert.False(item.Node.Get<BoxCollider>()!.Enabled);
        room.Game.Seconds(0.5);
        float halfway = Vector3.Distance(item.Node.Position, ShelfAt);
        // Both bounds matter: above 0.001 the item is still on its way, and below 0.1 it has
        // covered most of it.
        Assert.InRange(halfway, 0.001f, 0.1f);
        room.Game.Seconds(0.55);
        Assert.Equal(ShelfAt.X, item.Node.Position.X, 5);
        Assert.Equal(ShelfAt.Y, item.Node.Position.Y, 5);
        Assert.Equal(ShelfAt.Z, item.Node.Position.Z, 5);
        // The dot product of two unit quaternions is 1 when the turns are equal, so this allows
        // for rounding.
        Assert.True(Quaternion.Dot(ShelfTurn, item.Node.Rotation) > 0.99999f);
        Assert.True(item.Node.Get<BoxCollider>()!.Enabled);
        Assert.False(item.lerping);

        // Closing again with the shop's name kept changes nothing.
        room.Level.closePopups();
        room.Game.Seconds(2);
        Assert.Equal(ShelfAt.Y, item.Node.Position.Y, 5);
        Assert.True(room.Game.Exists("pickup"));
    }

    /// <summary>
    /// Each row meets half of the shop's condition: the right scene without storeItem, then
    /// storeItem in the wrong scene.
    /// </summary>
    [Theory]
    [InlineData("06_gunshop", false)]
    [InlineData("02_house", true)]
    public void An_item_not_for_sale_in_the_shop_and_any_item_elsewhere_stays_where_it_is(string sceneName, bool storeItem)
    {
        using var room = Boot(sceneName, p =>
        {
            p.storeItem = storeItem;
            p.shopItemName = "emf";
        });
        // Higher than the minimum phases used in the sewer tests, so that a low phase is not what
        // holds the item back.
        room.Manager.sewerPhaseN = 9;
        var item = room.Game.Find<pickup>("pickup");
        room.Forget();

        item.clicked();
        room.Game.Seconds(5);
        Assert.Equal("nothing", room.Level.popup);
        Assert.Equal("shelf", item.Node.Parent?.Name);
        Assert.Empty(room.Ear.heard);
        Assert.True(room.Game.Exists("pickup"));
    }

    [Fact]
    public void The_shop_counter_opens_the_shop_without_an_item_page()
    {
        using var room = WorldRoom.Boot(scene => ShopCounterProp.Build(scene, new Vector3(0f, 0f, -2f), Quaternion.Identity), "06_gunshop");
        room.Game.Find<shopCounter>(ShopCounterProp.CounterName).clicked();
        Assert.Equal("shop", room.Level.popup);
        Assert.Equal("shop1", room.Level.popupVariant);
        Assert.True(room.Level.popups.ActiveSelf);
        // The popup root is on while popShop stays off, so the variant "shop1" has to be told
        // apart from an item's page.
        Assert.False(room.Level.popShop.ActiveSelf);
        Assert.True(room.Manager.playerIsMenu);
        Assert.False(room.Manager.pressAllowed);
    }
}
