/*
 * Tests the mixer by sending known signals through groups and measuring what reaches the speakers.
 * The tests boot a SpeakerRoom, directly or with the Through helper, which also routes the room's
 * source into a group; those that play then set a clip, step the game by whole frames and read
 * Heard by sample position. A game frame yields 735 stereo output frames, or 1,470 floats, at
 * 44,100 a second, so positions and lengths can be worked out exactly. Other checks read state
 * such as TimeSamples, Resting or PlaybackRate.
 */
using Tunnelgeist.Engine.Audio;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Audio;

/// <summary>Groups, their volumes and effects, exposed parameters and muting, measured on the mix.</summary>
public sealed class MixerTests
{
    /// <summary>
    /// Boot has to run the layout before it returns, because the source is routed to the captured
    /// group right after. Callers that need further groups or effects capture them in their own
    /// layout closure.
    /// </summary>
    private static SpeakerRoom Through(Func<AudioMixer, AudioMixerGroup> layout)
    {
        AudioMixerGroup? group = null;
        var room = SpeakerRoom.Boot(m => group = layout(m));
        room.Source.OutputGroup = group;
        return room;
    }

    /// <summary>Plays a steady tone for a second through the room's source and returns the output's level after it settled.</summary>
    private static double SteadyRms(SpeakerRoom room, float hz, float amplitude = 0.25f)
    {
        // The tone lasts 1.5 s and plays for one, so it cannot end inside the measured half
        // second.
        room.Source.Clip = Signal.Clip(Signal.Sine(hz, 1.5f, amplitude: amplitude));
        room.Source.Play();
        room.Game.Seconds(1);
        // Skips the first 22,050 frames, where a filter may still be settling, and measures the
        // next 22,050.
        return Signal.Rms(room.Heard.Left(AudioSystem.SampleRate / 2, AudioSystem.SampleRate / 2));
    }

    /// <summary>
    /// At the cutoff the expected gain equals the resonance: 10 gives 20·log10(10) = 20 dB, inside
    /// 18 to 21, and 1 gives 0 dB. The other rows sit well below the cutoff, near 0 dB, or well
    /// above it, where the tone must drop by at least 15 dB.
    /// </summary>
    [Theory]
    [InlineData(250f, 1000f, 1f, -1.0, 1.5)]
    [InlineData(6000f, 1000f, 1f, -60.0, -25.0)]
    [InlineData(500f, 2000f, 10f, -0.5, 1.0)]
    [InlineData(2000f, 2000f, 10f, 18.0, 21.0)]
    [InlineData(2000f, 2000f, 1f, -1.0, 1.0)]
    [InlineData(9000f, 3000f, 5f, -30.0, -15.0)]
    public void The_low_pass_lets_low_tones_through_and_cuts_high_ones(float tone, float cutoff, float resonance, double minDb, double maxDb)
    {
        using var room = Through(m =>
        {
            var g = m.AddGroup("filtered");
            g.Add(new LowPassFilter { CutoffFrequency = cutoff, Resonance = resonance });
            return g;
        });

        // Quiet enough that a 20 dB boost, ten times, peaks at 0.5 and stays clear of the master's
        // limiter.
        const float amplitude = 0.05f;
        // A sine's RMS is its amplitude over √2, here about 0.035, so 0 dB means the tone came
        // through unchanged.
        double gainDb = 20 * Math.Log10(SteadyRms(room, tone, amplitude) / (amplitude / Math.Sqrt(2)));
        Assert.InRange(gainDb, minDb, maxDb);
    }

    /// <summary>
    /// The expected line is 440 Hz times the pitch: 0.7 gives 308.
    /// </summary>
    [Theory]
    [InlineData(2f, 880.0)]
    [InlineData(0.5f, 220.0)]
    [InlineData(0.7f, 308.0)]
    [InlineData(1.2f, 528.0)]
    [InlineData(1f, 440.0)]
    public void The_pitch_shifter_moves_a_tone_without_changing_its_length(float pitch, double hz)
    {
        using var room = Through(m =>
        {
            var g = m.AddGroup("shifted");
            g.Add(new PitchShifter { Pitch = pitch });
            return g;
        });

        // 44,100 samples at 735 a frame take 60 frames whatever the pitch, since the shifter does
        // not change how fast the source reads its clip.
        int played = room.PlayToEnd(Signal.Clip(Signal.Sine(440, 1f)));
        // Lets the delayed tail out of the shifter before the length is measured.
        room.Game.Frames(10);

        Assert.Equal(60, played);
        var heard = room.Heard.Left();
        // Each head jumps back a window's worth of input, which on a pure tone lands a fraction of a
        // cycle off and pulls the strongest line by up to half the jump rate (|pitch − 1| × 44,100 /
        // window jumps a second): 12.5 Hz at pitch 2, far less than a semitone's 52 Hz there.
        double slack = (0.5 * Math.Abs(pitch - 1) * AudioSystem.SampleRate / PitchShifter.DefaultWindow) + 2;
        Assert.InRange(Signal.Dominant(heard.AsSpan(8_000, 30_000)), hz - slack, hz + slack);
        // The heads lag the input by at most one window (40 ms), so the tone ends within that of its own end.
        Assert.InRange(Signal.AudibleLength(heard), 44_000, 44_100 + PitchShifter.DefaultWindow);
        // And it keeps its loudness: the two fading heads sum to a steady level, give or take their beating.
        Assert.InRange(Signal.Rms(heard.AsSpan(8_000, 30_000)), 0.5 / Math.Sqrt(2) * 0.6, 0.5 / Math.Sqrt(2) * 1.1);
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.5f)]
    [InlineData(1, 1f)]
    public void A_clip_at_the_mixers_rate_and_pitch_is_heard_sample_for_sample(int channels, float volume)
    {
        using var room = SpeakerRoom.Boot();
        var chirp = Signal.Chirp(AudioSystem.SampleRate / 2);
        var data = new float[chirp.Length * channels];
        for (int i = 0; i < chirp.Length; i++)
        {
            for (int c = 0; c < channels; c++)
            {
                // The right side is the left times −0.5, so swapped, copied or averaged channels
                // would fail the comparison.
                data[(i * channels) + c] = chirp[i] * (c == 0 ? 1f : -0.5f);
            }
        }

        room.Source.Volume = volume;
        room.Source.Clip = AudioClip.FromSamples("chirp", AudioSystem.SampleRate, channels, data);
        room.Source.Play();
        room.Game.Frames(20);

        // The first frame glides in from silence; after it every sample is the clip's own, scaled.
        for (int i = AudioSystem.FramesPerStep; i < room.Heard.frames; i++)
        {
            Assert.Equal(chirp[i] * volume, room.Heard.samples[2 * i], 6);
            Assert.Equal(chirp[i] * volume * (channels == 1 ? 1f : -0.5f), room.Heard.samples[(2 * i) + 1], 6);
        }
    }

    [Fact]
    public void A_source_faded_below_hearing_adds_nothing_yet_moves_on_and_is_heard_again_where_it_has_got_to()
    {
        using var room = SpeakerRoom.Boot();
        var chirp = Signal.Chirp(AudioSystem.SampleRate);
        room.Source.Clip = Signal.Clip(chirp);
        room.Source.Volume = AudioSource.InaudibleGain / 2f;
        room.Source.Play();
        int start = room.Heard.frames;
        room.Game.Frames(10);

        Assert.All(room.Heard.Left(start), x => Assert.Equal(0f, x));
        Assert.Equal(10 * AudioSystem.FramesPerStep, room.Source.TimeSamples);

        room.Source.Volume = 1f;
        int loud = room.Heard.frames;
        room.Game.Frames(3);
        // The first loud frame glides up from the faint gain; the next plays the clip where it had got to.
        var heard = room.Heard.Left(loud + AudioSystem.FramesPerStep, AudioSystem.FramesPerStep);
        for (int i = 0; i < heard.Length; i++)
        {
            // Ten faint frames and the gliding one have passed, so the clip is read from 11 × 735
            // = 8,085.
            Assert.Equal(chirp[(11 * AudioSystem.FramesPerStep) + i], heard[i], 6);
        }
    }

    [Fact]
    public void A_group_that_rested_through_a_long_silence_sounds_the_same_from_its_first_frame_of_sound()
    {
        AudioMixerGroup? group = null;
        using var room = Through(m =>
        {
            group = m.AddGroup("filtered");
            group.Add(new LowPassFilter { CutoffFrequency = 1500f, Resonance = 6f });
            return group;
        });

        var clip = Signal.Clip(Signal.Chirp(AudioSystem.SampleRate / 4));
        int first = room.Heard.frames;
        room.PlayToEnd(clip);
        room.Game.Seconds(0.5);
        Assert.False(group!.Resting, "a group rests only after a second of silence");
        room.Game.Seconds(2);
        Assert.True(group.Resting);

        int second = room.Heard.frames;
        room.PlayToEnd(clip);
        Assert.False(group.Resting);
        var a = room.Heard.Left(first, clip.Samples);
        var b = room.Heard.Left(second, clip.Samples);
        Assert.True(Signal.Rms(b) > 0.1, "the sound after the rest is heard");
        for (int i = 0; i < a.Length; i++)
        {
            // Filter state left over from the first pass would show here as a difference.
            Assert.Equal(a[i], b[i], 5);
        }
    }

    [Fact]
    public void A_pitch_effect_speeds_up_every_source_below_its_group()
    {
        PitchEffect? pitch = null;
        AudioMixerGroup? child = null;
        using var room = Through(m =>
        {
            var g = m.AddGroup("effects");
            pitch = g.Add(new PitchEffect { Pitch = 2f });
            child = m.AddGroup("footsteps", g);
            return child;
        });

        // The effect sits on the parent, yet the child's rate already includes it.
        Assert.Equal(2f, child!.PlaybackRate);
        int played = room.PlayToEnd(Signal.Clip(Signal.Sine(440, 1f)));
        // Twice the rate reads 44,100 samples in 30 frames instead of 60, and raises 440 Hz to
        // 880.
        Assert.Equal(30, played);
        Assert.InRange(Signal.Dominant(room.Heard.Left(0, 20_000)), 876, 884);

        pitch!.Pitch = 0.5f;
        room.Source.Clip = Signal.Clip(Signal.Sine(440, 1f), name: "second");
        room.Source.Play();
        room.Game.Frames(10);
        // 10 frames × 735 × 0.5 = 3,675, so a pitch changed after the effect was added still takes
        // hold.
        Assert.Equal(3675, room.Source.TimeSamples);
    }

    [Fact]
    public void Group_volumes_multiply_down_the_tree_to_the_master()
    {
        AudioMixerGroup? parent = null, child = null;
        using var room = Through(m =>
        {
            parent = m.AddGroup("parent");
            child = m.AddGroup("child", parent);
            return child;
        });

        // A constant signal makes the output a direct reading of the gain.
        room.Source.Clip = Signal.Clip([.. Enumerable.Repeat(0.5f, 44_100)]);
        room.Source.Play();
        room.Game.Frame();
        Assert.Equal(0.5f, room.Heard.samples[^1], 5);

        child!.Volume = 0.5f;
        parent!.Volume = 0.5f;
        room.Mixer.MasterVolume = 0.8f;
        room.Game.Frame();
        // The change glides over the frame: it starts near the old level and ends on the new one.
        Assert.InRange(room.Heard.samples[1470], 0.49f, 0.5f);
        // Sample, child, parent and master multiply: 0.5 × 0.5 × 0.5 × 0.8 = 0.1.
        Assert.Equal(0.1f, room.Heard.samples[^1], 5);
        room.Game.Frame();
        // Index 2,940 opens the third frame, which must start on the new level without another
        // glide.
        Assert.Equal(0.1f, room.Heard.samples[1470 * 2], 5);
    }

    [Fact]
    public void Exposed_parameters_write_the_property_they_are_bound_to_within_its_range()
    {
        using var room = SpeakerRoom.Boot();
        var mixer = room.Mixer;
        var group = mixer.AddGroup("static");
        var shifter = group.Add(new PitchShifter());
        var lowPass = group.Add(new LowPassFilter());
        mixer.Expose("spiritPitch", shifter, "pitch");
        mixer.Expose("spiritLowRes", lowPass, "resonance");
        mixer.Expose("spiritLowCut", lowPass, "cutoff");

        Assert.True(mixer.SetFloat("spiritLowCut", 1500f));
        Assert.Equal(1500f, lowPass.CutoffFrequency);
        Assert.True(mixer.SetFloat("spiritLowRes", 25f));
        // 25 is clamped to the top of the range, and GetFloat below reads back the clamped 10, not
        // the value passed in.
        Assert.Equal(10f, lowPass.Resonance);
        Assert.True(mixer.GetFloat("spiritLowRes", out float res));
        Assert.Equal(10f, res);
        Assert.True(mixer.SetFloat("spiritPitch", 0.75f));
        Assert.True(mixer.GetFloat("spiritPitch", out float p));
        Assert.Equal(0.75f, p);

        // An unknown name is reported by returning false, while the misuses below throw.
        Assert.False(mixer.SetFloat("nothing", 1f));
        Assert.False(mixer.GetFloat("nothing", out _));
        Assert.Throws<ArgumentException>(() => mixer.Expose("spiritPitch", shifter, "pitch"));
        Assert.Throws<ArgumentException>(() => mixer.Expose("wobble", shifter, "wobble"));
        // An effect belongs to one group at a time, and the shifter is already in "static".
        Assert.Throws<InvalidOperationException>(() => mixer.AddGroup("other").Add(shifter));
        Assert.Same(group, mixer.Group(0));
        Assert.Same(mixer, group.Mixer);
        // AddGroup("other") took effect before its Add threw, so indices 0 and 1 exist and 2 is
        // the first out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.Group(2));
    }

    [Fact]
    public void Muting_silences_the_speakers_while_the_mix_and_play_positions_go_on()
    {
        using var room = SpeakerRoom.Boot();
        var audio = room.Game.Runtime.Audio;
        audio.Muted = true;
        room.Source.Clip = Signal.Clip(Signal.Sine(440, 2f));
        room.Source.Play();
        room.Game.Frames(20);

        // The output still receives its 14,700 frames, only silent ones.
        Assert.Equal(20 * 735, room.Heard.frames);
        Assert.Equal(0, Signal.AudibleLength(room.Heard.Left()));
        // LastBlock holds the mix as it is before muting.
        Assert.True(Signal.Rms(audio.LastBlock) > 0.2);
        Assert.Equal(20 * 735, room.Source.TimeSamples);

        audio.Muted = false;
        room.Game.Frame();
        Assert.True(Signal.Rms(room.Heard.Left(20 * 735)) > 0.2);
    }

    [Fact]
    public void The_mixer_runs_one_frame_of_sound_per_game_frame_even_with_time_stopped()
    {
        using var room = SpeakerRoom.Boot();
        // Time scale 0 stops game time, yet 7 frames still mix 7 × 735 = 5,145 output frames.
        room.Game.Runtime.Time.TimeScale = 0f;
        room.Source.Clip = Signal.Clip(Signal.Sine(440, 2f));
        room.Source.Play();
        room.Game.Frames(7);
        Assert.Equal(7 * 735, room.Game.Runtime.Audio.FramesMixed);
        Assert.Equal(7 * 735, room.Source.TimeSamples);
    }
    [Fact]
    public void Pausing_the_mix_holds_every_source_where_it_is_and_silences_it_until_it_goes_on()
    {
        using var room = SpeakerRoom.Boot();
        room.Source.Clip = Signal.Clip(Signal.Sine(440f, 2f));
        room.Source.Play();
        var late = room.Game.Runtime.Scenes.Active.Create("late").Add(new AudioSource { Clip = Signal.Clip(Signal.Sine(220f, 2f)) });
        room.Game.Frames(10);
        int held = room.Source.TimeSamples;

        room.Game.Runtime.Audio.Paused = true;
        // A source started during the pause counts as playing but waits at position 0.
        late.Play();
        room.Game.Frames(30);
        Assert.Equal((held, 0), (room.Source.TimeSamples, late.TimeSamples));
        Assert.True(room.Source.IsPlaying && late.IsPlaying);
        Assert.Equal(0.0, Signal.Rms(room.Game.Runtime.Audio.LastBlock));

        room.Game.Runtime.Audio.Paused = false;
        room.Game.Frame();
        // Exactly one step further: the 30 paused frames are not caught up.
        Assert.Equal(held + AudioSystem.FramesPerStep, room.Source.TimeSamples);
        Assert.Equal(AudioSystem.FramesPerStep, late.TimeSamples);
        Assert.True(Signal.Rms(room.Game.Runtime.Audio.LastBlock) > 0.1);
    }
}
