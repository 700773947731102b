/*
 * Checks that the built sewer keeps the contracts the game code relies on: array lengths and
 * order, object names, layers, area numbers and a navigation mesh that joins everything up. Most
 * tests boot the scene through Boot and read the level from gameManager.instance.canvasScript.
 * Where a test needs a place, it parses SewerMap itself and asks SewerScene for the point, then
 * compares that with what the running game reports. The last theory needs no scene and feeds
 * faulty text straight to LevelMap.
 */
using System.Numerics;
using Tunnelgeist.Content.Level;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Navigation;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>The tunnel as the level and the player meet it: what the level indexes, the ways through, the areas, the shop door and the items.</summary>
public sealed class SewerTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, as xUnit creates one instance per case, and deleted after the
    /// driver has been disposed.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-sewer-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private TestDriver Boot()
    {
        var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, dataFolder: _folder);
        // Half a second of frames, so that the level has set up its doors, items and environments
        // before a test reads them.
        game.Seconds(0.5);
        return game;
    }

    [Fact]
    public void The_sewer_boots_strictly_with_everything_the_level_indexes_under_its_name()
    {
        using var game = Boot();
        var level = gameManager.instance.canvasScript;

        Assert.Equal(SewerScene.SceneName, game.Scene.Name);
        Assert.Equal(6, level.spawnPoints.Length);
        Assert.Equal(6, level.spawnPointsDoze.Length);
        Assert.Equal(6, level.spawnPointsDiza.Length);
        Assert.Equal(2, level.kitty.Length);
        // One object per found flag: the arrays are matched by index, so an orb or item added to
        // the scene needs its flag in gameManager too, and the other way round.
        Assert.Equal(gameManager.instance.sewerOrbsFound.Length, level.orbObj.Length);
        Assert.Equal(gameManager.instance.sewerItemsFound.Length, level.itemObj.Length);
        Assert.Equal(5, level.spirit.Length);
        Assert.Equal(3, level.jumpScares.Length);
        Assert.Equal(4, level.doors.Length);
        Assert.NotEmpty(level.allLights);
        // The right length isn't enough, since a slot could still be empty; this goes through the
        // slots themselves.
        Assert.All(level.spawnPoints.Concat(level.orbObj).Concat(level.itemObj).Concat(level.spirit).Concat(level.jumpScares).Concat(level.allLights), Assert.NotNull);
        Assert.NotNull(level.doorObstacles);
        Assert.NotNull(level.normalEnv);
        Assert.NotNull(level.ghostEnv);
        Assert.NotNull(level.soundComposerObj);
        Assert.NotNull(level.pollutionScript);
        Assert.NotNull(level.rbodyObjScript);
        Assert.NotNull(level.hobosScript);

        // The names the sight test, the taps and the story look for.
        Assert.All(level.orbObj, o => Assert.Equal(("orb", 11), (o.Name, o.Layer)));
        // The fifth slot holds vizPresence in place of a numbered spirit, which is why the next
        // check takes only the first four and expects 0 to 3 in order.
        Assert.Equal(["spirit", "spirit", "spirit", "spirit", "vizPresence"], level.spirit.Select(s => s.Name));
        Assert.Equal(Enumerable.Range(0, 4), level.spirit.Take(4).Select(s => s.Require<spirit>().spiritN));
        Assert.True(game.Exists("shopSign"));
        Assert.Equal(2, game.Scene.AllObjects.Count(o => o.Name == "burstLight"));
        Assert.Equal(5, game.Object("gasTrap").Children.Count(c => c.Name.StartsWith("valve", StringComparison.Ordinal)));
        Assert.Equal(6, game.Object("soundBoxes").Children.Count);
        Assert.True(game.Exists("spikeTrap/lever"));
        Assert.Equal(9, game.Object("hoboPoints/hoboStalkPos").Children.Count);
        // Order counts here: these must be the first three children, while later ones are free.
        Assert.Equal(["vizWait", "vizTalk", "vizFarewell"], game.Object("places").Children.Take(3).Select(c => c.Name));

        // A new game: the player stands at spawn 0, door 0 is shut and hangs loose once unseen, door 3 is locked.
        Assert.Equal(level.spawnPoints[0].Position, gameManager.instance.playerScript.Node.Position);
        Assert.True(level.doors[0].closed);
        // Either flag will do: the door waits with becomeLoose set until it is out of sight, and
        // which side of that change the test meets depends on the view.
        Assert.True(level.doors[0].becomeLoose || level.doors[0].loose);
        Assert.Equal([false, false, false, true], level.doors.Select(d => d.locked));
        Assert.True(level.normalEnv.ActiveSelf);
        Assert.False(level.ghostEnv.ActiveSelf);
    }

    [Fact]
    public void The_navigation_mesh_leads_from_the_ladder_to_every_area_and_out_through_the_outfall_once_the_doors_are_open()
    {
        using var game = Boot();
        var level = gameManager.instance.canvasScript;
        var map = SewerMap.Parse();
        var start = level.spawnPoints[0].Position;
        var path = new NavPath();
        var nav = game.Runtime.Navigation;

        // Shut, door 3 keeps the outfall out of reach.
        var exit = game.Object("outfallExit").Position with { Y = 0f };
        // True only means that some path was found, and a path that stops at the shut door counts
        // as well. The status on the next line tells the two apart.
        Assert.True(nav.CalculatePath(start, exit, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);

        // Taking away the obstacles opens every door for the mesh at once; the two frames let the
        // navigation take up the change before paths are asked for.
        level.doorObstacles.SetActive(false);
        game.Frames(2);
        // The goals are the eight areas, each location volume whose middle lies in no chamber (the
        // tunnels between them), the outfall and the shrine's dais. Each carries a name so that a
        // failure says which way is blocked.
        var goals = Enumerable.Range(1, 8).Select(a => (Name: $"area {a}", At: SewerScene.AreaPoint(map, a)))
            .Concat(game.Scene.AllObjects.Where(o => o.Name.StartsWith("location", StringComparison.Ordinal) && o.Parent?.Name == "locations" && map.ChamberAt(o.Position) == null).Select(o => (Name: o.Name + " at " + o.Position, At: Walkable(nav, o.Position))))
            .Append(("the outfall", exit))
            .Append(("the shrine's dais", map.Get("E0").Floor));
        foreach (var (name, at) in goals)
        {
            Assert.True(nav.CalculatePath(start, at, path), $"no path to {name}");
            Assert.True(path.Status == NavPathStatus.Complete, $"only a partial path to {name}");
        }
    }

    [Fact]
    public void Every_spawn_point_of_the_player_and_of_both_cats_stands_on_walkable_ground()
    {
        using var game = Boot();
        var level = gameManager.instance.canvasScript;
        var nav = game.Runtime.Navigation;
        foreach (var point in level.spawnPoints.Concat(level.spawnPointsDoze).Concat(level.spawnPointsDiza))
        {
            // Two steps: the search reaches 0.5 units, then the point found may lie at most 0.3
            // away on the ground. A point 0.4 inside a wall passes the first and fails the second.
            // Height is left out of the distance, as a spawn point may float a little.
            Assert.True(nav.SamplePosition(point.Position, 0.5f, out var hit), $"{point.Name} at {point.Position} is off the navigation mesh");
            Assert.True(Vector3.Distance(hit.Position with { Y = 0f }, point.Position with { Y = 0f }) < 0.3f, $"{point.Name} at {point.Position} stands in a wall");
        }
    }

    // The navigation mesh's point under the middle of a tunnel's volume.
    private static Vector3 Walkable(NavigationWorld nav, Vector3 center)
    {
        // A volume's middle hangs above the floor, so the search starts at height 0. The wide
        // radius of 6 allows for a middle that isn't itself walkable, as where a tunnel bends.
        Assert.True(nav.SamplePosition(center with { Y = 0f }, 6f, out var hit), $"nothing walkable near {center}");
        return hit.Position;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(1)]
    public void Walking_into_an_area_tells_the_game_its_number_and_where_the_player_came_from(int area)
    {
        using var game = Boot();
        var gm = gameManager.instance;
        var map = SewerMap.Parse();
        // Every case starts in area 1, so that the previous location is known. The check on
        // `before` makes sure this first step was noticed.
        gm.canvasScript.setPlayerPos(SewerScene.AreaPoint(map, 1), Quaternion.Identity);
        game.Seconds(0.2);
        int before = gm.recentLocationN;
        Assert.Equal(1, before);

        gm.canvasScript.setPlayerPos(SewerScene.AreaPoint(map, area), Quaternion.Identity);
        game.Seconds(0.2);

        Assert.Equal(area, gm.recentLocationN);
        // Going to area 5 gives 5 as recent and 1 as previous. For area 1 the player never leaves,
        // so nothing is recorded again and the previous number stays at its starting 0.
        Assert.Equal(area == 1 ? 0 : 1, gm.prevLocationN);
    }

    [Fact]
    public void The_shop_door_asks_and_travels_to_the_gun_shop_at_its_spawn_0_while_the_house_and_church_doors_stay_locked()
    {
        using var game = Boot();
        var shop = game.Find<triggerTravel>("normalEnv/gunshopDoor/door");
        // The scene name and spawn number are what the travel at the end of this test uses, so a
        // wrong value here would also show up there.
        Assert.Equal(("06_gunshop", 0), (shop.sceneName, shop.spawnPointN));
        Assert.False(game.Find<door>("normalEnv/gunshopDoor/door").locked);
        Assert.Equal(("02_house", true), (game.Find<triggerTravel>("normalEnv/houseDoor/door").sceneName, game.Find<door>("normalEnv/houseDoor/door").locked));
        Assert.Equal(("09_church", true), (game.Find<triggerTravel>("normalEnv/churchDoor/door").sceneName, game.Find<door>("normalEnv/churchDoor/door").locked));

        // From spawn 1, just out of the shop's door, with the door ahead.
        var level = gameManager.instance.canvasScript;
        var at = level.spawnPoints[1];
        // Spawn 1 looks away from the shop, as for a player who has just come out, so half a turn
        // brings the door into view for the tap.
        level.setPlayerPos(at.Position, at.Rotation * Tunnelgeist.Engine.Mathematics.Rotation.FromYaw(180f));
        game.Seconds(1.5);
        game.TapObject("normalEnv/gunshopDoor/door");
        game.Seconds(1);
        // The tap only opens the question; the journey starts when the yes button is pressed.
        Assert.Equal("travel", level.popup);
        game.Press("btnTravelYes");
        game.Until(() => game.Scene.Name == "06_gunshop", 10);
        // The singleton is read again after the change of scene, and its spawn number must be the
        // one the door carried.
        Assert.Equal(0, gameManager.instance.spawnPointN);
    }

    /// <summary>
    /// Index 1 has no case because its object is item1 itself and not a pickup child, as the last
    /// assertion checks. Each case reads the set-up of one pickup: its place in itemObj, its
    /// number, its earliest phase and its event.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "item0/pickup")]
    [InlineData(2, 2, "item2/pickup")]
    [InlineData(3, 2, "item3/pickup")]
    [InlineData(4, 8, "item4/pickup")]
    public void Items_can_be_taken_from_their_phase_and_Zira_tells_the_level_she_was_found(int index, int phase, string path)
    {
        using var game = Boot();
        var level = gameManager.instance.canvasScript;
        var item = game.Find<pickup>("items/" + path);
        Assert.Same(item.Node, level.itemObj[index]);
        Assert.Equal((index, phase), (item.itemN, item.minSewerPhase));
        // Item 4 alone names an event; the others must leave it empty.
        Assert.Equal(index == 4 ? "foundZira" : "", item.eventName);
        Assert.True(item.Node.ActiveSelf, "not yet found, so the level shows it");
        Assert.Equal("item1", level.itemObj[1].Name);
    }

    [Fact]
    public void Zira_lies_five_units_below_the_shrine_until_the_story_raises_her_onto_the_altar()
    {
        using var game = Boot();
        var zira = gameManager.instance.canvasScript.itemObj[4];
        var nav = game.Runtime.Navigation;
        // Raised, she lies between 1 and 1.5, so five units lower is between -4 and -3.5, which is
        // below this limit.
        Assert.True(zira.Position.Y < -3f);
        gameManager.instance.sewerPhaseN = 8;
        // Asserted with no frame in between, so updatePhase must move her at once and not over
        // time.
        gameManager.instance.canvasScript.updatePhase();
        Assert.InRange(zira.Position.Y, 1f, 1.5f);
        Assert.True(nav.SamplePosition(zira.Position with { Y = 0.4f }, 1.5f, out _), "the altar can be walked up to");
    }

    [Theory]
    [InlineData("scale 2\nplan\n 11\n 11\nend\nmarks\n P0 P2\nend", "P1 is missing")]
    [InlineData("scale 2\nplan\n 11\n 11\nend\nmarks\n P\nend", "the letter P has no number")]
    [InlineData("scale 2\nplan\n 11\n 11\nend\nmarkers\nP0 dx\nend", "line 7: the marker P0 is not on the map")]
    [InlineData("scale 2\nplan\n 11\n 11\nend\nmarks\n P0\nend\nmarkers\nP0 dx far\nend", "line 10: 'dx' takes a number, not 'far'")]
    [InlineData("scale 2\nplan\n 11\n 11\nend\nmarks\n P0\nend\nmarkers\nP0 yaw\nend", "line 10: 'yaw' needs a value")]
    [InlineData("scale 2\nplan\n 11\n 11\nend\nchambers\n1 round height\nend", "line 7: 'height' needs a value")]
    [InlineData("scale 2\nplan\n 11\n 11\nend\nchambers\nfour square\nend", "line 7: a chamber line starts with its area number")]
    [InlineData("scale 2\nplan\n 11\n 11\n", "a grid is not closed by 'end'")]
    [InlineData("scale 2\nlevel\n", "line 2: unknown section 'level'")]
    public void A_map_with_a_fault_says_where_and_what(string text, string message)
    {
        // Parsing and asking for the P marks are in one call because a gap in the numbering, such
        // as P0 and P2 without P1, may come to light in either step.
        var error = Assert.Throws<LevelMapException>(() =>
        {
            var map = LevelMap.Parse(text);
            map.All('P');
        });
        Assert.Contains(message, error.Message);
    }
}
