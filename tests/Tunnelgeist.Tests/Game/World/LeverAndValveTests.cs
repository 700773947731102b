/*
 * Covers two props that answer a tap with delayed effects: a lever that springs a spike trap, and
 * a valve that lets out gas. The lever test swaps in a recorder for the trap, so it can count the
 * springs and time them against the pull. The valve tests boot through BootValve, which sets the
 * level's phase, since a shut valve opens in phase 5 and not in 4 or 6. Checks sit just before and
 * just after a delay ends, so changing a delay in the props means moving these steps as well.
 */
using System.Numerics;
using Tunnelgeist.Content.Props;
using Xunit;

namespace Tunnelgeist.Tests.Game.World;

/// <summary>Hears the spike trap spring.</summary>
public sealed class trapRecorder : boobyTrap
{
    /// <summary>
    /// One entry for each spring, so the list gives both the count and the moments.
    /// </summary>
    public List<float> sprung { get; } = [];

    /// <summary>
    /// Leaves out the base call, so springing the trap here does nothing but note the time.
    /// </summary>
    public override void activate() => sprung.Add(Time.Elapsed);
}

/// <summary>The spike trap's lever and the gas valves.</summary>
public sealed class LeverAndValveTests
{
    [Fact]
    public void Pulling_the_lever_twice_within_a_second_and_a_half_clicks_twice_and_springs_the_trap_once()
    {
        using var room = WorldRoom.Boot(scene =>
        {
            var trap = SpikeTrapProp.Build(scene, "spikeTrap", new Vector3(0f, 0f, -4f), Quaternion.Identity, new Vector3(1.6f, 0f, 0f));
            var recorder = trap.Trap.Node.Add(new trapRecorder());
            // The recorder only joins the trap's own script on the node; without this line the
            // lever would not call it and the list would stay empty.
            trap.LeverScript.trap = recorder;
        });
        var lever = room.Game.Find<lever>("lever");
        var trap = room.Game.Find<trapRecorder>("trapVolume");
        var spikes = room.Game.Object("spikeTrap/spikes");
        room.Forget();
        float start = room.Game.Runtime.Time.Elapsed;

        lever.clicked();
        room.Game.Seconds(0.1);
        Assert.True(lever.active);
        Assert.Empty(trap.sprung);
        Assert.True(spikes.LocalPosition.Y < -0.9f, "the spikes wait below the grate");

        // Brings the second pull to about 0.6 s after the first, when the trap has sprung but the
        // lever is still busy.
        room.Game.Seconds(0.5);
        lever.clicked();
        Assert.Single(trap.sprung);
        // The trap springs 0.2 s after the pull, with a little room for whole frames.
        Assert.InRange(trap.sprung[0] - start, 0.19f, 0.23f);
        Assert.Equal("spikeAnim_activate", lever.anim.GetCurrentState().Name);
        Assert.InRange(spikes.LocalPosition.Y, -0.02f, 0.05f);
        // The second pull's click is not recorded yet, as no frame has run since; it shows up as
        // the last sfx 26 below.
        Assert.Equal(["sfx 26", "sfx 27", "line 2"], room.Ear.heard);

        room.Game.Seconds(1.5);
        Assert.Single(trap.sprung);
        Assert.Equal(["sfx 26", "sfx 27", "line 2", "sfx 26"], room.Ear.heard);
        Assert.Equal(["sewerEvent4", "face 3 0-0.5"], room.Level.calls);
        Assert.False(lever.active);

        // No longer busy: the next pull springs it again.
        lever.clicked();
        room.Game.Seconds(0.3);
        Assert.Equal(2, trap.sprung.Count);
        // At 0.3 s the event has run again, but the second face has not followed yet.
        Assert.Equal(["sewerEvent4", "face 3 0-0.5", "sewerEvent4"], room.Level.calls);
        room.Game.Seconds(3);
        Assert.Equal("spikeAnim_idle", lever.anim.GetCurrentState().Name);
        Assert.True(spikes.LocalPosition.Y < -0.9f, "the spikes are back below the grate");
    }

    private static WorldRoom BootValve(int phase)
    {
        var room = WorldRoom.Boot(scene => GasValveProp.Build(scene, "valve0", new Vector3(0f, 0f, -3f), Quaternion.Identity, squeal: WorldRoom.Clip("squeal")));
        // Set after booting and before any tap, because the tap is what the phase decides about.
        room.Manager.sewerPhaseN = phase;
        room.Forget();
        return room;
    }

    [Fact]
    public void In_the_gas_trap_s_phase_a_shut_valve_turns_open_and_its_gas_starts_after_one_and_two_seconds()
    {
        using var room = BootValve(5);
        var valve = room.Game.Find<valve>("valve");
        var vent = valve.ventGas[0];
        var cloud = valve.cloudGas[0];
        Assert.False(vent.Emitting);
        Assert.False(cloud.Emitting);

        valve.clicked();
        room.Game.Frame();
        Assert.False(valve.closed);
        Assert.False(valve.canTurn);
        Assert.Equal("valveAnim_open", valve.anim.GetCurrentState().Name);
        Assert.Equal(["squeal"], room.Ear.heard);

        // With the frame above this makes about 0.92 s, just short of the vent's second; the next
        // step reaches about 1.07 s. The same pair of steps then brackets the cloud's start, at
        // about 1.97 s and 2.12 s.
        room.Game.Seconds(0.9);
        Assert.False(vent.Emitting);
        room.Game.Seconds(0.15);
        Assert.True(vent.Emitting);
        Assert.False(cloud.Emitting);
        // The wheel is free again after one second, without waiting for the cloud.
        Assert.True(valve.canTurn);
        room.Game.Seconds(0.9);
        Assert.False(cloud.Emitting);
        room.Game.Seconds(0.15);
        Assert.True(cloud.Emitting);
        room.Game.Seconds(1);
        Assert.True(vent.ParticleCount > 0);
        Assert.True(cloud.ParticleCount > 0);

        // Turned shut again, both stop a second later.
        valve.clicked();
        room.Game.Frame();
        Assert.True(valve.closed);
        Assert.Equal("valveAnim_close", valve.anim.GetCurrentState().Name);
        // Opening staggers the two gases, closing does not: both still flow at about 0.92 s and
        // both have stopped by about 1.07 s.
        room.Game.Seconds(0.9);
        Assert.True(vent.Emitting);
        Assert.True(cloud.Emitting);
        room.Game.Seconds(0.15);
        Assert.False(vent.Emitting);
        Assert.False(cloud.Emitting);
        Assert.Equal(["squeal", "squeal"], room.Ear.heard);
    }

    /// <summary>
    /// The phases on either side of 5, so a check for "at least" or "at most" 5 would fail one of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void Outside_the_gas_trap_s_phase_a_shut_valve_stays_shut_but_the_wheel_still_locks_for_a_second(int phase)
    {
        using var room = BootValve(phase);
        var valve = room.Game.Find<valve>("valve");

        valve.clicked();
        room.Game.Frame();
        Assert.True(valve.closed);
        Assert.False(valve.canTurn);
        Assert.Equal("valveAnim_closed", valve.anim.GetCurrentState().Name);

        // Even once the trap's phase comes, the wheel does not turn until the second is over.
        room.Manager.sewerPhaseN = 5;
        room.Game.Seconds(0.5);
        valve.clicked();
        Assert.True(valve.closed);
        // About 1.1 s after the first tap but only 0.6 s after the second: the ignored tap did not
        // start the lock anew.
        room.Game.Seconds(0.6);
        Assert.True(valve.canTurn);
        // Outlasts both gas delays, so gas started by either tap would show by now.
        room.Game.Seconds(2);
        Assert.False(valve.ventGas[0].Emitting);
        Assert.False(valve.cloudGas[0].Emitting);
        Assert.Empty(room.Ear.heard);
    }

    [Fact]
    public void A_tap_within_a_second_of_the_last_turn_does_nothing()
    {
        using var room = BootValve(5);
        var valve = room.Game.Find<valve>("valve");
        valve.clicked();
        // Half of the lock's second; had the next tap counted, the valve would end up shut, with a
        // second squeal.
        room.Game.Seconds(0.5);
        valve.clicked();
        room.Game.Seconds(3);
        Assert.False(valve.closed);
        Assert.True(valve.ventGas[0].Emitting);
        Assert.Equal(["squeal"], room.Ear.heard);
    }
}
