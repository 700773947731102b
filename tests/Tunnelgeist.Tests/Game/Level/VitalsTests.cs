/*
 * Drives health, the heartbeat sound, the battery bar and the EMF lights through the level's own
 * methods and reads the results from the game manager, the sound state and the scene objects. Each
 * test boots a room and disposes of it at the end, calls something like hurt or setFlBattery, lets
 * simulated time run, then asserts. Sixty frames make a second, and the waits stop just before and
 * just after a limit, so a changed delay fails on one side or the other. LitFrames is the shared
 * helper of the EMF tests: it feeds a reading before each frame and counts how long each light was
 * lit.
 */
using Xunit;

namespace Tunnelgeist.Tests.Game.Level;

/// <summary>Health and its heartbeat, regeneration, death, the battery bar and the EMF reader's lights.</summary>
public sealed class VitalsTests
{
    /// <summary>The share of the health bar's height that is filled.</summary>
    private static float HealthShown(LevelRoom room) => room.Level.healthBarFill.Size.Y / room.Level.healthBarBack.Size.Y;

    /// <summary>
    /// Levels change when health falls below 80, 60 and 40: damage 21 leaves 79 and gives level 2,
    /// 41 leaves 59 and gives level 3, 61 leaves 39 and gives level 4. The volume is the level
    /// times 0.2, and the clip changes to heart1 from level 4 on.
    /// </summary>
    [Theory]
    [InlineData(20f, 1, 0.2f, "heart0")] // exactly 80 % stays at the first level
    [InlineData(21f, 2, 0.4f, "heart0")]
    [InlineData(41f, 3, 0.6f, "heart0")]
    [InlineData(61f, 4, 0.8f, "heart1")]
    [InlineData(90f, 5, 1f, "heart1")]
    public void One_hit_from_full_health_passes_every_threshold_it_crosses(float damage, int level, float volume, string heartbeat)
    {
        using var room = LevelRoom.Boot();
        room.Level.hurt(damage, false, false);
        room.Game.Frame();

        Assert.Equal(level, room.Gm.hpEventN);
        Assert.Equal(volume, room.Sound.heartFullVol, 3);
        Assert.Equal(heartbeat, room.Sound.currentHeartTrack.Clip?.Name);
        Assert.True(room.Sound.currentHeartTrack.IsPlaying);
        Assert.Equal(4, room.Sound.speechLineN);
        Assert.Equal((100f - damage) / 100f, HealthShown(room), 3);
    }

    /// <summary>
    /// Falling passes several thresholds in one call, but rising takes one a call, so five calls
    /// are needed to get from level 5 at 10 health down to level 0.
    /// </summary>
    [Fact]
    public void Healing_back_to_full_climbs_one_heartbeat_level_a_call_until_the_heart_is_quiet()
    {
        using var room = LevelRoom.Boot();
        room.Level.hurt(90f, false, false);
        var levels = new List<int>();
        var volumes = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            room.Level.setHp(100f);
            levels.Add(room.Gm.hpEventN);
            volumes.Add(room.Sound.heartFullVol);
        }

        // The levels and volumes were read straight after each call; the track and the bar are
        // read after half a second of frames.
        room.Game.Frames(30);
        Assert.Equal([4, 3, 2, 1, 0], levels);
        // The last step leaves the volume at 0.2: the heart falls quiet because its track stops,
        // not because the volume reaches zero.
        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f, 0.2f], volumes);
        Assert.Equal("heart0", room.Sound.currentHeartTrack.Clip?.Name);
        Assert.False(room.Sound.currentHeartTrack.IsPlaying);
        Assert.Equal(1f, HealthShown(room), 3);
    }

    [Fact]
    public void Health_comes_back_four_percent_a_second_after_five_seconds_without_damage_and_stops_at_full()
    {
        using var room = LevelRoom.Boot();
        room.Level.hurt(50f, false, false);
        // Just short of the five seconds, so not even a first small gain may show yet.
        room.Game.Seconds(4.9);
        Assert.Equal(50f, room.Gm.hp);

        // Six seconds after the hit, about one second of healing has added 4 to the 50; the range
        // leaves room for how the gain is split over frames.
        room.Game.Seconds(1.1);
        Assert.InRange(room.Gm.hp, 52f, 55f);
        // A second hit while health is rising must start the five seconds again, or health would
        // climb during the next 4.9 s.
        room.Level.hurt(10f, false, false);
        float afterHit = room.Gm.hp;
        room.Game.Seconds(4.9);
        Assert.Equal(afterHit, room.Gm.hp);

        // From at most 45 the way to full takes about 14 s at 4 a second, so 20 s also shows that
        // the gain ends at exactly 100.
        room.Game.Seconds(20);
        Assert.Equal(100f, room.Gm.hp);
        Assert.Equal(1f, HealthShown(room), 3);
    }

    [Fact]
    public void Damage_is_ignored_while_the_level_holds_it_off()
    {
        using var room = LevelRoom.Boot();
        room.Gm.canHurt = false;
        // Ten times full health, so the blow would certainly kill if the gate let it through.
        room.Level.hurt(1000f, true, true);
        room.Game.Frame();
        Assert.Equal(100f, room.Gm.hp);
        Assert.True(room.Player.alive);
    }

    [Fact]
    public void A_killing_blow_knocks_the_player_down_fades_at_three_seconds_and_ends_the_game_at_five()
    {
        using var room = LevelRoom.Boot();
        // A popup is opened first so that the blow has one to close.
        room.Level.pressCatalogue();
        Assert.True(room.Shows("popups/popCatalogue"));

        room.Level.hurt(1000f, true, true);
        room.Game.Frame();
        Assert.Equal(0f, room.Gm.hp);
        Assert.False(room.Player.alive);
        Assert.False(room.Gm.pressAllowed);
        Assert.False(room.Shows("popups"));
        Assert.Equal(7, room.Sound.speechLineN);
        Assert.Equal("fadeAnim_in", room.Level.fadeRedAnim.GetCurrentState().Name);
        Assert.False(room.Gm.buttonAllowed);

        // Dead is dead: no more health, battery, popups or damage.
        room.Level.setHp(80f);
        room.Level.setFlBattery(10f);
        room.Level.showPopup("exit", "null");
        Assert.Equal(0f, room.Gm.hp);
        Assert.Equal(100f, room.Gm.flBattery);
        Assert.False(room.Shows("popups"));

        // With the one frame already run this is about 2.92 s after the blow; the next steps land
        // at about 3.12, 4.92 and 5.12 s, on either side of the fade at three and the scene change
        // at five.
        room.Game.Seconds(2.9);
        Assert.Equal("collapse", room.Player.anim.GetCurrentState().Name);
        Assert.NotEqual("fadeAnim_out", room.Level.fadeAnim.GetCurrentState().Name);
        room.Game.Seconds(0.2);
        Assert.Equal("fadeAnim_out", room.Level.fadeAnim.GetCurrentState().Name);
        room.Game.Seconds(1.8);
        Assert.Equal("room", room.Game.Scene.Name);
        room.Game.Seconds(0.2);
        Assert.Equal("gameover", room.Game.Scene.Name);
        Assert.False(room.Gm.ghostCamOn);
    }

    /// <summary>
    /// The charge is set, then drained, then recharged, and held to 0 to 100 on the way: 20 less 50
    /// gives 0, and 90 plus 500 gives 100.
    /// </summary>
    [Theory]
    [InlineData(100f, 30f, 0f, 70f)]
    [InlineData(20f, 50f, 0f, 0f)]
    [InlineData(40f, 0f, 25f, 65f)]
    [InlineData(90f, 0f, 500f, 100f)]
    public void The_battery_bar_fills_from_the_left_with_the_charge_held_to_empty_and_full(float start, float drain, float recharge, float expected)
    {
        using var room = LevelRoom.Boot();
        room.Level.setFlBattery(start);
        room.Level.drainFlBattery(drain);
        room.Level.rechargeFlBattery(recharge);

        // No frame runs between the calls and these reads, so the calls themselves must resize the
        // bar.
        Assert.Equal(expected, room.Gm.flBattery);
        var back = room.Level.batteryBarBack.Size;
        var fill = room.Level.batteryBarFill.Size;
        Assert.Equal(expected / 100f * back.X, fill.X, 3);
        Assert.Equal(back.Y, fill.Y, 3);
    }

    /// <summary>Runs a source at <paramref name="distance"/> for two seconds and counts, light by light, the frames of the last second in which it was lit.</summary>
    private static int[] LitFrames(LevelRoom room, float distance, float direction)
    {
        var lit = new int[5];
        for (int frame = 0; frame < 120; frame++)
        {
            // The reading is given again before each frame, because the lights die down once
            // nothing reports a source.
            room.Level.updateEMFbar(distance, direction);
            room.Game.Frame();
            // The first 60 frames are left out so that the lights can settle; a steadily lit light
            // therefore counts exactly 60.
            for (int n = 0; n < 5 && frame >= 60; n++)
            {
                bool on = room.Level.emfLightOn[n].ActiveSelf;
                // Each light is a pair of objects, and exactly one of the two must be active at
                // any counted frame.
                Assert.NotEqual(on, room.Level.emfLightOff[n].ActiveSelf);
                lit[n] += on ? 1 : 0;
            }
        }

        return lit;
    }

    [Theory]
    [InlineData(2f, 1f, "#####")] // close and straight ahead: all five
    [InlineData(2f, 0.5f, "####.")]
    [InlineData(2f, 0.15f, "##...")]
    [InlineData(2f, 0.03f, "#....")]
    [InlineData(2f, 0f, ".....")] // behind the player
    [InlineData(40f, 1f, "#~...")] // far off a faint reading still shows, the second light on the edge
    public void The_emf_lights_follow_distance_and_direction_and_flicker_on_the_edge(float distance, float direction, string expected)
    {
        using var room = LevelRoom.Boot(record: gm => gm.hasEMF = true);
        Assert.True(room.Shows("emfBar"));

        var lit = LitFrames(room, distance, direction);
        // All 60 frames lit gives #, none gives a dot and anything between gives ~, so a single
        // dropped frame already turns a steady light into a flickering one.
        var seen = string.Concat(lit.Select(f => f == 60 ? '#' : f == 0 ? '.' : '~'));
        Assert.Equal(expected, seen);
        if (expected.Contains('~'))
        {
            // Four frames in ten, as near as a second of frames tells.
            Assert.InRange(lit[expected.IndexOf('~')], 12, 36);
        }
    }

    [Fact]
    public void The_emf_lights_die_down_once_the_source_is_gone_and_stay_dark_without_the_reader()
    {
        using var room = LevelRoom.Boot(record: gm => gm.hasEMF = true);
        // Four lights are lit first, so that the darkness afterwards is a change and not the
        // starting state.
        LitFrames(room, 2f, 0.5f);
        room.Game.Seconds(6);
        Assert.All(Enumerable.Range(0, 5), n => Assert.False(room.Shows("emfBar/emfLightOn" + n)));

        using var without = LevelRoom.Boot();
        Assert.False(without.Shows("emfBar"));
        LitFrames(without, 2f, 1f);
        // ActiveSelf is read here because the whole bar is hidden without the reader; the lights'
        // own switches must stay off too.
        Assert.All(Enumerable.Range(0, 5), n => Assert.False(without.Level.emfLightOn[n].ActiveSelf));
    }

    [Fact]
    public void The_emf_lights_hold_still_while_a_popup_is_open()
    {
        using var room = LevelRoom.Boot(record: gm => gm.hasEMF = true);
        room.Level.pressCatalogue();
        // This reading lights all five when no popup is open, so dark lights show that the popup
        // holds the bar where it was.
        LitFrames(room, 2f, 1f);
        Assert.All(Enumerable.Range(0, 5), n => Assert.False(room.Level.emfLightOn[n].ActiveSelf));
    }
}
