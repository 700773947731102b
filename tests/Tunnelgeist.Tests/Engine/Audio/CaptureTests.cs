/*
 * Tests writing the mixer's output to capture files and loading sound clips from disk. The capture
 * test plays a chirp in a SpeakerRoom, whose SpeakerLog keeps the same blocks in memory for
 * comparison with the reloaded files. The other tests load prepared tones and files that hold no
 * sound.
 */
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Tests.App;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Audio;

/// <summary>Recording what the speakers get into a capture file, and clips read back from files.</summary>
public sealed class CaptureTests
{
    [Fact]
    public void The_capture_file_is_a_clip_that_reads_back_as_what_was_mixed()
    {
        var dir = AppProcess.TempFolder();
        using var room = SpeakerRoom.Boot();
        var pcm = new WavCapture(Path.Combine(dir, "pcm.wav"));
        var floats = new WavCapture(Path.Combine(dir, "float.wav"), format: WavSampleFormat.Float32);
        // Both captures are attached before the first frame is stepped, so their samples line up
        // index by index with those in the SpeakerLog.
        room.Game.Runtime.Audio.AddOutput(pcm);
        room.Game.Runtime.Audio.AddOutput(floats);
        room.Source.Clip = Signal.Clip(Signal.Chirp(4000));
        room.Source.Play();
        room.Game.Frames(8);
        // Disposing the captures ends the recording, and only then are the files opened for
        // reading.
        pcm.Dispose();
        floats.Dispose();

        var heard = room.Heard.samples;
        // 16-bit samples may be off by one step, 1/32767, while floats must match exactly.
        foreach (var (file, tolerance) in new[] { ("pcm.wav", 1.0 / 32767), ("float.wav", 0.0) })
        {
            var clip = AudioClip.Load(Path.Combine(dir, file));
            // Each game frame mixes 735 sample frames, so eight give 5,880. The 4,000-sample chirp
            // ends before that, and the silence after it is captured too.
            Assert.Equal(8 * 735, clip.Samples);
            var data = Signal.Samples(clip);
            for (int i = 0; i < heard.Count; i++)
            {
                Assert.True(Math.Abs(data[i] - heard[i]) <= tolerance, $"{file} sample {i}: {data[i]} for {heard[i]}");
            }
        }
    }

    [Theory]
    [InlineData("tone.ogg")]
    [InlineData("tone.wav")]
    public void Clips_load_from_ogg_vorbis_and_wav_files(string file)
    {
        var clip = AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "Engine", "Audio", "Fixtures", file));
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22_050, clip.SampleRate);
        Assert.InRange(clip.Length, 0.49f, 0.51f);
        // A 440 Hz tone: resampled to the mix's rate by playing it, measured on the clip itself here.
        var data = Signal.Samples(clip);
        // The clip's own rate has to be passed, because Magnitude otherwise assumes the mixer's
        // rate and would measure another frequency.
        double at440 = Signal.Magnitude(data, 440, 22_050);
        Assert.True(at440 > 10 * Signal.Magnitude(data, 600, 22_050), "the decoded clip is not the 440 Hz tone");
    }

    [Fact]
    public void Files_that_are_not_sound_are_refused_with_their_name()
    {
        var dir = AppProcess.TempFolder();
        var path = Path.Combine(dir, "notes.wav");
        // The first text begins with a RIFF marker but has no valid content after it; the second
        // lacks even the marker. A .wav extension saves neither.
        File.WriteAllText(path, "RIFF, but only in name");
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load(path));
        Assert.Contains("notes.wav", e.Message);
        File.WriteAllText(path, "hello");
        Assert.Throws<InvalidDataException>(() => AudioClip.Load(path));
    }
}
