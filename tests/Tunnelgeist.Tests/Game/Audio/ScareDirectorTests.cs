using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Tests.Game.Investigation;
using Xunit;

namespace Tunnelgeist.Tests.Game.Audio;

/// <summary>The sewer's scare director: its cycle of sound boxes, the lines that nudge, the lights, the doors and the orbs it shows.</summary>
public sealed class ScareDirectorTests
{
    /// <summary>The longest a sound may take: the longest wait and the next choice after the last sound.</summary>
    private const double CycleLimit = soundComposer.longWaitMax + soundComposer.chooseDelay + 2;

    private static OrbRoom Hunt(bool emf, Action<gameManager>? record = null) =>
        OrbRoom.Boot(gm =>
        {
            gm.sewerPhaseN = soundComposer.huntPhase;
            gm.orbsN = 3;
            gm.hasEMF = emf;
            record?.Invoke(gm);
        });

    /// <summary>The EMF guide's targets in the slots that are taken.</summary>
    private static List<SceneObject> Targets(OrbRoom room)
    {
        var guide = room.Gm.emfNav;
        return [.. guide.targetT.Where((_, i) => guide.targetUsed[i])];
    }

    private static double Now(OrbRoom room) => room.Game.Runtime.Time.TimeAsDouble;

    /// <summary>Runs until the next box is chosen and waiting.</summary>
    private static void UntilChosen(OrbRoom room) => room.Game.Until(() => room.Director.soundboxReady, CycleLimit);

    /// <summary>Runs until the director has made one more sound.</summary>
    private static void UntilSound(OrbRoom room)
    {
        int before = room.Director.soundsMade;
        room.Game.Until(() => room.Director.soundsMade > before, CycleLimit);
    }

    /// <summary>Stands the player two units from the current box, or back at the start.</summary>
    private static void Near(OrbRoom room, bool near)
    {
        var at = near ? (room.Director.soundbox[room.Director.nextSoundboxN].Node.Position with { Y = 0f }) + new Vector3(0f, 0f, 2f) : Vector3.Zero;
        room.Room.Player.placeAt(at, Quaternion.Identity);
    }

    /// <summary>The voice lines that start within <paramref name="seconds"/>, each as its number.</summary>
    private static List<int> LinesWithin(OrbRoom room, double seconds)
    {
        var lines = new List<int>();
        var track = room.Room.Sound.speechTrack;
        bool was = track.IsPlaying;
        int last = room.Room.Sound.speechLineN;
        for (int frame = 0; frame < seconds / GameTime.FixedStep; frame++)
        {
            room.Game.Frame();
            bool now = track.IsPlaying;
            if (now && (!was || room.Room.Sound.speechLineN != last))
            {
                lines.Add(room.Room.Sound.speechLineN);
            }

            (was, last) = (now, room.Room.Sound.speechLineN);
        }

        return lines;
    }

    public static TheoryData<int, int[]> NudgesBySound => new()
    {
        // Far from every box: nothing for two sounds, the whispers and questions, silence, then equipment and the shop.
        { 0, [0, 0, VoiceLine.Whisper, VoiceLine.Whisper, VoiceLine.WhatWas, VoiceLine.DidYou, 0, 0, 0, 0, 0, 0, 0, 0, 0, VoiceLine.NeedEquipment, VoiceLine.ShopSign, 0] },

        // Startled at the 4th sound: the scream takes its line's place and the early lines each come one sound later.
        { 4, [0, 0, VoiceLine.Whisper, VoiceLine.Scream, VoiceLine.Whisper, VoiceLine.WhatWas, VoiceLine.DidYou, 0, 0, 0, 0, 0, 0, 0, 0, VoiceLine.NeedEquipment, VoiceLine.ShopSign, 0] },
    };

    [Theory]
    [MemberData(nameof(NudgesBySound))]
    public void Without_the_EMF_reader_the_sounds_bring_the_nudging_lines_by_their_count(int startledAt, int[] expected)
    {
        using var room = Hunt(emf: false);
        var heard = new List<int>();
        for (int sound = 1; sound <= expected.Length; sound++)
        {
            UntilChosen(room);
            Near(room, sound == startledAt);
            UntilSound(room);
            var lines = LinesWithin(room, soundComposer.lineDelay + 0.5);
            heard.Add(lines.Count == 0 ? 0 : Assert.Single(lines));
            Near(room, false);
        }

        Assert.Equal(expected, heard);
        Assert.False(room.Big.Node.ActiveSelf);
        Assert.False(room.Black.Node.ActiveSelf);
    }

    [Fact]
    public void The_shop_line_is_silent_once_the_shop_has_been_entered()
    {
        using var room = Hunt(emf: false, gm => gm.gunshopEvents[0] = true);
        room.Director.soundsMade = 16;
        room.Director.speechesMade = 5;
        UntilSound(room);
        Assert.Empty(LinesWithin(room, soundComposer.lineDelay + 0.5));
        Assert.Equal(6, room.Director.speechesMade);
    }

    [Fact]
    public void With_the_EMF_reader_the_count_starts_at_four_the_big_lights_go_one_by_one_and_the_doors_turn_loose_next()
    {
        using var room = Hunt(emf: true);
        var d = room.Director;
        Assert.Equal(soundComposer.soundsWithEMF, d.soundsMade);
        var doors = room.Room.Level.doors;

        UntilSound(room);
        Assert.Equal((false, true), (d.bigLightOne.ActiveSelf, d.bigLightTwo.ActiveSelf));
        for (int i = 0; i < OrbRoom.Boxes; i++)
        {
            Assert.Equal(i != d.groupN, d.lightGroup[i].ActiveSelf);
        }

        UntilSound(room);
        Assert.Equal((false, false), (d.bigLightOne.ActiveSelf, d.bigLightTwo.ActiveSelf));
        Assert.All(doors, o => Assert.False(o.becomeLoose || o.loose));

        UntilSound(room);
        Assert.All([doors[1], doors[2]], o => Assert.True(o.becomeLoose || o.loose));
        Assert.All([doors[1], doors[2]], o => Assert.Equal(soundComposer.doorSlamDistance, o.slamDist));
        Assert.All([doors[0], doors[3]], o => Assert.False(o.becomeLoose || o.loose));

        // Each sound a little louder, and no nudging line with the reader.
        Assert.Equal(0.2f + (3 * soundComposer.volumeStep), d.volume, 3);
        Assert.Equal(0, d.speechesMade);
    }

    [Theory]
    [InlineData(2.0, false, VoiceLine.LookThroughCamera)] // near just before the sound: it waits 7 s, and without the camera the orb rises into view
    [InlineData(20.0, true, VoiceLine.FeelSomething)]    // near long before: it comes sooner, 7 s on
    public void Coming_near_the_box_brings_the_sound_seven_seconds_later_and_then_the_big_orb(double lead, bool ghostCam, int line)
    {
        using var room = Hunt(emf: true);
        var d = room.Director;
        room.Gm.ghostCamOn = ghostCam;
        room.Game.Until(() => d.soundboxReady && d.waitTime - d.waitF <= lead, CycleLimit);
        var parked = room.Big.Node.Position;

        Near(room, true);
        var started = Now(room);
        room.Game.Frame();
        Assert.True(d.foundOrbArea);
        Assert.Equal(line, room.Room.Sound.speechLineN);
        Assert.Equal(parked.Y + (ghostCam ? 0f : 1f), room.Big.Node.Position.Y, 3);

        UntilSound(room);
        Assert.Equal(soundComposer.areaWait, Now(room) - started, 1);
        Assert.False(room.Big.Node.ActiveSelf);

        room.Game.Seconds(soundComposer.orbDelay + 0.1);
        Assert.True(room.Big.Node.ActiveSelf && room.Big.isActive);
        Assert.False(room.Black.Node.ActiveSelf);
        Assert.False(d.foundOrbArea);
        Assert.DoesNotContain(d.soundbox[d.nextSoundboxN].Node, Targets(room));
    }

    [Fact]
    public void Without_the_EMF_reader_coming_near_shortens_the_wait_but_shows_no_orb_and_says_nothing()
    {
        using var room = Hunt(emf: false);
        var d = room.Director;
        UntilChosen(room);
        Near(room, true);
        var started = Now(room);
        var lines = LinesWithin(room, 0.5);
        UntilSound(room);
        Assert.Empty(lines);
        Assert.Equal(soundComposer.areaWait, Now(room) - started, 1);
        room.Game.Seconds(soundComposer.orbDelay + 0.5);
        Assert.False(room.Big.Node.ActiveSelf || room.Black.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]  // the black orb at every chance until it is found
    [InlineData(4, true, false)]  // found: only big orbs follow
    [InlineData(5, false, false)]
    public void After_four_big_orbs_the_black_orb_comes_in_the_big_orbs_place_until_it_is_found(int bigFound, bool blackFound, bool black)
    {
        using var room = Hunt(emf: true);
        var d = room.Director;
        d.bigOrbsFound = bigFound;
        d.blackOrbUsed = blackFound;
        for (int chance = 0; chance < 2; chance++)
        {
            UntilChosen(room);
            Near(room, true);
            UntilSound(room);
            room.Game.Seconds(soundComposer.orbDelay + 0.1);
            Assert.Equal((black, !black), (room.Black.Node.ActiveSelf, room.Big.Node.ActiveSelf));
            if (black)
            {
                Assert.True(room.Black.isActive);
                Assert.Equal(d, room.Black.soundComposerScript);
            }

            // The showing passes unfound; the next one is the same kind.
            room.Big.Expire();
            room.Black.Expire();
            room.Big.Node.SetActive(false);
            room.Black.Node.SetActive(false);
            Near(room, false);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_box_is_chosen_only_at_phase_one_and_used_boxes_are_stepped_past(int phase, bool chosen)
    {
        using var room = Hunt(emf: true);
        var d = room.Director;
        UntilChosen(room);
        var before = d.soundbox[d.nextSoundboxN].Node;
        room.Gm.emfNav.removeTarget(before);
        for (int i = 0; i < OrbRoom.Boxes; i++)
        {
            d.soundboxUsed[i] = i != 4;
        }

        room.Gm.sewerPhaseN = phase;
        d.soundboxReady = false;
        d.chooseSoundBox();

        Assert.Equal(chosen, d.soundboxReady);
        var box = d.soundbox[4].Node;
        Assert.Equal(chosen, Targets(room).Contains(box));
        if (chosen)
        {
            Assert.Equal(4, d.nextSoundboxN);
            Assert.Equal(box.Position, room.Big.Node.Position);
        }
    }

    [Fact]
    public void A_worded_scare_sound_shows_its_words_while_it_plays_and_a_wordless_one_nothing()
    {
        using var room = Hunt(emf: false);
        var subtitle = room.Room.Ui("subtitles").Require<HudSubtitle>();
        for (int i = 0; i < OrbRoom.ScareSounds.Length; i++)
        {
            UntilSound(room);
            room.Game.Frame();
            Assert.True(room.Director.soundbox[room.Director.groupN].IsPlaying);
            Assert.Equal(OrbRoom.ScareCaptions[i], subtitle.Shown);
            room.Game.Seconds(0.6);
            Assert.Null(subtitle.Shown);
        }
    }
}
