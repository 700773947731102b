using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Tests.Game.Level;
using Tunnelgeist.Tests.Game.Player;
using Xunit;

namespace Tunnelgeist.Tests.Game.Investigation;

/// <summary>Stands in for the level's HUD and writes down every EMF reading it is handed, with its frame.</summary>
public sealed class readingRecorder : gameplayCanvas
{
    public List<(int Frame, float Distance, float Direction)> readings { get; } = [];

    public override void updateEMFbar(float distance, float direction) => readings.Add((Time.FrameCount, distance, direction));
}

/// <summary>
/// The player's room with the EMF guide (quick on its feet, so that it gets 3 units ahead within its
/// second) and targets placed by each test; the HUD that hears the readings is a recorder.
/// </summary>
public sealed class GuideRoom : IDisposable
{
    private GuideRoom(PlayerRoom room, int targets)
    {
        Room = room;
        Guide = room.Game.Find<emfNavmeshAgent>("emfGuide");
        Targets = [.. Enumerable.Range(0, targets).Select(i => room.Game.Object("target" + i))];
        var level = room.Level;
        var stand = room.Game.Scene.Create("readings");
        stand.SetActive(false);
        Readings = stand.Add(new readingRecorder { batteryBarBack = level.batteryBarBack, batteryBarFill = level.batteryBarFill, fadeWhiteAnim = level.fadeWhiteAnim });
        room.Gm.canvasScript = Readings;
    }

    public PlayerRoom Room { get; }

    public emfNavmeshAgent Guide { get; }

    public SceneObject[] Targets { get; }

    public readingRecorder Readings { get; }

    public static GuideRoom Boot(float yaw = 0f, params Vector3[] targets)
    {
        var room = PlayerRoom.Boot(scene =>
        {
            var guide = scene.Create("emfGuide", Vector3.Zero);
            guide.Add(new emfNavmeshAgent { agent = guide.Add(new NavMeshAgent { Speed = 6f, Acceleration = 40f, Radius = 0.2f }) });
            for (int i = 0; i < targets.Length; i++)
            {
                scene.Create("target" + i, targets[i]);
            }
        }, yaw: yaw);
        return new GuideRoom(room, targets.Length);
    }

    /// <summary>Moves the player (its agent and its body) to <paramref name="at"/>.</summary>
    public void MovePlayer(Vector3 at)
    {
        var gm = Room.Gm;
        gm.playerNav.agent.Warp(at);
        gm.playerNav.walkTo(at);
        Room.Body.Position = at;
    }

    public void Dispose() => Room.Dispose();
}

/// <summary>The EMF guide: its ten target slots, the nearest target, the readings it reports and when, and its waiting for the player.</summary>
public sealed class EmfGuideTests
{
    [Fact]
    public void An_eleventh_target_finds_no_slot_until_one_of_the_ten_is_removed()
    {
        using var room = GuideRoom.Boot(0f, [.. Enumerable.Range(0, 11).Select(i => new Vector3(i, 0f, -5f))]);
        var guide = room.Guide;
        foreach (var target in room.Targets)
        {
            guide.setTarget(target);
        }

        Assert.All(guide.targetUsed, Assert.True);
        Assert.DoesNotContain(room.Targets[10], guide.targetT);

        guide.removeTarget(room.Targets[3]);
        Assert.False(guide.targetUsed[3]);
        guide.setTarget(room.Targets[10]);
        Assert.Same(room.Targets[10], guide.targetT[3]);
        Assert.All(guide.targetUsed, Assert.True);
    }

    [Fact]
    public void A_target_given_twice_takes_two_slots_and_one_removal_frees_both_while_the_goal_holds_until_the_next_choice()
    {
        using var room = GuideRoom.Boot(0f, new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, -9f));
        var (near, far) = (room.Targets[0], room.Targets[1]);
        var guide = room.Guide;
        guide.setTarget(near);
        guide.setTarget(near);
        guide.setTarget(far);
        Assert.Equal([true, true, true, false], guide.targetUsed.Take(4));

        guide.removeTarget(near);
        Assert.Equal([false, false, true], guide.targetUsed.Take(3));
        Assert.Equal(near.Position, guide.goalPos);

        room.Room.Seconds(1.1);
        Assert.Equal(far.Position, guide.goalPos);
        Assert.Equal(2, guide.currentTargetN);
    }

    [Theory]
    [InlineData(-6f, -4f, 1)] // the nearer one, whatever its slot
    [InlineData(-5f, 5f, 0)] // as near as each other: the lower slot
    [InlineData(5f, -5f, 0)]
    public void The_guide_heads_for_the_nearest_target_and_a_tie_goes_to_the_lower_slot(float firstZ, float secondZ, int expected)
    {
        using var room = GuideRoom.Boot(0f, new Vector3(0f, 0f, firstZ), new Vector3(0f, 0f, secondZ));
        room.Guide.setTarget(room.Targets[0]);
        room.Guide.setTarget(room.Targets[1]);

        Assert.Equal(expected, room.Guide.currentTargetN);
        Assert.Equal(room.Targets[expected].Position, room.Guide.goalPos);
        Assert.True(room.Guide.isActive);
    }

    [Fact]
    public void Each_second_the_guide_starts_again_from_the_player_and_is_silent_for_the_first_three_tenths()
    {
        using var room = GuideRoom.Boot(0f, new Vector3(0f, 0f, -20f));
        int start = room.Room.Game.Runtime.Time.FrameCount;
        room.Guide.setTarget(room.Targets[0]);
        room.Room.Seconds(4);

        var frames = room.Readings.readings.Select(r => r.Frame).ToList();
        Assert.InRange(frames[0] - start, 18, 20);
        var silences = frames.Zip(frames.Skip(1), (a, b) => b - a - 1).Where(gap => gap > 0).ToList();
        Assert.InRange(silences.Count, 3, 4);
        Assert.All(silences, gap => Assert.InRange(gap, 17, 20));

        // Between the silences one reading a frame, so that a restart comes about once a second.
        var runs = frames.Zip(frames.Skip(1), (a, b) => (a, b)).Where(p => p.b - p.a > 1).Select(p => p.b).ToList();
        Assert.All(runs.Zip(runs.Skip(1), (a, b) => b - a), period => Assert.InRange(period, 59, 63));
    }

    [Theory]
    [InlineData(-20f, 0f, true)]
    [InlineData(20f, 0f, false)] // behind the player
    [InlineData(-20f, 180f, false)] // the player looks away
    [InlineData(20f, 180f, true)]
    public void The_reading_gives_the_distance_from_the_camera_to_the_target_and_nothing_of_direction_while_the_guide_is_off_the_screen(float targetZ, float yaw, bool inView)
    {
        using var room = GuideRoom.Boot(yaw, new Vector3(0f, 0f, targetZ));
        room.Guide.setTarget(room.Targets[0]);
        room.Room.Seconds(2.5);

        var readings = room.Readings.readings;
        Assert.NotEmpty(readings);
        float distance = Vector3.Distance(room.Room.Camera.Node.Position, room.Targets[0].Position);
        Assert.All(readings, r => Assert.Equal(distance, r.Distance, 1));
        if (inView)
        {
            Assert.True(readings.Max(r => r.Direction) > 0.7f, $"at best {readings.Max(r => r.Direction)}");
        }
        else
        {
            Assert.All(readings, r => Assert.Equal(0f, r.Direction));
        }
    }

    [Theory]
    [InlineData(0f, true, false)] // the player stands still: the guide waits
    [InlineData(5f, true, false)] // farther than 3, nearer than 10: it goes on waiting
    [InlineData(12f, false, true)] // beyond 10: it starts again from the player at once
    [InlineData(1f, false, false)] // the player catches up: it walks on
    public void A_guide_that_is_3_units_ahead_waits_for_the_player_and_starts_over_beyond_10(float playerFromGuide, bool stillWaiting, bool restarts)
    {
        using var room = GuideRoom.Boot(0f, new Vector3(0f, 0f, -25f));
        var guide = room.Guide;
        guide.setTarget(room.Targets[0]);
        room.Room.Until(() => guide.paused, maxSeconds: 0.9);
        var waitingAt = guide.Node.Position;
        Assert.InRange(Vector3.Distance(waitingAt, room.Room.Gm.playerNav.Node.Position), 3f, 3.3f);
        Assert.True(guide.goalExpire > 0.2f, "the test needs the guide's second to run on");

        if (playerFromGuide > 0f)
        {
            room.MovePlayer(waitingAt + new Vector3(playerFromGuide, 0f, 0f));
        }

        // One frame, whatever steps the moved player's feet take in it.
        room.Room.Game.Frame();

        Assert.Equal(stillWaiting, guide.agent.IsStopped);
        if (restarts)
        {
            Assert.True(Vector3.Distance(guide.Node.Position, room.Room.Body.Position) < 0.3f, "the guide is back with the player");
            Assert.True(guide.goalExpire > 0.95f);
        }
        else
        {
            Assert.Equal(stillWaiting, guide.paused);
            Assert.True(Vector3.Distance(guide.Node.Position, waitingAt) < 0.2f, "the guide has not jumped back");
        }
    }

    [Fact]
    public void Without_targets_the_guide_reports_nothing_and_a_removed_last_target_ends_the_readings_at_the_next_choice()
    {
        using var room = GuideRoom.Boot(0f, new Vector3(0f, 0f, -8f));
        room.Room.Seconds(2);
        Assert.Empty(room.Readings.readings);
        Assert.False(room.Guide.isActive);

        room.Guide.setTarget(room.Targets[0]);
        room.Room.Seconds(0.5);
        room.Guide.removeTarget(room.Targets[0]);
        room.Room.Seconds(1.1);
        Assert.False(room.Guide.isActive);
        int count = room.Readings.readings.Count;
        room.Room.Seconds(2);
        Assert.Equal(count, room.Readings.readings.Count);
    }
}

/// <summary>The level's EMF reading with the guide walking: it rises near a source only while the player owns the reader.</summary>
public sealed class EmfReaderOwnershipTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Near_a_source_the_reading_rises_with_the_reader_and_stays_0_with_dark_lights_without_it(bool hasEMF)
    {
        using var room = LevelRoom.Boot(record: gm => gm.hasEMF = hasEMF);
        var source = room.Game.Scene.Create("source", new Vector3(0f, 0f, -8f));
        room.Gm.emfNav.setTarget(source);

        float highest = 0f;
        bool anyLit = false;
        for (int frame = 0; frame < 180; frame++)
        {
            room.Game.Frame();
            highest = MathF.Max(highest, room.Level.emfPower);
            anyLit |= room.Level.emfLightIsOn.Any(lit => lit);
        }

        // The guide walks and reports whether the reader is owned or not.
        Assert.True(room.Gm.emfNav.isActive);
        if (hasEMF)
        {
            Assert.True(highest > 0.5f, $"at most {highest}");
            Assert.True(anyLit);
        }
        else
        {
            Assert.Equal(0f, highest);
            Assert.False(anyLit);
        }
    }
}
