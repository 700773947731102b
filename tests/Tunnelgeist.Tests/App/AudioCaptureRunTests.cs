/*
 * Runs the game through AppProcess with --audio-capture and checks the WAV it leaves.
 * CheckedFrames asserts the header field by field and returns the number of sample frames, which
 * the tests compare with the frames run times AudioSystem.FramesPerStep. The headless test also
 * loads the file through AudioClip, so the game's own reader has to agree with the raw bytes.
 */
using System.Buffers.Binary;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Tests.Window;
using Xunit;

namespace Tunnelgeist.Tests.App;

/// <summary>The command line's sound recording: a run headless or in the window leaves a WAV as long as the run.</summary>
public sealed class AudioCaptureRunTests
{
    /// <summary>Checks the RIFF header of a 16-bit stereo 44.1 kHz capture and returns its sample frames.</summary>
    private static int CheckedFrames(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var b = bytes.AsSpan();
        Assert.True(b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8) && b[12..16].SequenceEqual("fmt "u8), "not a RIFF WAVE file");
        // The RIFF size leaves out the first 8 bytes, the tag and the size itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(b[20..]));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(b[22..]));
        Assert.Equal(44_100, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        // Bytes a second: 44,100 sample frames of 4 bytes, 176,400.
        Assert.Equal(44_100 * 4, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(b[34..]));
        Assert.True(b[36..40].SequenceEqual("data"u8), "the data chunk does not follow the format");
        int data = BinaryPrimitives.ReadInt32LittleEndian(b[40..]);
        // With a 44-byte header this also proves that nothing follows the samples.
        Assert.Equal(bytes.Length - 44, data);
        // Two channels of 2 bytes make a sample frame of 4 bytes.
        return data / 4;
    }

    [Fact]
    public void The_help_names_the_capture_option()
    {
        var r = AppProcess.Run("--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--audio-capture", r.Output);
    }

    [Theory]
    [InlineData(90, false)]
    [InlineData(45, true)]
    public void A_headless_run_records_a_wav_as_long_as_the_run(int frames, bool mute)
    {
        var dir = AppProcess.TempFolder();
        // The "sub" folder does not exist yet, so the run has to make it.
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
        // 735 is 44,100 / 60, written out so that a changed FramesPerStep fails here: 90 frames
        // give 66,150 samples, 1.5 s.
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
        if (!Tunnelgeist.Backend.RaylibAudioOutput.MightHaveSoundDevice())
        {
            // The notice must appear on exactly one line; where a device might exist, nothing is
            // asserted about it.
            Assert.Single(r.Output.Split('\n'), l => l.Contains("runs silent", StringComparison.Ordinal));
        }
    }
}
