using Xunit;

namespace Tunnelgeist.Tests.Game.Audio;

/// <summary>The intro's story clock: events fire as the narration's play position passes their times.</summary>
public sealed class StoryClockTests
{
    private static SoundRoom Narrating(List<float> times)
    {
        var room = SoundRoom.Boot();
        room.Story.eventTimes = times;
        return room;
    }

    [Fact]
    public void Events_fire_one_a_frame_as_the_narration_passes_their_times()
    {
        using var room = Narrating([0f, 0.1f, 0.1f, 0.1f, 0.5f]);
        int f0 = room.Game.Runtime.Time.FrameCount;
        room.Sound.playSFX(6, true, 1f, 1, 1f);
        room.Game.Seconds(1);

        // The narration is at (frame − 1) × 735 samples when the frame's step reads it: 0.1 s on the
        // seventh frame, 0.5 s on the 31st. Events due together go one a frame.
        Assert.Equal([(0, f0 + 1), (1, f0 + 7), (2, f0 + 8), (3, f0 + 9), (4, f0 + 31)], room.Story.events.Select(e => (e.Event, e.Frame)));
        Assert.All(room.Story.events, e => Assert.False(e.Skipping));
        Assert.False(room.Sound.timedEvents);
        Assert.Equal(5, room.Sound.timedEventsN);
        Assert.Equal(0.5f, room.Sound.trackTime, 3);
    }

    [Fact]
    public void Pausing_the_story_holds_the_narration_and_the_clock_with_it()
    {
        using var room = Narrating([0f, 0.1f, 0.2f, 0.3f]);
        room.Sound.playSFX(6, true, 1f, 1, 1f);
        room.Game.Until(() => room.Sound.timedEventsN == 2);
        room.Sound.pauseStory();
        int held = room.Sound.timedEventsTrack.TimeSamples;
        room.Game.Seconds(2);
        Assert.Equal(2, room.Story.events.Count);
        Assert.Equal(held, room.Sound.timedEventsTrack.TimeSamples);
        Assert.True(room.Sound.timedEventsTrack.IsPlaying);

        room.Sound.resumeStory();
        int resumed = room.Game.Runtime.Time.FrameCount;
        room.Game.Seconds(0.5);
        Assert.Equal([2, 3], room.Story.events.Skip(2).Select(e => e.Event));
        Assert.True(room.Story.events[2].Frame > resumed);
    }

    [Fact]
    public void A_faster_effects_pitch_runs_the_story_faster()
    {
        using var room = Narrating([0f, 0.5f]);
        room.Sound.musicPitch(2f);
        int f0 = room.Game.Runtime.Time.FrameCount;
        room.Sound.playSFX(6, true, 1f, 1, 1f);
        room.Game.Seconds(1);
        Assert.Equal([(0, f0 + 1), (1, f0 + 16)], room.Story.events.Select(e => (e.Event, e.Frame)));
    }

    [Fact]
    public void Skipping_to_event_31_from_event_5_fires_the_ones_between_at_once_and_31_on_a_later_frame()
    {
        using var room = SoundRoom.Boot();
        var sound = room.Sound;
        sound.playSFX(6, true, 1f, 1, 1f);
        room.Game.Until(() => sound.timedEventsN == 5);
        int frame = room.Game.Runtime.Time.FrameCount;
        room.Story.events.Clear();

        sound.skipToEvent(31);
        Assert.Equal(Enumerable.Range(5, 26), room.Story.events.Select(e => e.Event));
        Assert.All(room.Story.events, e => Assert.Equal((frame, true), (e.Frame, e.Skipping)));
        Assert.False(sound.skipping);
        Assert.Equal(31, sound.timedEventsN);
        Assert.Equal((int)MathF.Round(room.Story.eventTimes[31] * 44_100), sound.timedEventsTrack.TimeSamples);

        // Rounded to the nearest sample, the narration may sit a hair before 31's time; at most one
        // more frame of narration carries it past.
        room.Story.events.Clear();
        room.Game.Frames(2);
        var fired = Assert.Single(room.Story.events);
        Assert.Equal((31, false), (fired.Event, fired.Skipping));
        Assert.InRange(fired.Frame, frame + 1, frame + 2);
    }

    [Fact]
    public void The_clock_stops_by_itself_when_the_events_are_used_up()
    {
        using var room = Narrating([0f, 0.05f]);
        room.Sound.playSFX(6, true, 1f, 1, 1f);
        room.Game.Seconds(2);
        Assert.False(room.Sound.timedEvents);
        Assert.Equal(2, room.Sound.timedEventsN);
        Assert.Equal([0, 1], room.Story.events.Select(e => e.Event));

        // Skipping once the list is used up fires nothing more.
        room.Sound.skipToEvent(1);
        Assert.Equal(2, room.Story.events.Count);
    }
}
