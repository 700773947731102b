/*
 * Checks how a source walks through its clip: where it starts, how far a frame moves it, and what
 * happens at an end, a loop seam, a pause or a change of clip. The step is pitch times clip rate
 * over mix rate, so a game frame of 735 output frames advances a 44,100 Hz clip by 735 samples at
 * pitch 1. The tests set up the source, play, step whole frames and compare TimeSamples and the
 * speaker log with that arithmetic. Direction and start position are set before Play, which
 * chooses where to begin from them.
 */
using Tunnelgeist.Engine.Audio;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Audio;

/// <summary>Sources: rates, directions, ends, loops and play positions, measured on what the speakers got.</summary>
public sealed class PlaybackTests
{
    [Theory]
    [InlineData(44_100, 1e-6)]
    [InlineData(22_050, 0.01)]
    public void Backward_play_sends_the_clip_reversed(int rate, double tolerance)
    {
        using var room = SpeakerRoom.Boot();
        var chirp = Signal.Chirp(rate / 2, rate);
        room.Source.Clip = Signal.Clip(chirp, rate);
        room.Source.Pitch = -1f;
        const int start = 9_000;
        room.Source.TimeSamples = start;
        room.Source.Play();
        room.Game.Seconds(1);

        // At 22.05 kHz each clip sample lasts two output frames, so every other one falls between samples.
        double step = rate / (double)AudioSystem.SampleRate;
        // Sample 0 is heard too, hence the + 1: 9,001 frames at a step of 1, 18,001 at 0.5.
        int expectedFrames = (int)Math.Floor(start / step) + 1;
        var heard = room.Heard.Left();
        for (int i = 0; i < expectedFrames; i++)
        {
            double at = start - (i * step);
            int k = (int)at;
            double f = at - k;
            // Linear interpolation between neighbours: at step 0.5, frame 1 falls on 8,999.5 and
            // wants the mean of samples 8,999 and 9,000.
            double want = k + 1 < chirp.Length ? chirp[k] + (f * (chirp[k + 1] - chirp[k])) : chirp[k];
            Assert.True(Math.Abs(heard[i] - want) <= tolerance, $"frame {i}: heard {heard[i]}, clip reversed gives {want}");
        }

        // Past sample 0 the backward play is over, and the rest of the second is silent.
        Assert.Equal(0, Signal.AudibleLength(heard.AsSpan(expectedFrames)));
        Assert.False(room.Source.IsPlaying);
    }

    /// <summary>
    /// Half a second is 22,050 samples, 30 frames at pitch 1; pitch 0.5 doubles that and 2 halves
    /// it. The negative row starts from the clip's end.
    /// </summary>
    [Theory]
    [InlineData(1f, 440.0, 30)]
    [InlineData(0.5f, 220.0, 60)]
    [InlineData(2f, 880.0, 15)]
    [InlineData(-0.5f, 220.0, 60)]
    public void Pitch_changes_rate_frequency_and_length_together(float pitch, double hz, int frames)
    {
        using var room = SpeakerRoom.Boot();
        room.Source.Pitch = pitch;
        int played = room.PlayToEnd(Signal.Clip(Signal.Sine(440, 0.5f)));

        Assert.InRange(played, frames - 1, frames);
        var heard = room.Heard.Left();
        Assert.InRange(Signal.AudibleLength(heard), (frames - 1) * AudioSystem.FramesPerStep, frames * AudioSystem.FramesPerStep);
        // Leaves out the last two frames so that silence after the end does not blur the measured
        // line.
        Assert.InRange(Signal.Dominant(heard.AsSpan(0, AudioSystem.FramesPerStep * (frames - 2))), hz - 4, hz + 4);
    }

    [Fact]
    public void A_one_shot_stops_at_its_end_and_moves_back_to_the_start()
    {
        using var room = SpeakerRoom.Boot();
        // 4,410 samples last 6 frames: still playing after 5, ended after 7.
        room.Source.Clip = Signal.Clip(Signal.Sine(300, 0.1f));
        room.Source.Play();
        room.Game.Frames(5);
        Assert.True(room.Source.IsPlaying);
        Assert.Equal(5 * 735, room.Source.TimeSamples);
        room.Game.Frames(2);
        Assert.False(room.Source.IsPlaying);
        Assert.Equal(0, room.Source.TimeSamples);
    }

    /// <summary>
    /// Positions wrap modulo 1,000: 3 × 735 = 2,205 gives 205; backwards, 100 − 735 = −635 gives
    /// 365 and 100 − 2,205 = −2,105 gives 895; at half pitch 4 × 367.5 = 1,470 gives 470.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 3, 205)]
    [InlineData(-1f, 100, 1, 365)]
    [InlineData(-1f, 100, 3, 895)]
    [InlineData(0.5f, 0, 4, 470)]
    public void A_looping_clip_wraps_round_in_both_directions(float pitch, int start, int frames, int position)
    {
        using var room = SpeakerRoom.Boot();
        var ramp = new float[1000];
        for (int i = 0; i < ramp.Length; i++)
        {
            // No two samples of the ramp are equal, so a wrong position shows up as a wrong value.
            ramp[i] = (i / 1000f) - 0.5f;
        }

        room.Source.Clip = Signal.Clip(ramp);
        room.Source.Loop = true;
        room.Source.Pitch = pitch;
        room.Source.TimeSamples = start;
        room.Source.Play();
        room.Game.Frames(frames);

        Assert.True(room.Source.IsPlaying);
        Assert.Equal(position, room.Source.TimeSamples);
        if (pitch is 1f or -1f)
        {
            // Whole steps land on samples: what was heard is the ramp read round and round.
            var heard = room.Heard.Left();
            for (int i = 0; i < heard.Length; i++)
            {
                // The % operator keeps the sign of the dividend, so 1,000 is added before the
                // second %: position −1 becomes 999.
                int k = (((start + (i * (int)pitch)) % 1000) + 1000) % 1000;
                Assert.Equal(ramp[k], heard[i], 5);
            }
        }
    }

    [Fact]
    public void TimeSamples_reads_the_position_and_a_write_moves_it()
    {
        using var room = SpeakerRoom.Boot();
        var source = room.Source;
        source.Clip = Signal.Clip(Signal.Chirp(44_100), 22_050);
        source.TimeSamples = 1000;
        source.Play();
        Assert.Equal(1000, source.TimeSamples);
        room.Game.Frames(2);
        // The clip runs at half the mix's rate: 367.5 of its samples a frame.
        Assert.Equal(1735, source.TimeSamples);
        Assert.Equal(1735 / 22_050f, source.Time, 4);

        source.TimeSamples = 20_000;
        room.Game.Frame();
        // The position is really 20,367.5; reading it as a whole number drops the half.
        Assert.Equal(20_367, source.TimeSamples);
        Assert.True(source.IsPlaying);

        source.Time = 0.5f;
        Assert.Equal(11_025, source.TimeSamples);

        source.Pause();
        room.Game.Frames(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(11_025, source.TimeSamples);
        source.UnPause();
        room.Game.Frame();
        // UnPause goes on from 11,025, and one frame later 11,392.5 reads as 11,392.
        Assert.Equal(11_392, source.TimeSamples);

        // Play without a new position starts over; a playing source restarted keeps nothing of before.
        source.Play();
        Assert.Equal(0, source.TimeSamples);
        room.Game.Frame();
        Assert.Equal(367, source.TimeSamples);

        // Pitch 0 holds the position while the source counts as playing.
        source.Pitch = 0f;
        room.Game.Frames(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(367, source.TimeSamples);
    }

    [Fact]
    public void Backward_play_without_a_position_starts_at_the_clip_end()
    {
        using var room = SpeakerRoom.Boot();
        var chirp = Signal.Chirp(2000);
        room.Source.Pitch = -1f;
        int played = room.PlayToEnd(Signal.Clip(chirp));
        // 2,000 samples need about 2.7 frames of 735, so the play ends in the third.
        Assert.Equal(3, played);
        var heard = room.Heard.Left(0, chirp.Length);
        for (int i = 0; i < chirp.Length; i++)
        {
            Assert.Equal(chirp[chirp.Length - 1 - i], heard[i], 6);
        }
    }

    [Fact]
    public void A_new_clip_stops_the_source_and_a_switched_off_source_falls_silent()
    {
        using var room = SpeakerRoom.Boot();
        var source = room.Source;
        source.Clip = Signal.Clip(Signal.Sine(200, 1f));
        source.Play();
        room.Game.Frames(3);
        source.Clip = Signal.Clip(Signal.Sine(300, 1f));
        Assert.False(source.IsPlaying);
        // The new clip must not inherit the 3 × 735 samples played of the old one.
        Assert.Equal(0, source.TimeSamples);

        source.Play();
        room.Game.Frame();
        source.Enabled = false;
        int before = room.Heard.frames;
        room.Game.Frames(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Signal.AudibleLength(room.Heard.Left(before)));
        // Switching off also takes the source out of the audio system's list, besides silencing
        // it.
        Assert.DoesNotContain(source, room.Game.Runtime.Audio.Sources);
    }

    [Fact]
    public void Stereo_clips_keep_their_sides_and_mono_ones_play_in_both()
    {
        using var room = SpeakerRoom.Boot();
        var data = new float[2000];
        for (int i = 0; i < 1000; i++)
        {
            data[2 * i] = 0.25f;
            data[(2 * i) + 1] = -0.5f;
        }

        room.Source.Clip = AudioClip.FromSamples("sides", 44_100, 2, data);
        room.Source.Play();
        room.Game.Frame();
        // Indices 200 and 201 are the left and right sides of output frame 100.
        Assert.Equal(0.25f, room.Heard.samples[200], 5);
        Assert.Equal(-0.5f, room.Heard.samples[201], 5);

        room.Source.Clip = Signal.Clip([.. Enumerable.Repeat(0.3f, 1000)]);
        room.Source.Play();
        room.Game.Frame();
        // The 1,470 floats skipped are the first game frame in stereo, so this is the same spot in
        // the second.
        Assert.Equal(0.3f, room.Heard.samples[1470 + 200], 5);
        Assert.Equal(0.3f, room.Heard.samples[1470 + 201], 5);
    }
}
