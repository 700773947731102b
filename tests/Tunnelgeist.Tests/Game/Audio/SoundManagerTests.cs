/*
 * Drives the sound manager of a booted SoundRoom through its public calls, advances 1/60 s frames,
 * and compares source state, HUD calls and logged speaker output with worked-out values. Music and
 * heartbeat use a pair of sources that swap roles: a request turns the current one into the
 * previous one, and easing then moves their volumes. Effects rotate over three sources, and speech
 * is gated by a priority and a time window. Clips change at once, but volumes, play positions and
 * the window move with frames, so it matters where a test steps them.
 */
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Tests.Engine.Audio;
using Xunit;

namespace Tunnelgeist.Tests.Game.Audio;

/// <summary>The sound manager: its sources, cross-fades, effects in turn, voice lines and their window.</summary>
public sealed class SoundManagerTests
{
    [Fact]
    public void It_makes_nine_sources_once_and_a_later_scenes_sound_manager_removes_itself()
    {
        using var room = SoundRoom.Boot();
        var first = room.Sound;
        var sources = new List<AudioSource>();
        first.Node.GetAll(sources);
        // Two music, two heartbeat, three effect sources, voice, narration and spirit box.
        Assert.Equal(10, sources.Count);
        (AudioSource Source, bool Loop, int Group)[] expected =
        [
            (first.audioTrack1, true, 0), (first.audioTrack2, true, 0), (first.heartTrack1, true, 0), (first.heartTrack2, true, 0),
            (first.audioSFX1, false, 1), (first.audioSFX2, false, 1), (first.audioSFX3, false, 1),
            (first.speechTrack, false, 2), (first.timedEventsTrack, false, 1), (first.spiritTrack, false, 3),
        ];
        Assert.Equal(expected.Select(e => e.Source), sources);
        foreach (var (source, loop, group) in expected)
        {
            Assert.Equal(loop, source.Loop);
            Assert.Same(room.Group(group), source.OutputGroup);
        }

        Assert.Same(first.audioTrack1, first.currentTrack);
        Assert.Same(first.audioTrack2, first.prevTrack);
        Assert.Same(first.heartTrack1, first.currentHeartTrack);
        Assert.Same(first.heartTrack2, first.prevHeartTrack);
        Assert.Equal(0f, first.currentTrack.Volume);
        Assert.Equal(0f, first.currentHeartTrack.Volume);

        // Music is started before the scene change so that the later IsPlaying check shows the
        // first manager's playback surviving the load.
        first.playMusic(2, 0, 0.6f);
        // "hall" is built by the same function as "room", so loading it creates a second
        // soundManager, which has to give way to the first.
        room.Game.Runtime.Scenes.Load("hall");
        room.Game.Frames(3);
        Assert.Same(first, soundManager.sound);
        var managers = new List<soundManager>();
        room.Game.Scene.FindComponents(managers);
        // Both the loaded scene and the lasting one are searched, because a duplicate could sit in
        // either.
        room.Game.Runtime.Scenes.Lasting.FindComponents(managers);
        Assert.Equal([first], managers.Where(m => !m.IsDestroyed));
        Assert.True(first.currentTrack.IsPlaying);
        Assert.Equal(10, room.Game.Runtime.Audio.Sources.Count);
    }

    /// <summary>Volume after <paramref name="frames"/> frames of easing from <paramref name="from"/> toward <paramref name="to"/> by 2 × 1/60 a frame.</summary>
    private static float Eased(float from, float to, int frames)
    {
        // One step covers a thirtieth of the remaining gap, so the value approaches the target
        // without a fixed end time: from 0 toward 0.6 it is 0.02 after one frame, about 0.383
        // after 30 and about 0.5987 after 180.
        for (int i = 0; i < frames; i++)
        {
            from += (to - from) * (2f / 60f);
        }

        return from;
    }

    [Fact]
    public void Music_cross_fades_the_new_track_in_while_the_old_one_fades_out_still_playing()
    {
        using var room = SoundRoom.Boot();
        var sound = room.Sound;
        sound.playMusic(1, 0, 0.6f);
        room.Game.Seconds(3);
        var old = sound.currentTrack;
        // audioTrack1 is current after boot, so the first request lands on audioTrack2.
        Assert.Same(sound.audioTrack2, old);
        Assert.Equal(Eased(0f, 0.6f, 180), old.Volume, 4);

        sound.playMusic(4, 0, 0.5f);
        room.Game.Frames(30);
        Assert.Same(old, sound.prevTrack);
        Assert.Same(sound.musicTracks[4], sound.currentTrack.Clip);
        Assert.Equal(Eased(0f, 0.5f, 30), sound.currentTrack.Volume, 4);
        // The fade-out begins at the level the fade-in had reached, about 0.5987 and not 0.6, and
        // 30 frames later about 0.2165 is left.
        Assert.Equal(Eased(Eased(0f, 0.6f, 180), 0f, 30), old.Volume, 4);
        Assert.True(old.IsPlaying);
        Assert.Same(room.Group(0), sound.currentTrack.OutputGroup);

        // Asking for the same track again starts it afresh on the other source.
        sound.playMusic(4, 0, 0.5f);
        // The sources swap even for the clip already playing, so this request reuses the old
        // source, which drops its fade and starts at volume 0.
        Assert.Same(old, sound.currentTrack);
        Assert.Same(sound.musicTracks[4], old.Clip);
        Assert.Equal(0f, old.Volume);
        Assert.True(sound.prevTrack.IsPlaying);
    }

    [Fact]
    public void Two_music_changes_in_one_frame_cut_the_playing_track_and_only_the_second_is_heard()
    {
        using var room = SoundRoom.Boot();
        var sound = room.Sound;
        sound.playMusic(1, 0, 0.6f);
        room.Game.Seconds(3);
        var playing = sound.currentTrack;

        sound.playMusic(2, 0, 0.6f);
        var firstNew = sound.currentTrack;
        // No frame runs between the two requests, so the second swap comes back to the source that
        // was still playing and replaces its clip.
        sound.playMusic(3, 0, 0.6f);
        Assert.Same(playing, sound.currentTrack);
        Assert.Same(sound.musicTracks[3], playing.Clip);
        Assert.Same(firstNew, sound.prevTrack);

        int start = room.Heard.frames;
        for (int i = 0; i < 120; i++)
        {
            room.Game.Frame();
            // The first new track was at volume 0 when it became the previous one, and easing from
            // 0 toward 0 keeps it there.
            Assert.Equal(0f, firstNew.Volume);
        }

        // Music n is a tone of 300 + 50 n Hz: 350 was cut at once, 400 never sounded, 450 faded in.
        var after = room.Heard.Left(start);
        double music3 = Signal.Magnitude(after, 450);
        Assert.True(music3 > 0.05, $"music 3 is too quiet ({music3})");
        Assert.True(Signal.Magnitude(after, 350) < music3 / 100, "the cut track went on");
        Assert.True(Signal.Magnitude(after, 400) < music3 / 100, "the first new track was heard");
    }

    [Fact]
    public void Stopping_the_music_stops_the_current_source_and_leaves_the_fading_one_to_fade()
    {
        using var room = SoundRoom.Boot();
        var sound = room.Sound;
        sound.playMusic(1, 0, 0.6f);
        room.Game.Seconds(3);
        sound.playMusic(2, 0, 0.6f);
        room.Game.Frames(12);
        float fading = sound.prevTrack.Volume;

        sound.stopMusic();
        room.Game.Frames(12);
        Assert.False(sound.currentTrack.IsPlaying);
        Assert.True(sound.prevTrack.IsPlaying);
        // The previous source keeps easing after the stop, and 12 frames leave about 0.666 of the
        // volume noted before it.
        Assert.Equal(Eased(fading, 0f, 12), sound.prevTrack.Volume, 4);
    }

    [Fact]
    public void The_heartbeat_cross_fades_to_the_volume_the_health_stages_set()
    {
        using var room = SoundRoom.Boot();
        var sound = room.Sound;
        // The heartbeat fades toward heartFullVol, so it is set before the first beat starts;
        // changing the beat later leaves it as it is.
        sound.heartFullVol = 0.4f;
        sound.playHeartbeat(0, 0);
        room.Game.Seconds(2);
        Assert.Same(sound.heartTrack2, sound.currentHeartTrack);
        Assert.Same(sound.heartBeats[0], sound.currentHeartTrack.Clip);
        Assert.Equal(Eased(0f, 0.4f, 120), sound.currentHeartTrack.Volume, 4);

        sound.playHeartbeat(1, 0);
        Assert.Equal(0.4f, sound.heartFullVol);
        room.Game.Frames(30);
        Assert.Same(sound.heartBeats[1], sound.currentHeartTrack.Clip);
        Assert.True(sound.prevHeartTrack.IsPlaying);
        sound.stopHeartbeat();
        room.Game.Frame();
        Assert.False(sound.currentHeartTrack.IsPlaying);
        Assert.True(sound.prevHeartTrack.IsPlaying);
    }

    [Fact]
    public void Effects_take_the_three_sources_in_turn_and_the_fourth_cuts_the_first()
    {
        using var room = SoundRoom.Boot();
        var sound = room.Sound;
        var seen = new List<(int N, AudioSource Source)>();
        int[] effects = [10, 11, 12, 13];
        foreach (int num in effects)
        {
            sound.playSFX(num, false, 0.8f, 1, 1.5f);
            seen.Add((sound.sfxN, sound.sfxTrack!));
            room.Game.Frames(2);
        }

        Assert.Equal([1, 2, 3, 1], seen.Select(s => s.N));
        Assert.Equal([sound.audioSFX1, sound.audioSFX2, sound.audioSFX3, sound.audioSFX1], seen.Select(s => s.Source));
        // Effect 13 has replaced effect 10 without waiting for it to end: six frames at pitch 1.5
        // had played 0.15 s of its 0.5 s tone.
        Assert.Same(sound.sfx[13], sound.audioSFX1.Clip);
        Assert.True(sound.audioSFX1.IsPlaying);
        // The fourth started over on the first source: two frames at pitch 1.5.
        Assert.Equal(2 * 735 * 3 / 2, sound.audioSFX1.TimeSamples);
        Assert.Same(sound.sfx[11], sound.audioSFX2.Clip);
        Assert.Same(sound.sfx[12], sound.audioSFX3.Clip);
        Assert.True(sound.audioSFX2.IsPlaying && sound.audioSFX3.IsPlaying);
        Assert.All(seen, s => Assert.Equal((0.8f, 1.5f), (s.Source.Volume, s.Source.Pitch)));

        // After the wrap the source used last is audioSFX1, and that is the one stopped here; the
        // older effect on audioSFX2 plays on.
        sound.stopSFX();
        room.Game.Frame();
        Assert.False(sound.audioSFX1.IsPlaying);
        Assert.True(sound.audioSFX2.IsPlaying);
    }

    [Fact]
    public void A_timed_effect_plays_on_the_narration_source_and_its_volume_and_pitch_go_to_the_next_effect_source()
    {
        using var room = SoundRoom.Boot();
        var sound = room.Sound;
        // This plain effect takes the first source, so the timed one below advances the turn to
        // the second.
        sound.playSFX(8, false, 1f, 1, 1f);
        room.Game.Frame();
        // 9 differs from the value expected afterwards, so the check for 1 shows that the timed
        // call set it.
        sound.timedEventsN = 9;
        sound.playSFX(6, true, 0.3f, 1, 0.5f);
        room.Game.Frame();

        Assert.Equal(2, sound.sfxN);
        Assert.Same(sound.audioSFX2, sound.sfxTrack);
        Assert.Equal((0.3f, 0.5f), (sound.audioSFX2.Volume, sound.audioSFX2.Pitch));
        Assert.Null(sound.audioSFX2.Clip);
        Assert.Same(sound.sfx[6], sound.timedEventsTrack.Clip);
        Assert.True(sound.timedEventsTrack.IsPlaying);
        Assert.Equal((1f, 1f), (sound.timedEventsTrack.Volume, sound.timedEventsTrack.Pitch));
        Assert.True(sound.timedEvents);
        Assert.Equal(1, sound.timedEventsN);
        Assert.True(sound.audioSFX1.IsPlaying);
    }

    [Fact]
    public void Missing_clips_play_nothing_and_harm_nothing()
    {
        using var room = SoundRoom.Boot();
        var sound = room.Sound;
        sound.playSFX(35, false, 1f, 1, 1f);
        sound.playSFX(99, false, 1f, 1, 1f);
        sound.playMusic(12, 0, 0.6f);
        sound.playSpeech(3, 0, 1, 0f, 2f, 1, 2);
        room.Game.Frames(3);
        Assert.False(sound.audioSFX1.IsPlaying || sound.audioSFX2.IsPlaying || sound.currentTrack.IsPlaying || sound.speechTrack.IsPlaying);
        Assert.Equal(0, Signal.AudibleLength(room.Heard.Left()));
    }

    /// <summary>
    /// In play an equal priority loses; while paused even priority 0 wins over 3.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Windows => new()
    {
        // first line's priority, second line's, game paused before the second, second line plays
        { 2, 2, false, false },
        { 2, 3, false, true },
        { 3, 1, false, false },
        { 2, 1, true, true },
        { 3, 0, true, true },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_voice_line_inside_the_last_ones_window_needs_a_higher_priority_unless_the_game_is_paused(int first, int second, bool paused, bool secondPlays)
    {
        using var room = SoundRoom.Boot();
        var sound = room.Sound;
        sound.playSpeech(11, 0, 1, 0f, 2f, first, 2);
        // Half a second uses up a quarter of the first line's 2 s window, so 1.5 s remain when the
        // second line asks.
        room.Game.Seconds(0.5);
        if (paused)
        {
            room.Game.Runtime.Time.TimeScale = 0f;
        }

        sound.playSpeech(12, 0, 3, 0f, 1.5f, second, 2);
        room.Game.Frame();

        Assert.Same(sound.speechZevod[secondPlays ? 12 : 11], sound.speechTrack.Clip);
        Assert.Equal(secondPlays ? second : first, sound.speechPriority);
        string[] faces = secondPlays ? ["speakZevod 1 0 2", "speakZevod 3 0 1.5"] : ["speakZevod 1 0 2"];
        Assert.Equal(faces, room.Hud.calls);
        // While paused the window doesn't run down and would still be at its full 1.5 s, so the
        // one-frame countdown is checked in play alone.
        if (secondPlays && !paused)
        {
            // The cut line's window gave way to the new line's.
            Assert.Equal(1.5f - (1f / 60f), sound.speechTime, 4);
        }
    }

    [Fact]
    public void The_window_runs_down_in_play_time_only()
    {
        using var room = SoundRoom.Boot();
        var sound = room.Sound;
        var time = room.Game.Runtime.Time;
        sound.playSpeech(11, 0, 1, 0f, 2f, 3, 2);
        room.Game.Seconds(1);
        time.TimeScale = 0f;
        room.Game.Seconds(5);
        // One second of play took the window from 2 to 1, and the five paused seconds took
        // nothing.
        Assert.Equal(1f, sound.speechTime, 3);
        time.TimeScale = 1f;

        sound.playSpeech(12, 0, 1, 0f, 2f, 0, 2);
        Assert.Same(sound.speechZevod[11], sound.speechTrack.Clip);
        // Playing 1.05 s goes three frames past the remaining second, so rounding in the countdown
        // can't keep the window open; after that even priority 0 gets through.
        room.Game.Seconds(1.05);
        sound.playSpeech(12, 0, 1, 0f, 2f, 0, 2);
        Assert.Same(sound.speechZevod[12], sound.speechTrack.Clip);
    }

    [Theory]
    [InlineData(0, "voice0.13")]
    [InlineData(1, "voice1.13")]
    [InlineData(2, null)]
    public void The_character_picks_the_list_and_any_other_plays_nothing_but_takes_the_window(int character, string? clip)
    {
        using var room = SoundRoom.Boot();
        var sound = room.Sound;
        sound.playSpeech(13, character, 1, 0f, 2f, 2, 2);
        room.Game.Frame();
        Assert.Equal(clip, sound.speechTrack.Clip?.Name);
        Assert.Equal(clip != null, sound.speechTrack.IsPlaying);
        Assert.Equal(2, sound.speechPriority);
        Assert.Equal(clip != null ? 1 : 0, room.Hud.calls.Count);
    }

    [Theory]
    [InlineData("on", 1)]
    [InlineData("switched off", 0)]
    [InlineData("destroyed", 0)]
    [InlineData("none", 0)]
    public void The_face_cam_hears_of_a_line_only_from_a_level_controller_that_is_on(string level, int calls)
    {
        using var room = SoundRoom.Boot();
        switch (level)
        {
            case "switched off": room.Hud.Enabled = false; break;
            // canvasScript isn't reset here, so the manager still holds a reference, now to a
            // destroyed object; in the "none" case it finds null.
            case "destroyed": room.Hud.Node.Destroy(); room.Game.Frame(); break;
            case "none": gameManager.instance.canvasScript = null!; break;
        }

        room.Sound.playSpeech(13, 0, 2, 0f, 2f, 2, 2);
        room.Sound.playSpirit(0.9f, 1f, 1);
        room.Game.Frame();
        Assert.True(room.Sound.speechTrack.IsPlaying);
        // One spoken line and one spirit voice (0.9 is above the 0.1 threshold) make two HUD calls
        // when the level is on.
        Assert.Equal(calls * 2, room.Hud.calls.Count);
    }

    [Theory]
    [InlineData(true, 4, 1f)]
    [InlineData(false, 2, 0.7f)]
    public void In_the_ghost_dimension_voice_lines_go_to_the_spirit_voice_group_at_ghost_pitch_1(bool ghost, int group, float ghostPitch)
    {
        using var room = SoundRoom.Boot();
        // Starting from 0.7 makes both outcomes visible: the ghost dimension has to change it to
        // 1, and otherwise it has to stay.
        room.Mixer.SetFloat("ghostPitch", 0.7f);
        if (ghost)
        {
            gameManager.instance.enterGhostDimension();
        }

        room.Sound.playSpeech(13, 0, 1, 0f, 2f, 2, 2);
        room.Game.Frame();
        Assert.Same(room.Group(group), room.Sound.speechTrack.OutputGroup);
        Assert.True(room.Mixer.GetFloat("ghostPitch", out float p));
        Assert.Equal(ghostPitch, p);
    }

    [Fact]
    public void The_effects_pitch_speeds_up_effects_and_the_narration_with_them()
    {
        using var room = SoundRoom.Boot();
        room.Sound.musicPitch(2f);
        Assert.True(room.Mixer.GetFloat("pitch", out float p));
        Assert.Equal(2f, p);
        room.Sound.playSFX(6, true, 1f, 1, 1f);
        room.Sound.playSFX(8, false, 1f, 1, 1f);
        room.Sound.playMusic(1, 0, 0.6f);
        room.Game.Frames(10);
        // Ten frames of 735 samples are 7350 at normal speed; at pitch 2 effects and narration
        // stand at 14700, a third of a second and still inside their clips. Music goes through
        // another group and keeps its speed. The timed effect took the first turn, so the plain
        // one is on audioSFX2.
        Assert.Equal(2 * 7350, room.Sound.timedEventsTrack.TimeSamples);
        Assert.Equal(2 * 7350, room.Sound.audioSFX2.TimeSamples);
        Assert.Equal(7350, room.Sound.currentTrack.TimeSamples);
    }
}
