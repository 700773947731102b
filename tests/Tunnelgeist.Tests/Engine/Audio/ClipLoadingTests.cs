/*
 * Checks how clips come by their samples: decoded by a background worker, decoded whole at load,
 * or merely described and opened when first read. MemoryDecoder serves an array in place of a
 * file, so a test can decide through a gate when decoding finishes while the game goes on frame by
 * frame. SpeakerRoom supplies the game, a source and a log of what was heard. The late-clip test
 * depends on its order: frames run against the closed gate, then the gate opens, and the next
 * frame runs only after IsLoaded turns true.
 */
using Tunnelgeist.Engine.Audio;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Audio;

/// <summary>Serves samples from memory as a file's decoder would.</summary>
internal sealed class MemoryDecoder(float[] interleaved, int channels, int rate) : SampleDecoder
{
    private long _position;

    public override int Channels => channels;

    public override int SampleRate => rate;

    /// <summary>
    /// Counts whole frames, one sample per channel; integer division drops an incomplete last one,
    /// so 7 floats in 2 channels make 3 frames.
    /// </summary>
    public override long Frames => interleaved.Length / channels;

    public override bool HighPrecision => false;

    public override long Position => _position;

    public override bool CanSeek => true;

    /// <summary>
    /// The clamp keeps the position between 0 and Frames, so Read never computes a negative count.
    /// The scratch buffer is not needed for samples already in memory.
    /// </summary>
    public override void Seek(long frame, float[] scratch) => _position = Math.Clamp(frame, 0, Frames);

    public override int Read(Span<float> into)
    {
        // Both limits count frames, not floats: with 2 channels, room for 10 floats and 3 frames
        // left, min(5, 3) copies 3 frames, which is 6 floats. At the end the result is 0.
        int frames = (int)Math.Min(into.Length / channels, Frames - _position);
        interleaved.AsSpan((int)(_position * channels), frames * channels).CopyTo(into);
        _position += frames;
        return frames;
    }

    public override void Dispose()
    {
    }
}

/// <summary>Clips decoded on demand in the background: what plays before they are ready, and what they hold after.</summary>
public sealed class ClipLoadingTests
{
    private static string Fixture(string file) => Path.Combine(AppContext.BaseDirectory, "Engine", "Audio", "Fixtures", file);

    [Theory]
    [InlineData(NotReadyPlay.JoinWhenReady)]
    [InlineData(NotReadyPlay.Skip)]
    public void A_clip_not_decoded_yet_plays_in_silence_with_its_position_advancing_then_sounds(NotReadyPlay ifNotReady)
    {
        var chirp = Signal.Chirp(Signal.Rate);
        using var gate = new ManualResetEventSlim();
        // The worker that takes the clip waits at the gate, as if the file were slow to read.
        var clip = AudioClip.FromDecoder("late", Signal.Rate, 1, chirp.Length, () =>
        {
            gate.Wait();
            return new MemoryDecoder(chirp, 1, Signal.Rate);
        });
        clip.IfNotReady = ifNotReady;
        using var room = SpeakerRoom.Boot();
        var audio = room.Game.Runtime.Audio;
        room.Source.Clip = clip;
        room.Source.Play();
        room.Game.Frames(4);

        Assert.Equal(0, Signal.AudibleLength(room.Heard.Left()));
        Assert.True(room.Source.IsPlaying);
        Assert.Equal(4 * AudioSystem.FramesPerStep, room.Source.TimeSamples);

        gate.Set();
        // Decoding runs on another thread, so the test waits for it before the next frame;
        // otherwise that frame could still be silent.
        Assert.True(SpinWait.SpinUntil(() => clip.IsLoaded, TimeSpan.FromSeconds(30)), "the clip was never decoded");
        room.Game.Frame();
        Assert.Equal(5 * AudioSystem.FramesPerStep, room.Source.TimeSamples);
        var heard = room.Heard.Left(4 * AudioSystem.FramesPerStep, AudioSystem.FramesPerStep);
        if (ifNotReady == NotReadyPlay.JoinWhenReady)
        {
            // From where the position had got to, sample for sample.
            Assert.Equal(4, audio.LateFrames);
            for (int i = 0; i < heard.Length; i++)
            {
                Assert.Equal(clip.Sample((4 * AudioSystem.FramesPerStep) + i), heard[i]);
            }

            return;
        }

        // Skipped: silent to the end of this play, said once in the log; the next play sounds.
        room.Game.Until(() => !room.Source.IsPlaying, 2);
        Assert.Equal(0, Signal.AudibleLength(room.Heard.Left()));
        Assert.Equal(1, audio.SkippedPlays);
        Assert.Single(room.Game.LogLines, l => l.Contains("'late' is not decoded yet", StringComparison.Ordinal));
        int start = room.Heard.frames;
        room.Source.Play();
        room.Game.Frame();
        Assert.Equal(clip.Sample(100), room.Heard.Left(start)[100]);
    }

    [Theory]
    [InlineData("tone.ogg")]
    [InlineData("tone.wav")]
    [InlineData("sweep.ogg")]
    public void A_decoded_clip_holds_16_bit_samples_that_read_back_within_one_step(string file)
    {
        var clip = AudioClip.Load(Fixture(file));
        Assert.IsType<short[]>(clip.Decoded);

        using var decoder = SampleDecoder.Open(Fixture(file));
        var exact = new float[clip.Samples * clip.Channels];
        // Read returns frames, while the buffer has to hold Samples × Channels floats.
        Assert.Equal(clip.Samples, decoder.Read(exact));
        var held = Signal.Samples(clip);
        double worst = 0;
        for (int i = 0; i < exact.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(held[i] - exact[i]));
        }

        Assert.InRange(worst, 0, 1.0 / 32768);
        // Two silent buffers would also agree, so the level shows there was sound to compare.
        Assert.True(Signal.Rms(held) > 0.1);
    }

    [Theory]
    [InlineData("tone.ogg", 44_100, 1, "22050 Hz")]
    [InlineData("sweep.ogg", 44_100, 1, "2 channels")]
    [InlineData("none.ogg", 22_050, 1, "none.ogg")]
    public void A_described_clip_opens_nothing_until_asked_and_a_file_unlike_its_description_is_silence(string file, int rate, int channels, string said)
    {
        var clip = AudioClip.Describe(Fixture(file), rate, channels, 5000);
        Assert.False(clip.IsLoaded);
        Assert.Equal(5000, clip.Samples);

        // Reading the samples forces the file open, which is why LoadError is checked only
        // afterwards.
        var samples = Signal.Samples(clip);
        Assert.Contains(said, clip.LoadError);
        Assert.All(samples, v => Assert.Equal(0f, v));
    }
}
