using System.Numerics;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// "06_gunshop": the small shop behind the tunnel, reached through its back door. The player arrives
/// just inside the back door (spawn 0), looking into the shop: the shelf with the four things for sale
/// straight ahead under the shop's sign, the catalogue poster beside it, the counter to the left. An
/// item tapped on the shelf comes into the hand with its shop page; the counter opens the shop; the
/// back door asks whether to go back down to the tunnel, arriving at the sewer's spawn 1.
/// <code>
/// gunshop, gunshopCeiling   the room (<see cref="GunshopRoom"/>)
/// shopShelf/racket|emfReader|spiritBox|flashlight/pickup   the shop items, itemObj 0–3
/// shopCounter               the counter (<see cref="ShopCounterProp"/>)
/// backDoor/door             the back door with its travel to "01_sewer", spawn 1
/// doorObstacles/blockPath   the back door's obstacle
/// spawnPoint0, cats         the player's spawn and the cats' places beside it
/// Player, playerAgent, emfGuide, gameplayCanvas
/// </code>
/// </summary>
public static class GunshopScene
{
    public const string SceneName = "06_gunshop";

    /// <summary>The scene the back door leads to, and the spawn point it arrives at.</summary>
    public const string BackDoorScene = "01_sewer";

    public const int BackDoorSpawnPointN = 1;

    /// <summary>The level's music: the gun shop's tune.</summary>
    public const int MusicTrackN = MusicTrack.Gunshop;

    /// <summary>The footstep surface: the plain one (the boards sound like the tunnel's stone).</summary>
    public const int TerrainN = 0;

    /// <summary>The shop items in the level's order (itemObj), each with its place's name, its model and its shop page.</summary>
    public static readonly (string Place, PickupItem Item, string Page)[] ShopItems =
    [
        ("racket", PickupItem.TennisRacket, "tennis"),
        ("emfReader", PickupItem.EmfReader, "emf"),
        ("spiritBox", PickupItem.SpiritBox, "spiritbox"),
        ("flashlight", PickupItem.Flashlight, "flashlight"),
    ];

    /// <summary>The path of shop item <paramref name="slot"/>'s pick-up.</summary>
    public static string ItemPath(int slot) => $"shopShelf/{ShopItems[slot].Place}/{PickupProp.PickupName}";

    /// <summary>The player's spawn 0: just inside the back door, facing into the shop.</summary>
    public static readonly Vector3 SpawnAt = new(GunshopRoom.BackDoorAt.X, 0f, GunshopRoom.Half - 1.3f);

    public static void Build(Scene scene)
    {
        LevelScaffold.Begin(scene, new Color(0.2f, 0.15f, 0.11f), new Color(0.05f, 0.035f, 0.025f), 7f, 24f);

        var room = GunshopRoom.Build(scene);
        var items = BuildShelfItems(scene);

        var counter = ShopCounterProp.Build(scene, GunshopRoom.CounterAt, GunshopRoom.CounterTurn);
        counter.Node.Add(new NavMeshSource());

        var backDoor = DoorProp.Build(scene, "backDoor", GunshopRoom.BackDoorAt, Quaternion.Identity);
        backDoor.Door.locked = false;
        backDoor.AddTravel(BackDoorScene, BackDoorSpawnPointN);
        var obstacles = scene.Create("doorObstacles");
        backDoor.BlockPath.SetParent(obstacles);

        SceneObject[] spawns = [scene.Create("spawnPoint0", SpawnAt, Rotation.FromYaw(0f))];
        var cats = LevelScaffold.Cats(scene, spawns, ahead: 1f);
        var (level, _) = LevelScaffold.Finish(scene, spawns, cats, MusicTrackN, TerrainN);
        BuildCatHint(scene, items, cats);
        level.itemObj = items;
        level.allLights = room.Lights;
        level.doors = [backDoor.Door];
        level.doorObstacles = obstacles;
        level.normalEnv = room.Root;
    }

    // The cats' one hint here: the floor before the racket Zizi lost.
    private static void BuildCatHint(Scene scene, SceneObject[] items, LevelCats cats)
    {
        var racket = Array.FindIndex(ShopItems, s => s.Item == PickupItem.TennisRacket);
        var hint = scene.Create("catHint0", items[racket].Position with { Y = 0f });
        foreach (var cat in cats.Cats)
        {
            cat.hintPos = [hint.Position];
        }
    }

    // The four items on the shelf's middle board, each under a place of its own so that a path names it.
    private static SceneObject[] BuildShelfItems(Scene scene)
    {
        var shelf = scene.Create("shopShelf");
        var items = new SceneObject[ShopItems.Length];
        for (int i = 0; i < ShopItems.Length; i++)
        {
            var (place, item, page) = ShopItems[i];
            var (lift, turn) = ItemStand(item);
            var slot = scene.Create(place, GunshopRoom.ItemPlace(i) + lift, turn, shelf);
            var pickup = PickupProp.Build(scene, item, Vector3.Zero, Quaternion.Identity, slot);
            pickup.storeItem = true;
            pickup.shopItemName = page;

            // The racket is the one the spirit Zizi lost: sewer item 1.
            pickup.itemN = item == PickupItem.TennisRacket ? 1 : 0;
            items[i] = pickup.Node;
        }

        return items;
    }

    // Each item shows its best side to a customer standing in front of the shelf: the racket and the
    // reader lean back against the baize with their faces out, the spirit box stands with its grille
    // out, the flashlight lies across the board.
    private static (Vector3 Lift, Quaternion Turn) ItemStand(PickupItem item) => item switch
    {
        PickupItem.TennisRacket => (new Vector3(0f, 0.3f, -0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 75f * MathF.PI / 180f)),
        PickupItem.EmfReader => (new Vector3(0f, 0.085f, -0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 70f * MathF.PI / 180f)),
        PickupItem.SpiritBox => (new Vector3(0f, 0.006f, 0f), Rotation.FromYaw(180f)),
        _ => (new Vector3(0f, 0.006f, 0f), Rotation.FromYaw(-75f)),
    };
}
