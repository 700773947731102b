/*
 * Pins the order in which the engine calls a behaviour's lifecycle methods: on scene load,
 * activation, reparenting, destruction, faults, late adds and instantiation. The Recorder
 * subclasses act from inside their own Update or Awake, so the tests can see what happens when the
 * scene changes in the middle of a step. A test boots a scene through Rooms.Boot, moves it on with
 * Frame or Frames, and compares the shared journal, whose entries read "label.Call", with the
 * expected list. Where a test clears the journal between phases, the next list covers only what
 * happened since.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

/// <summary>Destroys the object named <see cref="victim"/> (or one of its own components) in its Update of frame <see cref="atFrame"/>.</summary>
public sealed class Destroyer : Recorder
{
    public string victim = "";
    public int atFrame = 1;
    public bool componentOnly;
    /// <summary>
    /// Null until the chosen frame has run. Assert.False on a null bool? fails, so a test that
    /// reads this also proves that the Destroy branch was reached.
    /// </summary>
    public bool? foundAfterDestroy;
    public bool? tornDownAtOnce;

    protected override void Update()
    {
        base.Update();
        // Equality, not "at or after": once the victim is gone, Find in a later frame would give
        // null and the call on it would throw.
        if (Time.FrameCount != atFrame)
        {
            return;
        }

        var target = Node.Scene.Find(victim)!;
        if (componentOnly)
        {
            target.Get<Recorder>()!.Destroy();
            tornDownAtOnce = target.Get<Recorder>()!.IsDestroyed;
        }
        else
        {
            target.Destroy();
            // Read straight after the request, this tells "asked to go" from "torn down"; the test
            // expects false here, since teardown waits for the end of the frame.
            tornDownAtOnce = target.IsDestroyed;
        }

        // The lookup by name already misses the victim in this same Update, although it is not yet
        // torn down.
        foundAfterDestroy = Node.Scene.Find(victim) != null;
    }
}

/// <summary>Throws in every Update.</summary>
public sealed class Faulty : Recorder
{
    protected override void Update()
    {
        // Records the Update before the throw, so the journal still shows that the step was
        // reached.
        base.Update();
        throw new InvalidOperationException("the lantern is broken");
    }
}

/// <summary>Adds a recorder to its own object in its Update of frame <see cref="atFrame"/>.</summary>
public sealed class Spawner : Recorder
{
    public int atFrame = 1;

    protected override void Update()
    {
        base.Update();
        if (Time.FrameCount == atFrame)
        {
            // The fields go in the initializer because Add wakes the recorder before it returns
            // during play; a speed set afterwards would come too late for its Awake to see 4.
            Node.Add(new Recorder { label = "spawned", journal = journal, speed = 4 });
        }
    }
}

/// <summary>Builds a copy of <see cref="template"/> in its Awake and notes whether the copy was awake when Instantiate returned.</summary>
public sealed class AwakeInstantiator : Recorder
{
    public Prefab? template;
    public bool? copyAwakeOnReturn;

    protected override void Awake()
    {
        base.Awake();
        var copy = Node.Scene.Instantiate(template!, new Vector3(1, 2, 3), Quaternion.Identity);
        // Tells whether Awake has run by the speed it noted, which works only while
        // speedSeenInAwake is negative before Awake.
        copyAwakeOnReturn = copy.Get<Recorder>()!.speedSeenInAwake >= 0;
        // Closes the bracket opened by the Awake entry: whatever the copy logs between the two
        // happened inside Instantiate.
        Note("AwakeDone");
    }
}

public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, each row of a theory included,
    /// so a case starts with an empty journal.
    /// </summary>
    private readonly Journal _journal = new();

    [Fact]
    public void SceneObjectsWakeInCreationOrderWithTheirFieldsSetThenStartBeforeTheFirstUpdate()
    {
        using var game = Rooms.Boot(scene =>
        {
            var a = scene.Create("a");
            a.Add(new Recorder { label = "a1", journal = _journal, speed = 3 });
            a.Add(new Recorder { label = "a2", journal = _journal });
            var b = scene.Create("b", a);
            var b1 = b.Add(new Recorder { label = "b1", journal = _journal });
            b1.speed = 5; // set after Add, as a scene sets fields one by one
        });

        // Awake and OnEnable come as a pair for each behaviour before the next one wakes; it is
        // not one pass of Awake followed by one of OnEnable.
        Assert.Equal(["a1.Awake", "a1.OnEnable", "a2.Awake", "a2.OnEnable", "b1.Awake", "b1.OnEnable"], _journal.entries);
        Assert.Equal(3, game.Find<Recorder>("a").speedSeenInAwake);
        // Gives 5 only if waking waits until the scene builder has returned, because the builder
        // sets this speed after Add.
        Assert.Equal(5, game.Find<Recorder>("a/b").speedSeenInAwake);

        _journal.Clear();
        game.Frame();
        // The frame runs in phases across the whole scene: the pending Starts, then the Updates,
        // then the LateUpdates, each in waking order.
        Assert.Equal(
            ["a1.Start", "a2.Start", "b1.Start", "a1.Update", "a2.Update", "b1.Update", "a1.LateUpdate", "a2.LateUpdate", "b1.LateUpdate"],
            _journal.entries);

        _journal.Clear();
        game.Frame();
        Assert.Equal(["a1.Update", "a2.Update", "b1.Update", "a1.LateUpdate", "a2.LateUpdate", "b1.LateUpdate"], _journal.entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABehaviourOnAnInactiveObjectSleepsUntilTheObjectIsActivated(bool parentInactive)
    {
        using var game = Rooms.Boot(scene =>
        {
            var holder = scene.Create("holder");
            var sleeper = scene.Create("sleeper", holder);
            sleeper.Add(new Recorder { label = "sleeper", journal = _journal, speed = 2 });
            (parentInactive ? holder : sleeper).SetActive(false);
        });
        // The object that was switched off: the parent in one row, the sleeper itself in the
        // other. The expected calls are the same for both.
        var switched = game.Object(parentInactive ? "holder" : "holder/sleeper");

        game.Frames(3);
        Assert.Empty(_journal.entries);

        switched.SetActive(true);
        // No frame lies between SetActive and this check, so waking happens inside SetActive,
        // while Start waits for the next frame.
        Assert.Equal(["sleeper.Awake", "sleeper.OnEnable"], _journal.entries);
        Assert.Equal(2, game.Find<Recorder>("holder/sleeper").speedSeenInAwake);

        _journal.Clear();
        game.Frame();
        Assert.Equal(["sleeper.Start", "sleeper.Update", "sleeper.LateUpdate"], _journal.entries);
    }

    [Fact]
    public void DeactivatingAParentDisablesItsChildrenAndReactivationOnlyEnablesThemAgain()
    {
        using var game = Rooms.Boot(scene =>
        {
            var parent = scene.Recorded("parent", _journal).Node;
            scene.Recorded("child", _journal, parent);
        });
        game.Frame();
        var parent = game.Object("parent");

        _journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["parent.OnDisable", "child.OnDisable"], _journal.entries);
        Assert.False(game.Object("parent/child").ActiveInHierarchy);
        // ActiveSelf is the child's own switch and stays on; ActiveInHierarchy also takes in the
        // parent, which is off.
        Assert.True(game.Object("parent/child").ActiveSelf);

        game.Frames(2);
        // Still the two OnDisable entries: the two frames added no Update or LateUpdate.
        Assert.Equal(2, _journal.entries.Count);

        _journal.Clear();
        parent.SetActive(true);
        game.Frame();
        // Neither Awake nor Start is in the list, since both ran before the parent was switched
        // off.
        Assert.Equal(["parent.OnEnable", "child.OnEnable", "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate"], _journal.entries);
    }

    [Fact]
    public void AChildSwitchedOffItselfStaysOffWhenItsParentComesBack()
    {
        using var game = Rooms.Boot(scene =>
        {
            var parent = scene.Recorded("parent", _journal).Node;
            scene.Recorded("child", _journal, parent).Node.SetActive(false);
        });
        game.Frame();
        game.Object("parent").SetActive(false);
        game.Object("parent").SetActive(true);
        game.Frame();

        // The journal is not cleared in this test, so the child must have no entry from boot
        // onward, not even an Awake.
        Assert.Empty(_journal.Of("child"));
    }

    [Fact]
    public void MovingAnObjectUnderAnInactiveParentDisablesItAndMovingItOutEnablesIt()
    {
        using var game = Rooms.Boot(scene =>
        {
            scene.Create("drawer").SetActive(false);
            scene.Recorded("key", _journal);
        });
        game.Frame();
        var key = game.Object("key");

        _journal.Clear();
        key.SetParent(game.Object("drawer"));
        game.Frame();
        // A frame has run since the move, so a single entry shows both that the key was disabled
        // and that it took no step.
        Assert.Equal(["key.OnDisable"], _journal.entries);

        _journal.Clear();
        // A null parent puts the key back at the top of the scene, out of the inactive drawer.
        key.SetParent(null);
        game.Frame();
        Assert.Equal(["key.OnEnable", "key.Update", "key.LateUpdate"], _journal.entries);
    }

    [Fact]
    public void TogglingEnabledCallsOnDisableAndOnEnableAndStopsTheSteps()
    {
        using var game = Rooms.Boot(scene => scene.Recorded("a", _journal));
        game.Frame();
        var a = game.Find<Recorder>("a");

        _journal.Clear();
        a.Enabled = false;
        // Writing the value it already has must not call OnDisable a second time.
        a.Enabled = false;
        game.Frames(2);
        Assert.Equal(["a.OnDisable"], _journal.entries);

        _journal.Clear();
        a.Enabled = true;
        game.Frame();
        Assert.Equal(["a.OnEnable", "a.Update", "a.LateUpdate"], _journal.entries);
    }

    [Fact]
    public void ABehaviourDisabledByItsSceneWakesButStartsOnlyOnceEnabled()
    {
        using var game = Rooms.Boot(scene => scene.Create("a").Add(new Recorder { label = "a", journal = _journal, Enabled = false }));
        game.Frames(2);
        // Awake depends on the object being active, not on Enabled, so it has run; OnEnable and
        // Start are still held back after two frames.
        Assert.Equal(["a.Awake"], _journal.entries);

        game.Find<Recorder>("a").Enabled = true;
        game.Frame();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], _journal.entries);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameForTheObjectAndItsChildren()
    {
        using var game = Rooms.Boot(scene =>
        {
            // Frame 2 lets the victim wake, start and update once first. The killer is created
            // first, so its Update comes before the victim's in the frame of the kill.
            scene.Create("killer").Add(new Destroyer { label = "killer", journal = _journal, victim = "victim", atFrame = 2 });
            var victim = scene.Recorded("victim", _journal).Node;
            scene.Recorded("child", _journal, victim);
        });
        game.Frame();

        _journal.Clear();
        game.Frame();
        var killer = game.Find<Destroyer>("killer");
        Assert.False(killer.foundAfterDestroy);
        Assert.False(killer.tornDownAtOnce);
        // The victim and its child take no Update or LateUpdate once asked to go, and go after the last LateUpdate.
        Assert.Equal(
            ["killer.Update", "killer.LateUpdate", "victim.OnDisable", "child.OnDisable", "victim.OnDestroy", "child.OnDestroy"],
            _journal.entries);
        Assert.False(game.Exists("victim"));
        Assert.False(game.Exists("victim/child"));

        _journal.Clear();
        game.Frame();
        Assert.Equal(["killer.Update", "killer.LateUpdate"], _journal.entries);
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheRestOfTheObject()
    {
        using var game = Rooms.Boot(scene =>
        {
            scene.Create("killer").Add(new Destroyer { label = "killer", journal = _journal, victim = "victim", atFrame = 2, componentOnly = true });
            var victim = scene.Create("victim");
            victim.Add(new Recorder { label = "first", journal = _journal });
            victim.Add(new Recorder { label = "second", journal = _journal });
        });
        game.Frames(3);

        // Get picks "first" because it was added first. It takes one full frame, is destroyed in
        // frame 2 before its own Update, and so shows just one Update before OnDisable and
        // OnDestroy.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy"], _journal.Of("first"));
        // With "first" gone, the lookup now gives "second", which updated in all three frames.
        Assert.Equal(3, game.Find<Recorder>("victim").updates);
        Assert.Equal("second", game.Find<Recorder>("victim").label);
    }

    [Fact]
    public void AnObjectThatNeverWokeIsDestroyedWithoutCalls()
    {
        using var game = Rooms.Boot(scene => scene.Recorded("sleeper", _journal).Node.SetActive(false));
        game.Object("sleeper").Destroy();
        // Destruction is carried out at the end of a frame, so one has to run before the object
        // can be gone.
        game.Frame();

        Assert.Empty(_journal.entries);
        Assert.False(game.Exists("sleeper"));
    }

    [Fact]
    public void AFaultInABehaviourThrowsInTests()
    {
        using var game = Rooms.Boot(scene => scene.Create("lantern").Add(new Faulty { label = "lantern", journal = _journal }));
        // Assert.Throws wants this exact type, so the fault must come out of Frame as it was
        // thrown, not wrapped in another exception.
        var e = Assert.Throws<InvalidOperationException>(game.Frame);
        Assert.Equal("the lantern is broken", e.Message);
    }

    [Fact]
    public void AFaultInABehaviourIsLoggedOnceInPlayAndTheFrameGoesOn()
    {
        using var game = Rooms.Boot(
            scene =>
            {
                // Created before the player, so in each frame the fault comes first and the
                // player's updates show that the loop went on past it.
                scene.Create("lantern").Add(new Faulty { label = "lantern", journal = _journal });
                scene.Recorded("player", _journal);
            },
            strict: false);
        game.Frames(5);

        Assert.Single(game.LogLines, l => l.Contains("the lantern is broken", StringComparison.Ordinal));
        Assert.Equal(5, game.Find<Recorder>("player").updates);
        // The faulty behaviour is not switched off: five frames give five LateUpdates, although
        // its Update threw in each.
        Assert.Equal(5, _journal.Of("lantern").Count(s => s == "LateUpdate"));
    }

    [Fact]
    public void AComponentAddedDuringPlayWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        using var game = Rooms.Boot(scene => scene.Create("host").Add(new Spawner { label = "host", journal = _journal, atFrame = 2 }));
        game.Frame();

        _journal.Clear();
        game.Frame();
        // The new component wakes in the middle of the host's Update but gets no LateUpdate in
        // this frame, because it has not started yet.
        Assert.Equal(["host.Update", "spawned.Awake", "spawned.OnEnable", "host.LateUpdate"], _journal.entries);

        _journal.Clear();
        game.Frame();
        Assert.Equal(["spawned.Start", "host.Update", "spawned.Update", "host.LateUpdate", "spawned.LateUpdate"], _journal.entries);
        // Picked by label because the host's own Spawner is a Recorder too.
        Assert.Equal(4, game.Object("host").Components.OfType<Recorder>().Single(r => r.label == "spawned").speedSeenInAwake);
    }

    [Fact]
    public void AComponentAddedFromOutsideAFrameWakesInsideAdd()
    {
        using var game = Rooms.Boot(scene => scene.Create("host"));
        // Once the scene is built there is no deferral as in the builder: the recorder is awake
        // when Add returns, so its speed must be set beforehand.
        var added = game.Object("host").Add(new Recorder { label = "late", journal = _journal, speed = 6 });

        Assert.Equal(["late.Awake", "late.OnEnable"], _journal.entries);
        Assert.Equal(6, added.speedSeenInAwake);
    }

    [Fact]
    public void AnInstantiatedTemplateWakesAfterItHasSetEveryFieldAtItsPlace()
    {
        var template = new Prefab("ghost", node =>
        {
            var body = node.Add(new Recorder { label = "ghost", journal = _journal });
            body.speed = 5;
            var eye = node.Scene.Create("eye", node);
            eye.LocalPosition = new Vector3(0, 1, 0);
            eye.Add(new Recorder { label = "eye", journal = _journal });
        });
        using var game = Rooms.Boot(scene => scene.Create("floor"));

        var ghost = game.Scene.Instantiate(template, new Vector3(4, 0, -2), Quaternion.Identity);

        Assert.Equal(["ghost.Awake", "ghost.OnEnable", "eye.Awake", "eye.OnEnable"], _journal.entries);
        Assert.Equal(5, ghost.Get<Recorder>()!.speedSeenInAwake);
        Assert.Equal(new Vector3(4, 0, -2), ghost.Get<Recorder>()!.positionSeenInAwake);
        // The child's offset (0, 1, 0) on the ghost's place (4, 0, -2) gives (4, 1, -2), so the
        // copy was placed before anything in it woke.
        Assert.Equal(new Vector3(4, 1, -2), ghost.Find("eye")!.Get<Recorder>()!.positionSeenInAwake);
    }

    [Fact]
    public void AnObjectInstantiatedInAwakeDuringALoadWakesInsideInstantiateAndTheSceneKeepsItsOrder()
    {
        var template = new Prefab("ghost", node => node.Add(new Recorder { label = "ghost", journal = _journal }));
        using var game = Rooms.Boot(scene =>
        {
            scene.Create("spawner").Add(new AwakeInstantiator { label = "spawner", journal = _journal, template = template });
            scene.Recorded("other", _journal);
        });

        Assert.True(game.Find<AwakeInstantiator>("spawner").copyAwakeOnReturn);
        // The copy wakes completely inside the spawner's Awake, while "other", which belongs to
        // the scene being loaded, keeps its later turn.
        Assert.Equal(
            ["spawner.Awake", "ghost.Awake", "ghost.OnEnable", "spawner.AwakeDone", "spawner.OnEnable", "other.Awake", "other.OnEnable"],
            _journal.entries);

        _journal.Clear();
        game.Frame();
        // The Starts follow the order of the OnEnable entries above: the ghost was enabled while
        // the spawner was still in its Awake, so it starts first.
        Assert.Equal(["ghost.Start", "spawner.Start", "other.Start"], _journal.Events());
    }
}
