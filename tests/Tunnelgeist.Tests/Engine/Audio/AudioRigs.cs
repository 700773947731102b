using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Audio;

/// <summary>Keeps every block the mixer hands to the speakers.</summary>
public sealed class SpeakerLog : IAudioOutput
{
    public List<float> samples { get; } = [];

    public int frames => samples.Count / 2;

    public void Write(ReadOnlySpan<float> interleavedStereo) => samples.AddRange(interleavedStereo);

    /// <summary>The left channel from sample frame <paramref name="start"/>, <paramref name="count"/> long.</summary>
    public float[] Left(int start = 0, int count = -1)
    {
        if (count < 0)
        {
            count = frames - start;
        }

        var left = new float[count];
        for (int i = 0; i < count; i++)
        {
            left[i] = samples[2 * (start + i)];
        }

        return left;
    }
}

/// <summary>Clips made in memory, and measurements of what came out.</summary>
public static class Signal
{
    public const int Rate = AudioSystem.SampleRate;

    public static float[] Sine(float hz, float seconds, int rate = Rate, float amplitude = 0.5f)
    {
        var data = new float[(int)Math.Round(seconds * rate)];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        }

        return data;
    }

    /// <summary>A tone that sweeps up, so that every stretch of it differs from every other (and from itself reversed).</summary>
    public static float[] Chirp(int samples, int rate = Rate)
    {
        var data = new float[samples];
        for (int i = 0; i < samples; i++)
        {
            double t = i / (double)rate;
            data[i] = (float)(0.4 * Math.Sin(2 * Math.PI * ((200 * t) + (400 * t * t))));
        }

        return data;
    }

    public static AudioClip Clip(float[] mono, int rate = Rate, string name = "clip") => AudioClip.FromSamples(name, rate, 1, mono);

    /// <summary>Every sample of <paramref name="clip"/>, interleaved, as the mixer reads them.</summary>
    public static float[] Samples(AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        Assert.Equal(clip.Samples, clip.Read(0, data));
        return data;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
        {
            sum += v * v;
        }

        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    /// <summary>Magnitude of one frequency in <paramref name="x"/> (Goertzel).</summary>
    public static double Magnitude(ReadOnlySpan<float> x, double hz, int rate = Rate)
    {
        double w = 2 * Math.PI * hz / rate;
        double c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (float v in x)
        {
            double s0 = v + (c * s1) - s2;
            s2 = s1;
            s1 = s0;
        }

        return Math.Sqrt((s1 * s1) + (s2 * s2) - (c * s1 * s2)) / x.Length;
    }

    /// <summary>The strongest frequency between <paramref name="from"/> and <paramref name="to"/> Hz, to the nearest 2 Hz.</summary>
    public static double Dominant(ReadOnlySpan<float> x, double from = 50, double to = 4000)
    {
        double best = 0, bestHz = 0;
        for (double hz = from; hz <= to; hz += 2)
        {
            double m = Magnitude(x, hz);
            if (m > best)
            {
                best = m;
                bestHz = hz;
            }
        }

        return bestHz;
    }

    /// <summary>Sample frames from the start until the last one louder than <paramref name="threshold"/>.</summary>
    public static int AudibleLength(ReadOnlySpan<float> x, float threshold = 1e-3f)
    {
        for (int i = x.Length - 1; i >= 0; i--)
        {
            if (MathF.Abs(x[i]) > threshold)
            {
                return i + 1;
            }
        }

        return 0;
    }
}

/// <summary>A room with one loudspeaker object and a recorder on the speakers.</summary>
public sealed class SpeakerRoom : IDisposable
{
    private SpeakerRoom(TestDriver game)
    {
        Game = game;
        Source = game.Find<AudioSource>("speaker");
        game.Runtime.Audio.AddOutput(Heard);
    }

    public TestDriver Game { get; }

    public AudioSource Source { get; }

    public SpeakerLog Heard { get; } = new();

    public AudioMixer Mixer => Game.Runtime.Audio.Mixer;

    /// <summary>Boots the room; <paramref name="layout"/> may add groups and effects to the mixer first.</summary>
    public static SpeakerRoom Boot(Action<AudioMixer>? layout = null)
    {
        var game = TestDriver.Boot(new SceneRegistry().Add("room", scene =>
        {
            layout?.Invoke(scene.Runtime.Audio.Mixer);
            scene.Create("speaker").Add(new AudioSource());
        }), "room", seed: 1);
        return new SpeakerRoom(game);
    }

    /// <summary>Plays <paramref name="clip"/> and runs frames until the source stops (at most <paramref name="maxFrames"/>), then two more.</summary>
    public int PlayToEnd(AudioClip clip, int maxFrames = 600)
    {
        Source.Clip = clip;
        Source.Play();
        int frames = 0;
        while (Source.IsPlaying && frames < maxFrames)
        {
            Game.Frame();
            frames++;
        }

        Game.Frames(2);
        return frames;
    }

    public void Dispose() => Game.Dispose();
}
