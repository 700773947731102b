/*
 * Guards the mixer against allocating on the game's thread once it is running. A scene starts
 * sixteen voices that differ in rate, channels, direction, looping and group, and a Meter takes
 * the output without storing it, so the listener adds no garbage of its own. One second runs
 * first, then 300 frames are measured while parameters and volumes keep changing.
 */
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;

using Xunit;

namespace Tunnelgeist.Tests.Engine.Audio;

/// <summary>Adds up what it hears, without keeping it.</summary>
public sealed class Meter : IAudioOutput
{
    public double energy;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        foreach (float v in interleavedStereo)
        {
            energy += v * v;
        }
    }
}

[Collection(QuietCollection.Name)]
public sealed class MixAllocationTests
{
    [Fact]
    public void A_steady_frame_of_sixteen_voices_through_every_effect_allocates_nothing()
    {
        var scenes = new SceneRegistry().Add("choir", scene =>
        {
            var groups = GameMixer.Ensure(scene.Runtime.Audio.Mixer);
            // Even voices are mono at 44,100 Hz, odd ones stereo at 22,050 Hz; voices 3, 7, 11 and
            // 15 run backwards.
            for (int i = 0; i < 16; i++)
            {
                var source = scene.Create($"voice{i}").Add(new AudioSource
                {
                    Clip = AudioClip.FromSamples($"tone{i}", i % 2 == 0 ? 44_100 : 22_050, 1 + (i % 2), Signal.Sine(200 + (40 * i), 0.3f)),
                    Loop = i % 3 != 0,
                    Pitch = i % 4 == 3 ? -1.3f : 0.7f + (0.05f * i),
                    OutputGroup = groups[i % groups.Count],
                });
                source.Play();
            }
        });
        using var game = TestDriver.Boot(scenes, "choir", seed: 1);
        var audio = game.Runtime.Audio;
        var meter = new Meter();
        audio.AddOutput(meter);
        var mixer = audio.Mixer;
        mixer.SetFloat("spiritPitch", 0.8f);
        mixer.SetFloat("ghostPitch", 1.2f);
        mixer.SetFloat("pitch", 0.9f);
        mixer.SetFloat("spiritLowRes", 7f);
        // First-time work such as JIT compilation must fall before the baseline is read.
        game.Seconds(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Parameters change as the sound manager changes them, every frame here.
            mixer.SetFloat("spiritLowCut", 1000f + (i * 5f));
            audio.Sources[i % 16].Volume = 0.5f + ((i % 5) * 0.1f);
            game.Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Rules out a pass earned by a mix that made no sound.
        Assert.True(meter.energy > 0);
        // 60 warm-up frames and 300 measured ones make 360.
        Assert.True(audio.FramesMixed >= 360 * AudioSystem.FramesPerStep);
    }
}
