/*
 * Checks calls that a behaviour schedules by name: when they come due, in what order they run, and
 * what cancels or drops them. Bell supplies the operations, which write their name and frame
 * number into a journal, and BootBell starts a game holding one. Time advances by a sixtieth of a
 * second per frame at normal time scale, so a delay of 0.5 is due in frame 30. A separate class
 * measures that repeated scheduling allocates no memory.
 */
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

/// <summary>A behaviour with operations that note the frame they ran in.</summary>
public sealed class Bell : Behaviour
{
    public Journal? journal;
    public string victim = "";
    /// <summary>
    /// The default of −1 matches no frame the tests step through, so a Bell destroys nothing unless
    /// told to.
    /// </summary>
    public int destroyAtFrame = -1;
    public bool destroyComponent;

    /// <summary>
    /// Found by the text passed to Invoke, as are the three below, so renaming one breaks the tests
    /// when they run and not when they compile.
    /// </summary>
    private void ring() => journal?.Add($"ring@{Time.FrameCount}");

    private void knock() => journal?.Add($"knock@{Time.FrameCount}");

    private void tick() => journal?.Add($"tick@{Time.FrameCount}");

    private void crack() => throw new InvalidOperationException("the bell cracked");

    protected override void Update()
    {
        if (Time.FrameCount != destroyAtFrame)
        {
            return;
        }

        // The named object must still exist in this frame, otherwise the next step fails on null.
        var target = Node.Scene.Find(victim)!;
        if (destroyComponent)
        {
            // Removes the behaviour alone and leaves its object in the scene, the second way a
            // pending call can lose its target.
            target.Get<Bell>()!.Destroy();
        }
        else
        {
            target.Destroy();
        }
    }
}

public sealed class DelayedCallTests
{
    private readonly Journal _journal = new();

    /// <summary>
    /// The hall has no bell, so loading it shows what becomes of calls whose scene goes away. In
    /// strict mode faults are thrown to the test; otherwise they are logged and the game goes on.
    /// </summary>
    private TestDriver BootBell(bool strict = true) =>
        TestDriver.Boot(
            new SceneRegistry()
                .Add("room", scene => scene.Create("bell").Add(new Bell { journal = _journal }))
                .Add("hall", scene => scene.Create("floor")),
            "room",
            seed: 7,
            strict: strict);

    /// <summary>
    /// A delay of 0 runs in the next frame, not inside Invoke. The longest row adds up 606 time
    /// steps and must still hit its exact frame in spite of rounding.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(2.5f, 150)]
    [InlineData(10.1f, 606)]
    public void ACallRunsInTheFrameItsScaledTimeComesDue(float seconds, int frame)
    {
        using var game = BootBell();
        game.Find<Bell>("bell").Invoke("ring", seconds);

        game.Frames(frame - 1);
        Assert.Empty(_journal.entries);
        // One frame reaches the due time and one goes past it, so a call that came late or ran
        // twice would show.
        game.Frames(2);
        Assert.Equal([$"ring@{frame}"], _journal.entries);
    }

    /// <summary>
    /// The delay counts scaled time: at scale 0.5 each frame adds half a step, so one second takes
    /// 120 frames.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 120)]
    [InlineData(2f, 30)]
    [InlineData(0.25f, 240)]
    public void TheTimeScaleStretchesTheWait(float timeScale, int frame)
    {
        using var game = BootBell();
        game.Runtime.Time.TimeScale = timeScale;
        game.Find<Bell>("bell").Invoke("ring", 1f);

        game.Frames(frame);
        Assert.Equal([$"ring@{frame}"], _journal.entries);
    }

    [Fact]
    public void ATimeScaleOfZeroHoldsTheCallUntilTimeRunsAgain()
    {
        using var game = BootBell();
        game.Find<Bell>("bell").Invoke("ring", 0.5f);
        game.Frames(15);

        game.Runtime.Time.TimeScale = 0f;
        game.Frames(600);
        Assert.Empty(_journal.entries);
        Assert.True(game.Find<Bell>("bell").IsInvoking("ring"));

        game.Runtime.Time.TimeScale = 1f;
        game.Frames(15);
        // Frames are counted while time stands still: 15 before the stop, 600 held and the
        // remaining 15 make 630.
        Assert.Equal(["ring@630"], _journal.entries);
    }

    /// <summary>
    /// Scheduling a name again adds a second call and does not replace the first.
    /// </summary>
    [Fact]
    public void CallsDueInOneFrameRunInTheOrderTheyWereScheduledAndRepeatedNamesAllRun()
    {
        using var game = BootBell();
        var bell = game.Find<Bell>("bell");
        bell.Invoke("knock", 0.5f);
        bell.Invoke("ring", 0.5f);
        bell.Invoke("knock", 0.5f);
        bell.Invoke("tick", 0.5f);

        game.Frames(30);
        Assert.Equal(["knock@30", "ring@30", "knock@30", "tick@30"], _journal.entries);
    }

    [Fact]
    public void ACallRunsWhileItsBehaviourIsDisabled()
    {
        using var game = BootBell();
        var bell = game.Find<Bell>("bell");
        bell.Invoke("ring", 0.5f);
        bell.Enabled = false;

        game.Frames(30);
        Assert.Equal(["ring@30"], _journal.entries);
    }

    [Fact]
    public void CancelInvokeByNameDropsOnlyThatOperation()
    {
        using var game = BootBell();
        var bell = game.Find<Bell>("bell");
        bell.Invoke("ring", 0.5f);
        bell.Invoke("ring", 0.6f);
        bell.Invoke("knock", 0.5f);

        bell.CancelInvoke("ring");
        Assert.False(bell.IsInvoking("ring"));
        Assert.True(bell.IsInvoking("knock"));
        game.Frames(60);
        Assert.Equal(["knock@30"], _journal.entries);

        bell.Invoke("ring", 0.5f);
        bell.Invoke("knock", 0.5f);
        bell.CancelInvoke();
        game.Frames(60);
        // Still the entry from frame 30: the cancelled calls would have come due in frame 90.
        Assert.Equal(["knock@30"], _journal.entries);
        Assert.Equal(0, game.Runtime.Scheduler.PendingCount);
    }

    [Fact]
    public void InvokeRepeatingRunsFirstAfterTheDelayThenEveryIntervalUntilCancelled()
    {
        using var game = BootBell();
        var bell = game.Find<Bell>("bell");
        bell.InvokeRepeating("tick", 0.5f, 0.25f);

        game.Frames(75);
        // The first run is after 0.5 seconds, frame 30, and then one every 0.25 seconds, which is
        // 15 frames.
        Assert.Equal(["tick@30", "tick@45", "tick@60", "tick@75"], _journal.entries);
        Assert.True(bell.IsInvoking("tick"));

        bell.CancelInvoke("tick");
        game.Frames(60);
        Assert.Equal(4, _journal.entries.Count);
    }

    /// <summary>
    /// The interval is refused when the call is made; the delay of 0 passed with it is allowed.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void InvokeRepeatingNeedsAnIntervalAboveZero(float interval)
    {
        using var game = BootBell();
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Find<Bell>("bell").InvokeRepeating("tick", 0f, interval));
    }

    [Fact]
    public void ACallIsDroppedWithItsObject()
    {
        using var game = BootBell();
        var bell = game.Find<Bell>("bell");
        bell.Invoke("ring", 0.5f);
        bell.InvokeRepeating("tick", 0.1f, 0.1f);
        // Just one frame, so neither call is due yet when the object goes; the first tick would
        // come in frame 6.
        game.Frame();

        bell.Node.Destroy();
        game.Frame();
        // Dropped calls must leave the scheduler's queue as well, not merely be skipped when due.
        Assert.Equal(0, game.Runtime.Scheduler.PendingCount);
        game.Frames(60);
        Assert.Empty(_journal.entries);
    }

    /// <summary>
    /// The killer's Update removes the target in frame 30, the very frame the ring is due, so a
    /// call already due must still be withheld.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACallDueInTheFrameItsBehaviourIsDestroyedDoesNotRun(bool destroyComponent)
    {
        using var game = TestDriver.Boot(
            new SceneRegistry().Add("room", scene =>
            {
                scene.Create("killer").Add(new Bell { journal = _journal, victim = "bell", destroyAtFrame = 30, destroyComponent = destroyComponent });
                scene.Create("bell").Add(new Bell { journal = _journal });
            }),
            "room");
        game.Find<Bell>("bell").Invoke("ring", 0.5f);

        game.Frames(31);
        Assert.Empty(_journal.entries);
    }

    [Fact]
    public void ACallIsDroppedWhenALoadUnloadsItsScene()
    {
        using var game = BootBell();
        game.Find<Bell>("bell").Invoke("ring", 0.5f);
        // The load has taken effect by the end of the next frame, well before the ring is due.
        game.Runtime.Scenes.Load("hall");
        game.Frame();

        Assert.Equal("hall", game.Scene.Name);
        Assert.Equal(0, game.Runtime.Scheduler.PendingCount);
        game.Frames(60);
        Assert.Empty(_journal.entries);
    }

    [Fact]
    public void ACallOfAnObjectKeptAcrossLoadsSurvivesTheLoad()
    {
        using var game = BootBell();
        var bell = game.Find<Bell>("bell");
        // Marked before the load is requested, so the bell and its waiting call move on to the
        // hall. The delay goes on counting across the load.
        game.Runtime.Scenes.KeepAcrossLoads(bell.Node);
        bell.Invoke("ring", 0.5f);
        game.Runtime.Scenes.Load("hall");

        game.Frames(30);
        Assert.Equal("hall", game.Scene.Name);
        Assert.Equal(["ring@30"], _journal.entries);
    }

    [Fact]
    public void AFaultInADelayedCallIsLoggedOnceInPlayAndLaterCallsStillRun()
    {
        using var game = BootBell(strict: false);
        var bell = game.Find<Bell>("bell");
        bell.InvokeRepeating("crack", 0.1f, 0.1f);
        bell.Invoke("ring", 0.5f);
        game.Frames(40);

        // The repeating fault comes due six times in 40 frames, from frame 6 to frame 36, but
        // gives one log line. It also strikes in frame 30 without stopping the ring, and stays
        // scheduled.
        Assert.Single(game.LogLines, l => l.Contains("the bell cracked", StringComparison.Ordinal));
        Assert.Equal(["ring@30"], _journal.entries);
        Assert.True(bell.IsInvoking("crack"));
    }

    [Fact]
    public void AFaultInADelayedCallThrowsInTests()
    {
        using var game = BootBell();
        game.Find<Bell>("bell").Invoke("crack", 0f);
        Assert.Throws<InvalidOperationException>(game.Frame);
    }

    [Fact]
    public void AnUnknownOperationIsAContentErrorInTests()
    {
        using var game = BootBell();
        // The name is checked when the call is scheduled, so the error appears here and not a
        // second later.
        var e = Assert.Throws<ContentException>(() => game.Find<Bell>("bell").Invoke("ringg", 1f));
        Assert.Contains("'ringg'", e.Message);
        Assert.Contains("bell", e.Message);
    }

    [Fact]
    public void AnUnknownOperationIsLoggedOnceInPlay()
    {
        using var game = BootBell(strict: false);
        var bell = game.Find<Bell>("bell");
        bell.Invoke("ringg", 1f);
        bell.Invoke("ringg", 2f);
        // Runs past both delays, 60 and 120 frames, to show that neither call leaves a further log
        // line.
        game.Frames(180);

        Assert.Single(game.LogLines, l => l.Contains("'ringg'", StringComparison.Ordinal));
        Assert.Equal(0, game.Runtime.Scheduler.PendingCount);
    }
}

/// <summary>Allocation measured on the test's own thread, so run apart from the parallel tests.</summary>
[Collection(QuietCollection.Name)]
public sealed class DelayedCallAllocationTests
{
    [Fact]
    public void Scheduling_and_running_operations_already_looked_up_allocates_nothing()
    {
        // This Bell has no journal, so its operations skip building their text; otherwise those
        // strings would be counted.
        using var game = TestDriver.Boot(new SceneRegistry().Add("room", scene => scene.Create("bell").Add(new Bell())), "room");
        var bell = game.Find<Bell>("bell");
        bell.Invoke("ring", 0f);
        bell.Invoke("knock", 1f);
        // A warm-up of 90 frames in which both operations are looked up and run once, leaving
        // first-use costs outside the measurement.
        game.Seconds(1.5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            bell.Invoke("ring", 0f);
            bell.Invoke("knock", 1f);
            game.Frame();
        }

        // Read before the assertions, whose own allocations would otherwise count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // Each ring ran in its own round, while the knocks wait 60 frames, so all 30 are still
        // pending; holding them must not have allocated either.
        Assert.Equal(30, game.Runtime.Scheduler.PendingCount);
    }
}
