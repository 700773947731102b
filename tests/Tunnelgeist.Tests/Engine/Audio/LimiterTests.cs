using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Audio;

/// <summary>The master's limiter: loud mixes stay inside ±1 with their shape, quiet ones pass untouched.</summary>
public sealed class LimiterTests
{
    private const int Frames = AudioSystem.FramesPerStep;

    /// <summary>Three sources, each of <paramref name="amplitude"/>, on tones that beat against each other.</summary>
    private static (TestDriver Game, SpeakerLog Heard, float[][] Tones) Chord(float amplitude)
    {
        float[] hz = [220f, 277f, 330f];
        var tones = hz.Select(h => Signal.Sine(h, 1f, amplitude: amplitude)).ToArray();
        var game = TestDriver.Boot(new SceneRegistry().Add("room", scene =>
        {
            for (int i = 0; i < tones.Length; i++)
            {
                scene.Create($"voice{i}").Add(new AudioSource { Clip = Signal.Clip(tones[i], name: $"tone{i}") }).Play();
            }
        }), "room");
        var heard = new SpeakerLog();
        game.Runtime.Audio.AddOutput(heard);
        return (game, heard, tones);
    }

    [Fact]
    public void Loud_overlapping_sources_stay_inside_one_without_clipping_or_clicks()
    {
        var (game, heard, tones) = Chord(0.6f);
        using var _ = game;
        game.Frames(50);

        var left = heard.Left();
        var mix = new float[left.Length];
        foreach (var tone in tones)
        {
            for (int i = 0; i < mix.Length; i++)
            {
                mix[i] += tone[i];
            }
        }

        Assert.True(mix.Max(MathF.Abs) > 1.5f, "the chord should need limiting");
        Assert.InRange(left.Max(MathF.Abs), 0.9f, 1f);
        for (int i = 0; i < left.Length; i++)
        {
            // Same sign, never louder than the mix, and where the mix is loud, the gain moves smoothly.
            Assert.True(left[i] * mix[i] >= 0 && MathF.Abs(left[i]) <= MathF.Abs(mix[i]) + 1e-6f, $"sample {i}: {left[i]} for {mix[i]}");
            if (i >= 1 && MathF.Abs(mix[i]) > 0.25f && MathF.Abs(mix[i - 1]) > 0.25f)
            {
                float gain = left[i] / mix[i], before = left[i - 1] / mix[i - 1];
                Assert.True(MathF.Abs(gain - before) < 0.03f, $"the gain jumps from {before} to {gain} at sample {i}");
            }

            // No flat tops: a loud stretch never holds one value.
            if (i >= 2 && MathF.Abs(left[i]) > 0.8f)
            {
                Assert.False(left[i] == left[i - 1] && left[i] == left[i - 2], $"a flat top at sample {i}");
            }
        }
    }

    [Fact]
    public void A_quiet_source_passes_unchanged_and_again_once_a_loud_passage_has_gone()
    {
        using var room = SpeakerRoom.Boot();
        var audio = room.Game.Runtime.Audio;
        var tone = Signal.Sine(440f, 3f, amplitude: 0.9f);
        room.Source.Clip = Signal.Clip(tone);
        room.Source.Play();
        room.Game.Frames(10);
        Assert.Equal(tone.AsSpan(0, 10 * Frames).ToArray(), room.Heard.Left());
        Assert.Equal(1f, audio.Limiter.Gain);

        // A second loud source for a moment, then the quiet one alone again, untouched once the gain is back.
        var loud = room.Game.Scene.Create("loud").Add(new AudioSource { Clip = Signal.Clip(Signal.Sine(300f, 0.2f, amplitude: 0.9f)) });
        loud.Play();
        room.Game.Frames(12);
        Assert.True(audio.Limiter.Gain < 0.9f);
        room.Game.Until(() => audio.Limiter.Gain == 1f, 3);
        int from = room.Heard.frames;
        room.Game.Frames(5);
        int at = room.Source.TimeSamples - (5 * Frames);
        Assert.Equal(tone.AsSpan(at, 5 * Frames).ToArray(), room.Heard.Left(from));
    }
}
