/*
 * Tests sound in two directions: captures written as WAV files, and files decoded into clips. The
 * first tests run the executable and check the length and header of the file it leaves, with
 * CheckedFrames reading the raw bytes so that the header is judged without AudioClip. The later
 * ones work in this process, comparing a capture with the samples heard in a room, and loading
 * fixture files and broken ones.
 */
using System.Buffers.Binary;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Tests.App;
using Tunnelgeist.Tests.Window;
using Xunit;

namespace Tunnelgeist.Tests.Audio;

/// <summary>Recording what the speakers get: the capture file, and clips read back from files.</summary>
public sealed class CaptureTests
{
    /// <summary>Checks the RIFF header of a 16-bit stereo 44.1 kHz capture and returns its sample frames.</summary>
    private static int CheckedFrames(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var b = bytes.AsSpan();
        Assert.True(b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8) && b[12..16].SequenceEqual("fmt "u8), "not a RIFF WAVE file");
        // The RIFF size leaves out the tag and the size field itself, which are the first 8 bytes.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(b[20..]));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(b[22..]));
        Assert.Equal(44_100, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        // Bytes a second: each sample frame holds two channels of 2 bytes, which makes 4.
        Assert.Equal(44_100 * 4, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(b[34..]));
        Assert.True(b[36..40].SequenceEqual("data"u8), "the data chunk does not follow the format");
        int data = BinaryPrimitives.ReadInt32LittleEndian(b[40..]);
        // The samples must fill the file after a 44-byte header, so a chunk added behind them
        // would fail here.
        Assert.Equal(bytes.Length - 44, data);
        return data / 4;
    }

    [Fact]
    public void The_help_names_the_capture_option()
    {
        var r = AppProcess.Run("--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--audio-capture", r.Output);
    }

    /// <summary>
    /// The muted case expects the full length as well: muting must not shorten the capture.
    /// </summary>
    [Theory]
    [InlineData(90, false)]
    [InlineData(45, true)]
    public void A_headless_run_records_a_wav_as_long_as_the_run(int frames, bool mute)
    {
        var dir = AppProcess.TempFolder();
        // The test does not create "sub" itself, so the run has to make the folder of the capture
        // path.
        var wav = Path.Combine(dir, "sub", "heard.wav");
        var args = new List<string> { "--headless", "--scene", "testroom", "--frames", $"{frames}", "--audio-capture", wav, "--data-dir", dir };
        if (mute)
        {
            args.Add("--mute");
        }

        var r = AppProcess.Run([.. args]);
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.Equal(frames * AudioSystem.FramesPerStep, CheckedFrames(wav));

        var clip = AudioClip.Load(wav);
        Assert.Equal(2, clip.Channels);
        // At 60 steps a second, 44,100 / 60 = 735 sample frames a step. 90 steps make 66,150,
        // which is 1.5 s. Samples counts frames and not single channel values, or a stereo clip
        // would give twice that.
        Assert.Equal(frames * 735, clip.Samples);
        Assert.Equal(frames / 60f, clip.Length, 4);
    }

    [SkippableFact]
    public void A_window_run_records_too_and_runs_silent_where_there_is_no_sound_card()
    {
        Display.Require();
        var dir = AppProcess.TempFolder();
        var wav = Path.Combine(dir, "heard.wav");
        var r = AppProcess.Run("--scene", "testroom", "--frames", "60", "--audio-capture", wav, "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.Equal(60 * AudioSystem.FramesPerStep, CheckedFrames(wav));
        // Without a sound device the run must still succeed and record in full, and say that it is
        // silent on exactly one line.
        if (!Tunnelgeist.Backend.RaylibAudioOutput.MightHaveSoundDevice())
        {
            Assert.Single(r.Output.Split('\n'), l => l.Contains("runs silent", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_capture_file_is_a_clip_that_reads_back_as_what_was_mixed()
    {
        var dir = AppProcess.TempFolder();
        using var room = SpeakerRoom.Boot();
        var pcm = new WavCapture(Path.Combine(dir, "pcm.wav"));
        var floats = new WavCapture(Path.Combine(dir, "float.wav"), format: WavSampleFormat.Float32);
        room.Game.Runtime.Audio.AddOutput(pcm);
        room.Game.Runtime.Audio.AddOutput(floats);
        room.Source.Clip = Signal.Clip(Signal.Chirp(4000));
        room.Source.Play();
        room.Game.Frames(8);
        // Both captures are disposed before their files are loaded, so the comparison reads
        // finished files.
        pcm.Dispose();
        floats.Dispose();

        var heard = room.Heard.samples;
        // The 16-bit file may differ by one step of its scale, 1/32767, because its samples are
        // rounded to integers. The float file has to match exactly.
        foreach (var (file, tolerance) in new[] { ("pcm.wav", 1.0 / 32767), ("float.wav", 0.0) })
        {
            var clip = AudioClip.Load(Path.Combine(dir, file));
            Assert.Equal(8 * 735, clip.Samples);
            for (int i = 0; i < heard.Count; i++)
            {
                Assert.True(Math.Abs(clip.Data[i] - heard[i]) <= tolerance, $"{file} sample {i}: {clip.Data[i]} for {heard[i]}");
            }
        }
    }

    [Theory]
    [InlineData("tone.ogg")]
    [InlineData("tone.wav")]
    public void Clips_load_from_ogg_vorbis_and_wav_files(string file)
    {
        var clip = AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", file));
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22_050, clip.SampleRate);
        Assert.InRange(clip.Length, 0.49f, 0.51f);
        // A 440 Hz tone: resampled to the mix's rate by playing it, measured on the clip itself here.
        var data = clip.Data.ToArray();
        double at440 = Signal.Magnitude(data, 440, 22_050);
        // 600 Hz serves as the reference for energy away from the tone, so the check is a ratio
        // and does not depend on how loud the fixture is.
        Assert.True(at440 > 10 * Signal.Magnitude(data, 600, 22_050), "the decoded clip is not the 440 Hz tone");
    }

    [Fact]
    public void Files_that_are_not_sound_are_refused_with_their_name()
    {
        var dir = AppProcess.TempFolder();
        var path = Path.Combine(dir, "notes.wav");
        // This text passes a look at the first four bytes but has no WAVE tag at byte 8, while
        // "hello" below lacks even the RIFF tag. Both must end in the same exception type.
        File.WriteAllText(path, "RIFF, but only in name");
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load(path));
        Assert.Contains("notes.wav", e.Message);
        File.WriteAllText(path, "hello");
        Assert.Throws<InvalidDataException>(() => AudioClip.Load(path));
    }
}
