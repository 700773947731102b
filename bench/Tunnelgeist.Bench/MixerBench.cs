using System.Diagnostics;
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.Bench;

/// <summary>
/// Sixteen voices through the game's mixer with every effect at work: looping clips of both channel
/// counts and three sample rates, at pitches from −1.5 to 1.7, spread over the five groups, the static
/// group's shifter and resonant low-pass and the ghost voice's shifter all shifting. Reports the cost
/// of one frame's mix against the 16.7 ms a frame lasts, and the bytes a steady frame allocates.
/// </summary>
public static class MixerBench
{
    public const int Voices = 16;

    /// <summary>
    /// The choir: 16 looping voices at three rates and odd pitches through every group; or, with
    /// <paramref name="plain"/>, the usual case of the game's sounds: every voice at the mixer's own rate
    /// and pitch, into the groups that have no effects, the spirit groups silent.
    /// </summary>
    public static SceneRegistry Scenes(bool plain = false) => new SceneRegistry().Add("choir", scene =>
    {
        var groups = GameMixer.Ensure(scene.Runtime.Audio.Mixer);
        int[] rates = plain ? [AudioSystem.SampleRate] : [44_100, 22_050, 48_000];
        for (int i = 0; i < Voices; i++)
        {
            int rate = rates[i % rates.Length];
            int channels = 1 + (i % 2);
            var data = new float[rate * 2 * channels];
            for (int s = 0; s < data.Length; s++)
            {
                data[s] = 0.05f * MathF.Sin(s * (0.01f + (0.003f * i)));
            }

            var source = scene.Create($"voice{i}").Add(new AudioSource
            {
                Clip = AudioClip.FromSamples($"tone{i}", rate, channels, data),
                Loop = true,
                Pitch = plain ? 1f : i % 4 == 3 ? -1.5f + (0.1f * i) : 0.6f + (0.07f * i),
                Volume = 0.8f,
                OutputGroup = plain ? groups[i % 2 == 0 ? MixerGroup.Music : MixerGroup.Voice] : groups[i % groups.Count],
            });
            source.Play();
        }
    });

    public static Figure[] Run() => [.. Run(plain: false), .. Run(plain: true)];

    private static Figure[] Run(bool plain)
    {
        using var game = TestDriver.Boot(Scenes(plain), "choir", seed: 1, strict: false);
        var audio = game.Runtime.Audio;
        var mixer = audio.Mixer;
        mixer.SetFloat("spiritPitch", 0.8f);
        mixer.SetFloat("ghostPitch", 0.7f);
        mixer.SetFloat("pitch", 1.1f);
        mixer.SetFloat("spiritLowRes", 6f);
        mixer.SetFloat("spiritLowCut", 1500f);
        game.Frames(120);

        int playing = 0;
        foreach (var s in audio.Sources)
        {
            playing += s.IsPlaying ? 1 : 0;
        }

        const int frames = 3000;
        var best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                audio.Step();
            }

            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMicroseconds / frames);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            audio.Step();
        }

        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        double share = best / (GameTime.FixedStep * 1e6) * 100;
        string what = plain
            ? "at the mixer's own rate and pitch into the groups without effects, the spirit groups resting"
            : "through 5 groups, two pitch shifters, a pitch effect and a resonant low-pass";
        Console.WriteLine($"mixer: {playing} voices {what}: {best:0.0} µs per frame of {AudioSystem.FramesPerStep} sample frames = {share:0.00} % of one core at 60 frames a second (best of 5 × {frames}); {bytes:0} bytes allocated per frame");
        return
        [
            new Figure("mixer", $"{playing} voices {what}: share of one core at 60 frames a second", share, "%", Goal.Under(5), $"{best:0.0} µs a frame of {AudioSystem.FramesPerStep} sample frames; best of 5 × {frames}"),
            new Figure("mixer", $"{playing} voices {(plain ? "at the mixer's own rate and pitch" : "through every effect")}: allocated", bytes, "bytes a frame", Goal.None),
        ];
    }
}
