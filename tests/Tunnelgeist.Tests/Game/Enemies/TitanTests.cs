/*
 * Drives the Titan through its states in a booted level room and checks the state number, the
 * player's health, the poltergeist's flags and the saved phase after set stretches of game time.
 * Each test boots its own room, so no state passes from one to the next. The order of the set-up
 * matters: the player enters the ghost dimension first, because the Titan's clock stands still
 * outside it, and is placed before the Titan is woken. Waking goes through a look, the clock or
 * WakeIntoFight, and the fight then ends by its own time, by a direct shot or by the flashlight's
 * beam.
 */
using System.Numerics;
using Xunit;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>
/// The Titan: what wakes it (a look with 10 or more shatterings, or its own clock with 12 or more),
/// its clocks running only in the ghost dimension, the fight's 30 s and its punches, the scripted
/// attacks that leave one health point, and the way back to the normal world.
/// </summary>
public sealed class TitanTests
{
    /// <summary>Seconds from the look to the landing: the roar (3 s), the leap and its 2 s.</summary>
    private const double WakeToFight = 6.5;

    /// <summary>
    /// The rows pin both thresholds from each side: 9 against 10 shatterings for a look, 11 against
    /// 12 for the clock. With 12, the times 79.5 and 80.5 lie just before and just after the clock
    /// runs out. When it runs out with 11 or fewer, the Titan goes to the relentless state instead
    /// of waking.
    /// </summary>
    [Theory]
    [InlineData(9, true, 1.0, titanCutscene.dormantState)]
    [InlineData(10, true, 1.0, 1)]
    [InlineData(11, true, 1.0, 1)]
    [InlineData(12, false, 79.5, titanCutscene.dormantState)]
    [InlineData(12, false, 80.5, 1)]
    [InlineData(11, false, 80.5, titanCutscene.relentlessState)]
    [InlineData(0, false, 80.5, titanCutscene.relentlessState)]
    public void The_Titan_wakes_by_a_look_with_ten_shatterings_or_by_its_clock_with_twelve(int shattered, bool looked, double seconds, int state)
    {
        using var room = TitanRoom.Boot(shattered);
        room.EnterGhostDimension();
        if (looked)
        {
            room.Titan.seen();
        }

        room.Game.Seconds(seconds);
        Assert.Equal(state, room.Titan.stateN);
        // Once awake the sight ray passes through the Titan.
        Assert.Equal(state == titanCutscene.dormantState || state == titanCutscene.relentlessState, room.Titan.bodyCollider!.Enabled);
    }

    [Fact]
    public void Too_few_shatterings_when_the_clock_runs_out_turn_every_object_on_the_player_for_good()
    {
        using var room = TitanRoom.Boot(shattered: 11);
        room.EnterGhostDimension();
        // Half a second past the clock the objects already attack the player, but the relentless
        // flag is still down. It must rise within the next two seconds, so the two flags are
        // checked at separate moments.
        room.Game.Seconds(titanCutscene.dormantSeconds + 0.5);
        Assert.True(room.Poltergeist.attackPlayer);
        Assert.False(room.Poltergeist.relentless);

        room.Game.Seconds(2);
        Assert.True(room.Poltergeist.relentless);
        Assert.Equal(titanCutscene.relentlessState, room.Titan.stateN);
    }

    [Fact]
    public void The_Titan_s_clock_stands_still_outside_the_ghost_dimension()
    {
        using var room = TitanRoom.Boot(shattered: 12);
        // The wait outside is longer than the whole clock, so a clock that ran here would already
        // have woken a Titan with 12 shatterings.
        room.Game.Seconds(titanCutscene.dormantSeconds + 10);
        Assert.Equal(titanCutscene.dormantState, room.Titan.stateN);
        Assert.Equal(titanCutscene.dormantSeconds, room.Titan.wait);

        room.EnterGhostDimension();
        // The full time must pass again from the moment of entry: one second short the Titan still
        // sleeps, and 1.5 seconds later, half a second over, it is awake.
        room.Game.Seconds(titanCutscene.dormantSeconds - 1);
        Assert.Equal(titanCutscene.dormantState, room.Titan.stateN);
        room.Game.Seconds(1.5);
        Assert.Equal(1, room.Titan.stateN);
    }

    [Fact]
    public void Woken_the_Titan_roars_leaps_down_and_fights_for_thirty_seconds_then_turns_relentless()
    {
        using var room = TitanRoom.Boot(shattered: 10);
        room.EnterGhostDimension();
        room.StandBeforeTitan(8f);
        room.Titan.seen();
        room.Game.Seconds(WakeToFight);
        Assert.Equal(titanCutscene.fightState, room.Titan.stateN);
        // It has leapt down from its perch to its landing place.
        Assert.True(Vector3.Distance(room.Landing, room.Titan.Node.Position) < 0.01f);

        // The fight began a little before the check above, so the one second held back here has to
        // cover that gap as well. A larger WakeToFight would use up the margin and let the fight
        // end before this check.
        room.Game.Seconds(titanCutscene.fightSeconds - 1);
        Assert.Equal(titanCutscene.fightState, room.Titan.stateN);
        room.Game.Seconds(1.5);
        Assert.Equal(titanCutscene.relentlessState, room.Titan.stateN);
        room.Game.Seconds(2.5);
        Assert.True(room.Poltergeist.relentless);
    }

    [Theory]
    [InlineData(3.5f, 4)]
    [InlineData(4.5f, 0)]
    public void In_the_fight_the_Titan_punches_within_four_units_once_every_three_seconds_for_twenty(float distance, int punches)
    {
        using var room = TitanRoom.Boot(shattered: 10);
        room.EnterGhostDimension();
        // Eight units is out of punching reach, so no fist lands before the player is moved to the
        // distance under test.
        room.StandBeforeTitan(8f);
        room.WakeIntoFight();
        room.StandBeforeTitan(distance);
        int attacks = 0;
        bool wasReady = room.Titan.punchReady;
        float least = room.Gm.hp;
        // These 600 frames are ten seconds at sixty a second. With a punch every three seconds,
        // the first at the start, punches fall near 0, 3, 6 and 9 seconds, which makes the four of
        // the first row.
        for (int i = 0; i < 10 * 60; i++)
        {
            room.Game.Frame();
            // A punch is counted on the frame where punchReady drops from true to false, so the
            // long wait for the next one adds nothing.
            if (wasReady && !room.Titan.punchReady)
            {
                attacks++;
            }

            wasReady = room.Titan.punchReady;
            least = MathF.Min(least, room.Gm.hp);
        }

        // The loss is measured from the lowest health seen, not the last, since health returns
        // between punches. Four punches of 20 must cost between 70 and 80; with no punches the
        // upper bound is 0, so no loss at all is accepted.
        Assert.Equal(punches, attacks);
        // Each landed fist took 20; the health came back by only a little in between.
        Assert.InRange(room.Gm.maxHp - least, (punches * titanCutscene.punchDamage) - 10f, punches * titanCutscene.punchDamage);
    }

    [Theory]
    [InlineData(3.05f, true, 0f)]
    [InlineData(2.9f, true, titanCutscene.punchDamage)]
    [InlineData(2.9f, false, 0f)]
    public void A_fist_hurts_only_within_three_units_of_the_player_s_eye_and_while_hurting_is_allowed(float fromEye, bool canHurt, float damage)
    {
        using var room = TitanRoom.Boot(shattered: 10);
        room.EnterGhostDimension();
        room.StandBeforeTitan(8f);
        room.WakeIntoFight();
        room.Gm.canHurt = canHurt;
        // The fist is put straight above the eye, so its distance from the eye is exactly the
        // row's value.
        room.Titan.punchPos[1].Position = room.Player.cam.Node.Position + new Vector3(0f, fromEye, 0f);
        // The punch is called directly and no frame runs before the check, so healing cannot blur
        // the exact comparison.
        room.Titan.punch(1);
        Assert.Equal(room.Gm.maxHp - damage, room.Gm.hp);
    }

    [Fact]
    public void Once_awake_the_Titan_moves_the_EMF_reader_and_asleep_it_does_not()
    {
        using var room = TitanRoom.Boot(shattered: 10);
        room.Gm.hasEMF = true;
        room.EnterGhostDimension();
        // Ten shatterings alone do not wake the Titan; without a look it sleeps through this
        // second, and the reading must be exactly zero.
        room.Game.Seconds(1);
        Assert.Equal(0f, room.Room.Level.emfPower);

        room.Titan.seen();
        room.Game.Seconds(1);
        Assert.True(room.Room.Level.emfPower > 0.05f, $"the reading is {room.Room.Level.emfPower}");
    }

    [Fact]
    public void The_scripted_attacks_leave_exactly_one_health_point_and_the_end_brings_the_player_home()
    {
        using var room = TitanRoom.Boot(shattered: 10, withSaves: true);
        room.EnterGhostDimension();
        room.StandBeforeTitan(8f);
        room.WakeIntoFight();
        room.StandBeforeTitan(3.5f);
        room.Game.Seconds(1);
        // The hit is reported directly, without the beam, and must lock the player's input and
        // block harm at once, before another frame runs.
        room.Titan.shot();
        Assert.False(room.Gm.pressAllowed);
        Assert.False(room.Gm.canHurt);

        float least = room.Gm.hp;
        bool leftAtOne = false;
        // The condition also samples health each time it is evaluated, because the single health
        // point has to be seen during the scripted attacks. The range reaches one state past the
        // last attack, so the result of that final blow still counts.
        room.Game.Until(() =>
        {
            least = MathF.Min(least, room.Gm.hp);
            leftAtOne |= room.Titan.stateN is >= titanCutscene.firstScriptedAttack and <= titanCutscene.lastScriptedAttack + 1 && room.Gm.hp == 1f;
            return room.Titan.stateN == titanCutscene.doneState;
        }, 40);

        Assert.True(leftAtOne);
        Assert.Equal(1f, least);
        Assert.False(room.Gm.inGhostDimension);
        Assert.True(room.Gm.pressAllowed);
        Assert.True(room.Gm.buttonAllowed);
        Assert.True(room.Gm.canHurt);
        Assert.True(room.Player.cam.Node.ActiveInHierarchy);
        Assert.False(room.Titan.cutsceneCam.ActiveSelf);
        Assert.Equal(1, room.Titan.huntEnds);
        // The room boots at phase 6, so 7 shows that the ending moved the story on by one. The
        // next check reads the same number from the save.
        Assert.Equal(7, room.Gm.sewerPhaseN);
        Assert.Equal(7, room.Room.Saved().sewerPhaseN);
    }

    [Theory]
    [InlineData(1.0, titanCutscene.hitState)]
    [InlineData(29.5, titanCutscene.hitState)]
    [InlineData(30.5, titanCutscene.relentlessState)]
    public void A_blast_on_the_weak_point_ends_the_fight_only_within_its_thirty_seconds(double after, int state)
    {
        using var room = TitanRoom.Boot(shattered: 10);
        room.EnterGhostDimension();
        room.StandBeforeTitan(8f);
        // The light is raised before the Titan wakes, because waiting for the bulb during the
        // fight would use up part of its thirty seconds and shift the times in the rows.
        room.LightFlashlight();
        room.WakeIntoFight();
        room.Game.Seconds(after);
        var weak = room.Game.Object(titanCutsceneWeakpoint.objectName);
        // The beam starts two units from the weak point, in front of it and a little below, and
        // looks at it.
        room.AimAt(weak.Position, new Vector3(0f, -0.5f, 1f), 2f);
        float battery = room.Gm.flBattery;
        room.Game.Frame();
        Assert.Equal(state, room.Titan.stateN);
        // Only a hit that counts costs a blast: at 30.5 seconds the fight is over and the battery
        // must stay as it was. The tolerance of 0.1 leaves room for a small drain over the one
        // frame.
        float blastCost = state == titanCutscene.hitState ? shootThings.blastCost : 0f;
        Assert.Equal(battery - blastCost, room.Gm.flBattery, 0.1f);
    }
}
