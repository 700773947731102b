/*
 * Checks how scenes are loaded, reloaded and kept by booting small registries through TestDriver
 * and stepping frames by hand. Recorder behaviours write their lifecycle calls into a shared
 * Journal, and the tests compare it, or the scene and object state, with what a load should leave
 * behind. A requested load takes effect at the end of a frame, so a test asks first, runs a frame,
 * then looks. Loader asks from inside an Update, while Singleton uses a slot kept outside the
 * scene to recognise a duplicate after a reload.
 */
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

/// <summary>Asks for a load (or a reload) in its Update of frame <see cref="atFrame"/>.</summary>
public sealed class Loader : Recorder
{
    public string load = "";
    public int atFrame = 1;
    /// <summary>
    /// Stays null until the asking frame has run, then holds the active scene's name as read
    /// straight after the request.
    /// </summary>
    public string? activeRightAfterAsking;

    protected override void Update()
    {
        base.Update();
        // An exact match, so the request is made in one frame and not again in those that follow.
        if (Time.FrameCount != atFrame)
        {
            return;
        }

        if (load.Length == 0)
        {
            Scenes.Reload();
        }
        else
        {
            Scenes.Load(load);
        }

        activeRightAfterAsking = Scenes.Active.Name;
    }
}

/// <summary>Where the one true instance of a singleton is kept (a static field in the game).</summary>
public sealed class SingletonSlot
{
    public Singleton? instance;
}

/// <summary>The game manager pattern: the first instance lives across loads, later ones remove themselves in Awake.</summary>
public sealed class Singleton : Recorder
{
    /// <summary>
    /// Must be set before Awake runs, which dereferences it without a check; the builder does so in
    /// the object initialiser, ahead of Add.
    /// </summary>
    public SingletonSlot? slot;

    protected override void Awake()
    {
        base.Awake();
        if (slot!.instance == null)
        {
            slot.instance = this;
            Scenes.KeepAcrossLoads(Node);
        }
        else if (slot.instance != this)
        {
            // Destroying the node within Awake means the duplicate gets no OnEnable or Start: its
            // journal reads Awake, OnDestroy.
            Node.Destroy();
        }
    }
}

public sealed class SceneLoadingTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no entries carry over.
    /// </summary>
    private readonly Journal _journal = new();

    /// <summary>
    /// Boots into the caller's room, with a hall holding one recorder as the place to go. With
    /// strict on, an unknown scene name throws; with it off, it is logged.
    /// </summary>
    private TestDriver BootRoomAndHall(Action<Scene> room, bool strict = true) =>
        TestDriver.Boot(
            new SceneRegistry()
                .Add("room", room)
                .Add("hall", scene => scene.Recorded("hallway", _journal)),
            "room",
            seed: 7,
            strict: strict);

    [Fact]
    public void EachLoadLogsTheSceneAndHowLongItsBuildAndWakeTook()
    {
        const int buildMs = 40;
        using var game = TestDriver.Boot(
            new SceneRegistry()
                .Add("room", _ => { })
                .Add("hall", scene =>
                {
                    // The delay gives the logged time a known lower bound, which shows that the
                    // build is part of the measurement.
                    Thread.Sleep(buildMs);
                    scene.Recorded("hallway", _journal);
                }),
            "room");
        game.Runtime.Scenes.Load("hall");
        game.Frame();
        game.Runtime.Scenes.Reload();
        game.Frame();

        var loads = game.LogLines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^scene (\w+) loaded in (\d+) ms$")).Where(m => m.Success).ToList();
        Assert.Equal(["room", "hall", "hall"], loads.Select(m => m.Groups[1].Value));
        // The first load is the empty room from boot, which may take 0 ms, so the bound is checked
        // on the two hall builds.
        Assert.All(loads.Skip(1), m => Assert.True(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= buildMs, m.Value));
    }

    [Fact]
    public void ALoadHappensAtTheEndOfTheFrameAfterTheOldSceneHasFinishedIt()
    {
        using var game = BootRoomAndHall(scene =>
        {
            scene.Create("loader").Add(new Loader { label = "loader", journal = _journal, load = "hall", atFrame = 2 });
            scene.Recorded("lamp", _journal);
        });
        game.Frame();

        _journal.Clear();
        game.Frame();
        // Both update passes finish for the whole room first, then its objects are torn down one
        // at a time, and the hall wakes in the same frame. Its Start waits for the next one.
        Assert.Equal(
            ["loader.Update", "lamp.Update", "loader.LateUpdate", "lamp.LateUpdate",
             "loader.OnDisable", "loader.OnDestroy", "lamp.OnDisable", "lamp.OnDestroy",
             "hallway.Awake", "hallway.OnEnable"],
            _journal.entries);
        Assert.Equal("hall", game.Scene.Name);
        Assert.False(game.Exists("lamp"));
        Assert.True(game.Exists("hallway"));

        _journal.Clear();
        game.Frame();
        Assert.Equal(["hallway.Start", "hallway.Update", "hallway.LateUpdate"], _journal.entries);
    }

    [Fact]
    public void TheSceneStaysActiveForTheRestOfTheFrameThatAsksForALoad()
    {
        using var game = BootRoomAndHall(scene => scene.Create("loader").Add(new Loader { load = "hall", atFrame = 1 }));
        // Taken before the frame, because the load removes the loader from the active scene; the
        // held reference still lets its fields be read.
        var loader = game.Find<Loader>("loader");
        game.Frame();

        Assert.Equal("room", loader.activeRightAfterAsking);
        Assert.True(loader.IsDestroyed);
    }

    [Fact]
    public void ReloadBuildsTheActiveSceneAfreshWithFreshState()
    {
        using var game = BootRoomAndHall(scene => scene.Create("loader").Add(new Loader { label = "loader", journal = _journal, atFrame = 3 }));
        var first = game.Find<Loader>("loader");
        int loads = game.Runtime.Scenes.LoadCount;
        game.Frames(3);

        var second = game.Find<Loader>("loader");
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // The rebuild comes at the end of frame 3, after the Update pass, so the new loader has
        // had no Update yet.
        Assert.Equal(0, second.updates);
        Assert.Equal("room", game.Scene.Name);
        Assert.Equal(loads + 1, game.Runtime.Scenes.LoadCount);
        Assert.Equal(2, _journal.entries.Count(e => e == "loader.Awake"));
    }

    [Fact]
    public void AnObjectKeptAcrossLoadsSurvivesWithItsStateAndItsChildren()
    {
        using var game = BootRoomAndHall(scene =>
        {
            var keeper = scene.Recorded("keeper", _journal).Node;
            scene.Recorded("lantern", _journal, keeper);
        });
        var keeper = game.Find<Recorder>("keeper");
        // The child is passed, yet its parent is expected to survive too: keeping a node keeps the
        // tree it belongs to.
        game.Runtime.Scenes.KeepAcrossLoads(game.Object("keeper/lantern"));
        game.Frames(5);

        game.Runtime.Scenes.Load("hall");
        game.Frames(5);

        Assert.Equal("hall", game.Scene.Name);
        Assert.Same(keeper, game.Find<Recorder>("keeper"));
        // 5 frames before the load and 5 after: the frame that performs the load neither skips nor
        // repeats an update.
        Assert.Equal(10, keeper.updates);
        Assert.True(game.Exists("keeper/lantern"));
        Assert.Same(game.Runtime.Scenes.Lasting, keeper.Node.Scene);
        Assert.Equal(["Awake", "OnEnable", "Start"], _journal.Events().Where(e => e.StartsWith("keeper.", StringComparison.Ordinal)).Select(e => e[7..]));
        Assert.DoesNotContain("lantern.OnDisable", _journal.entries);
    }

    [Fact]
    public void ASingletonBroughtAgainByAReloadRemovesItsDuplicateAndKeepsTheFirst()
    {
        var slot = new SingletonSlot();
        int built = 0;
        using var game = BootRoomAndHall(scene =>
        {
            // The build count goes into the label, so the journal tells gameManager1 from the
            // reload's gameManager2 although their nodes share a name.
            scene.Create("gameManager").Add(new Singleton { label = $"gameManager{++built}", journal = _journal, slot = slot });
            scene.Recorded("lamp", _journal);
        });
        game.Frames(2);

        game.Runtime.Scenes.Reload();
        game.Frames(3);

        Assert.Equal(["Awake", "OnEnable", "Start"], _journal.Events().Where(e => e.StartsWith("gameManager1.", StringComparison.Ordinal)).Select(e => e[13..]));
        Assert.Equal(5, slot.instance!.updates);
        Assert.Equal(["Awake", "OnDestroy"], _journal.Of("gameManager2"));
        Assert.Same(slot.instance, game.Find<Singleton>("gameManager"));
        // Both scenes are searched, as the kept manager lives in Lasting while a leftover
        // duplicate would sit in the active scene.
        var named = new List<SceneObject>();
        game.Scene.FindAll("gameManager", named);
        game.Runtime.Scenes.Lasting.FindAll("gameManager", named);
        Assert.Single(named);
        Assert.Equal(2, _journal.entries.Count(e => e == "lamp.Awake"));
    }

    [Fact]
    public void LoadingAnUnknownSceneIsAContentErrorThatNamesTheKnownScenes()
    {
        using var game = BootRoomAndHall(scene => scene.Create("floor"));

        // In strict mode the request itself throws, with no frame needed.
        var e = Assert.Throws<ContentException>(() => game.Runtime.Scenes.Load("cellar"));
        Assert.Contains("'cellar'", e.Message);
        Assert.Contains("room, hall", e.Message);
    }

    [Fact]
    public void LoadingAnUnknownSceneInPlayIsLoggedOnceAndTheSceneStays()
    {
        using var game = BootRoomAndHall(scene => scene.Create("floor"), strict: false);
        game.Runtime.Scenes.Load("cellar");
        game.Frame();
        game.Runtime.Scenes.Load("cellar");
        game.Frame();

        Assert.Equal("room", game.Scene.Name);
        Assert.True(game.Exists("floor"));
        Assert.Single(game.LogLines, l => l.Contains("'cellar'", StringComparison.Ordinal) && l.Contains("room, hall", StringComparison.Ordinal));
    }

    [Fact]
    public void BootingAnUnknownSceneNamesTheKnownScenes()
    {
        var e = Assert.Throws<UnknownSceneException>(() => TestDriver.Boot(new SceneRegistry().Add("room", _ => { }).Add("hall", _ => { }), "cellar"));
        Assert.Equal(["room", "hall"], e.KnownScenes);
        Assert.Contains("room, hall", e.Message);
    }

    [Fact]
    public void A_scene_s_ahead_work_runs_off_the_game_thread_when_started_and_only_for_that_scene()
    {
        using var done = new ManualResetEventSlim();
        int gameThread = Environment.CurrentManagedThreadId;
        // Starts as the game thread's id, so the NotEqual check also fails if the work records
        // nothing.
        int workThread = gameThread;
        var scenes = new SceneRegistry().Add("room", _ => { }).Add("hall", _ => { })
            .Ahead("room", () =>
            {
                workThread = Environment.CurrentManagedThreadId;
                done.Set();
            });

        scenes.StartAhead("hall");
        // No signal within 100 ms shows that neither registering the work nor starting another
        // scene runs it.
        Assert.False(done.Wait(100));
        scenes.StartAhead("room");
        // The event is set after workThread is written, so the value is ready once the wait
        // succeeds. The 10 seconds are a limit, not a delay.
        Assert.True(done.Wait(10_000));
        Assert.NotEqual(gameThread, workThread);
        Assert.Throws<ArgumentException>(() => scenes.Ahead("cellar", () => { }));
    }
}
