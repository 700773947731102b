using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Audio;

/// <summary>
/// A streamed clip sounds exactly as the same clip decoded whole: through its loop seam, from a jump,
/// backwards, at other pitches and from two sources at once. The fixture is 3.2 s of stereo, 35
/// chunks, so that the stream's buffer of 12 chunks is filled, emptied and refilled.
/// </summary>
public sealed class StreamingTests
{
    private static readonly string Sweep = Path.Combine(AppContext.BaseDirectory, "Engine", "Audio", "Fixtures", "sweep.ogg");

    /// <summary>One way of playing: the first source's loop, pitch and start, an optional jump, and the second source's start and pitch (none when null).</summary>
    public sealed record Play(string Name, bool Loop, float Pitch, int Start, int Frames, int JumpAt = -1, int JumpTo = 0, int? SecondStart = null, float SecondPitch = 1f)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Play> Plays =>
    [
        new("through the loop seam", true, 1f, 139_000, 10),
        new("backwards through the loop seam", true, -1.3f, 1_500, 10),
        new("from a jump", false, 1f, 0, 10, JumpAt: 3, JumpTo: 100_000),
        new("backwards", false, -1f, 70_000, 12),
        new("slower, between samples", false, 0.61f, 30_000, 12),
        new("faster, across chunks", false, 2.3f, 5_000, 12),
        new("from two sources at once", true, 1f, 0, 12, SecondStart: 50_000, SecondPitch: 0.8f),
    ];

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_streamed_clip_plays_the_samples_the_whole_clip_holds(Play play)
    {
        var whole = AudioClip.Load(Sweep);
        var streamed = AudioClip.Open(Sweep, streamed: true);
        Assert.Equal(whole.Samples, streamed.Samples);
        Assert.True(whole.Samples > 12 * 4096 * 2, "the fixture should outlast the stream's buffer twice over");

        var expected = Run(whole, play, out _);
        var heard = Run(streamed, play, out var audio);

        Assert.False(streamed.IsLoaded);
        Assert.Equal(0, audio.StreamGaps);
        Assert.True(Signal.Rms(heard) > 0.05, "the stream played silence");
        Assert.Equal(expected, heard);
    }

    /// <summary>Plays <paramref name="clip"/> as <paramref name="play"/> says and returns what the speakers got.</summary>
    private static float[] Run(AudioClip clip, Play play, out AudioSystem audio)
    {
        using var game = TestDriver.Boot(new SceneRegistry().Add("room", scene =>
        {
            scene.Create("first").Add(new AudioSource());
            scene.Create("second").Add(new AudioSource());
        }), "room");
        var heard = new SpeakerLog();
        audio = game.Runtime.Audio;
        audio.AddOutput(heard);
        var first = game.Find<AudioSource>("first");
        var second = game.Find<AudioSource>("second");
        Start(first, clip, play.Loop, play.Pitch, play.Start);
        if (play.SecondStart is { } at)
        {
            Start(second, clip, play.Loop, play.SecondPitch, at);
        }

        for (int frame = 0; frame < play.Frames; frame++)
        {
            if (frame == play.JumpAt)
            {
                first.TimeSamples = play.JumpTo;
            }

            // The game never waits for a stream; the test does, so that what it compares is all there.
            Assert.True(SpinWait.SpinUntil(() => first.IsStreamFilled && second.IsStreamFilled, TimeSpan.FromSeconds(30)), "the stream was never filled");
            game.Frame();
        }

        return [.. heard.samples];
    }

    private static void Start(AudioSource source, AudioClip clip, bool loop, float pitch, int at)
    {
        source.Clip = clip;
        source.Loop = loop;
        source.Pitch = pitch;
        source.TimeSamples = at;
        source.Play();
    }
}
