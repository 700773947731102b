/*
 * Calls playSpirit on a booted room and checks which clip, group, pitch, start position and stop
 * time a burst gets. Where a draw matters, the test reseeds the runtime's generator and repeats
 * the draws on a GameRandom with the same seed. That twin has to draw in the same order and over
 * the same ranges as the burst, or the later values no longer match. Delayed stops are followed by
 * stepping 1/60 s frames, and some checks compare the logged speaker samples themselves.
 */
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Tests.Engine.Audio;
using Xunit;

namespace Tunnelgeist.Tests.Game.Audio;

/// <summary>
/// The spirit box's bursts. Every draw goes through the runtime's random numbers, so a test seeds them
/// and draws the same numbers from a twin generator to know what the burst must have picked.
/// </summary>
public sealed class SpiritBoxTests
{
    /// <summary>
    /// Effect numbers a static burst can pick, indexed by its first draw: 0 gives 11, 4 gives 17
    /// and 10 gives 23.
    /// </summary>
    private static readonly int[] Fragments = [11, 13, 14, 16, 17, 18, 19, 20, 21, 22, 23];

    /// <summary>The first seed from which the first whole-number draw in [0, <paramref name="span"/>) satisfies <paramref name="wanted"/>.</summary>
    private static int SeedWhere(int span, Func<int, bool> wanted)
    {
        // The search has no upper limit, so wanted must hold for some number from 0 to span - 1.
        for (int seed = 0; ; seed++)
        {
            if (wanted(new GameRandom(seed).Range(0, span)))
            {
                return seed;
            }
        }
    }

    private static AudioClip NthHeld(List<AudioClip?> clips, int n) => clips.Where(c => c != null).ElementAt(n)!;

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.1f, false)]
    [InlineData(0.1001f, true)]
    [InlineData(1f, true)]
    public void The_emf_level_only_chooses_between_a_voice_and_static(float emf, bool voice)
    {
        using var room = SoundRoom.Boot();
        room.Sound.playSpirit(emf, 0.8f, 1);
        var track = room.Sound.spiritTrack;
        Assert.Same(room.Group(voice ? 4 : 3), track.OutputGroup);
        // Static plays at half the requested volume, here 0.4 of 0.8, and a level of exactly 0.1
        // still counts as static.
        Assert.Equal(voice ? 0.8f : 0.4f, track.Volume);
        Assert.True(track.IsPlaying);
        Assert.True(room.Sound.IsInvoking("stopSpirit"));
        Assert.Equal(voice ? ["spiritVoice"] : [], room.Hud.calls);
        if (voice)
        {
            Assert.Equal(-1f, track.Pitch);
            Assert.StartsWith("voice", track.Clip!.Name);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_spirits_voice_is_a_line_drawn_from_either_character_played_back_from_between_its_middle_and_end(int pick)
    {
        // pick 0 or 1 chooses Zevod's lines, 2 to 4 Vazo's.
        int seed = SeedWhere(5, r => r == pick);
        using var room = SoundRoom.Boot();
        // Seeding comes after the boot, so numbers drawn while the scene starts can't shift the
        // burst's draws away from the twin's.
        room.Game.Runtime.Random.Seed(seed);
        room.Sound.playSpirit(0.9f, 1f, 0);

        var twin = new GameRandom(seed);
        var lines = twin.Range(0, 5) <= 1 ? room.Sound.speechZevod : room.Sound.speechVazo;
        var clip = NthHeld(lines, twin.Range(0, lines.Count(c => c != null)));
        float u = twin.Range(1f, 2f);
        float delay = twin.Range(0.2f, 1f);

        var track = room.Sound.spiritTrack;
        Assert.Same(clip, track.Clip);
        // A u from 1 to 2 puts the start between the last sample and the middle: a clip of 1000
        // samples with u = 1.25 starts at 799. From there pitch -1 runs back toward 0.
        Assert.Equal((int)MathF.Round(clip.Samples / u) - 1, track.TimeSamples);
        Assert.InRange(track.TimeSamples, (clip.Samples / 2) - 1, clip.Samples - 1);

        // The burst is stopped by the delayed call after the drawn time.
        int due = (int)Math.Ceiling(delay * 60);
        // One frame before the due time the stop must still be waiting: a delay of 0.51 s gives 31
        // frames, so 30 run first. Two more then reach past it.
        room.Game.Frames(due - 1);
        Assert.True(room.Sound.IsInvoking("stopSpirit"), "the burst was stopped before its time");
        room.Game.Frames(2);
        Assert.False(room.Sound.IsInvoking("stopSpirit"));
        Assert.False(track.IsPlaying);
    }

    [Fact]
    public void What_the_speakers_get_from_a_spirits_voice_is_its_line_reversed()
    {
        int seed = 3;
        using var room = SoundRoom.Boot();
        room.Mixer.SetFloat("ghostPitch", 1f);
        room.Game.Runtime.Random.Seed(seed);
        int start = room.Heard.frames;
        // Viz (spirit 4) leaves the ghost voice's pitch alone: at 1 the shifter passes the line as it is.
        room.Sound.playSpirit(0.9f, 1f, 4);
        var track = room.Sound.spiritTrack;
        var clip = track.Clip!;
        int from = track.TimeSamples;
        int frames = 0;
        while (track.IsPlaying)
        {
            room.Game.Frame();
            frames++;
        }

        room.Game.Frames(3);
        // The delayed stop comes before the mix of its frame: every frame before it was heard in full.
        int played = Math.Min(from + 1, (frames - 1) * AudioSystem.FramesPerStep);
        // From the start position back to sample 0 there are from + 1 samples, fewer if the stop
        // comes first. The minimum keeps the comparison below from passing because hardly anything
        // was played.
        Assert.True(played > 10_000, $"only {played} samples were played");
        var data = Signal.Samples(clip);
        var heard = room.Heard.Left(start);
        for (int i = 0; i < played; i++)
        {
            Assert.True(Math.Abs(heard[i] - data[from - i]) < 1e-5, $"sample {i}: heard {heard[i]}, the reversed line has {data[from - i]}");
        }

        Assert.Equal(0, Signal.AudibleLength(heard.AsSpan(played)));
    }

    [Theory]
    [InlineData(0, 0.7f)]
    [InlineData(1, 0.8f)]
    [InlineData(2, 1.2f)]
    [InlineData(3, 1.1f)]
    [InlineData(4, 0.95f)]
    [InlineData(9, 0.95f)]
    public void The_spirits_number_sets_the_ghost_voices_pitch_and_Viz_leaves_it(int spiritN, float ghostPitch)
    {
        using var room = SoundRoom.Boot();
        // 0.95 differs from the four pitches that spirits 0 to 3 set, so a value left alone can be
        // told from one that was set.
        room.Mixer.SetFloat("ghostPitch", 0.95f);
        room.Sound.playSpirit(0.5f, 1f, spiritN);
        Assert.True(room.Mixer.GetFloat("ghostPitch", out float p));
        Assert.Equal(ghostPitch, p);

        // Static never touches it.
        room.Sound.playSpirit(0f, 1f, 0);
        Assert.True(room.Mixer.GetFloat("ghostPitch", out p));
        Assert.Equal(ghostPitch, p);
    }

    [Fact]
    public void Plain_static_plays_from_its_start_at_pitch_1_through_a_freshly_drawn_filter()
    {
        int seed = SeedWhere(40, r => r > 10);
        using var room = SoundRoom.Boot();
        var track = room.Sound.spiritTrack;
        // A backward pitch like the one a voice leaves behind; plain static has to put it back to
        // 1, while spiritPitch at 0.6 has to stay.
        track.Pitch = -1f;
        room.Mixer.SetFloat("spiritPitch", 0.6f);
        room.Game.Runtime.Random.Seed(seed);
        room.Sound.playSpirit(0f, 1f, 0);

        var twin = new GameRandom(seed);
        // This first draw chose plain static, being above 10; no start or pitch draw follows, so
        // the filter's two values come next.
        _ = twin.Range(0, 40);
        float res = twin.Range(1f, 10f);
        float cut = twin.Range(1000f, 3000f);
        Assert.Same(room.Sound.sfx[15], track.Clip);
        Assert.Equal(1f, track.Pitch);
        Assert.Equal(0, track.TimeSamples);
        Assert.True(room.Mixer.GetFloat("spiritLowRes", out float r) && r == res);
        Assert.True(room.Mixer.GetFloat("spiritLowCut", out float c) && c == cut);
        Assert.True(room.Mixer.GetFloat("spiritPitch", out float p) && p == 0.6f);
        Assert.InRange(res, 1f, 10f);
        Assert.InRange(cut, 1000f, 3000f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(10)]
    public void Now_and_then_static_is_a_fragment_of_another_effect_at_the_last_bursts_pitch(int draw)
    {
        int seed = SeedWhere(40, r => r == draw);
        using var room = SoundRoom.Boot();
        var track = room.Sound.spiritTrack;
        track.Pitch = -1f;
        room.Game.Runtime.Random.Seed(seed);
        room.Sound.playSpirit(0.05f, 1f, 0);

        var twin = new GameRandom(seed);
        // The draw discarded here did two jobs: 10 or less selects a fragment, and the number
        // itself is the index into Fragments.
        _ = twin.Range(0, 40);
        float u = twin.Range(1f, 2f);
        float spiritPitch = twin.Range(0.5f, 1f);
        var fragment = room.Sound.sfx[Fragments[draw]]!;
        Assert.Same(fragment, track.Clip);
        Assert.Equal(-1f, track.Pitch);
        Assert.Equal((int)MathF.Round(fragment.Samples / u) - 1, track.TimeSamples);
        Assert.True(room.Mixer.GetFloat("spiritPitch", out float p) && p == spiritPitch);
        Assert.Same(room.Group(3), track.OutputGroup);
    }

    /// <summary>Draws what a static burst draws and returns its stop delay.</summary>
    private static float StaticBurstDelay(GameRandom twin)
    {
        // A fragment uses two more draws than plain static, for start and pitch; leaving them out
        // would shift the filter and delay draws.
        if (twin.Range(0, 40) <= 10)
        {
            _ = twin.Range(1f, 2f);
            _ = twin.Range(0.5f, 1f);
        }

        _ = twin.Range(1f, 10f);
        _ = twin.Range(1000f, 3000f);
        return twin.Range(0.2f, 1f);
    }

    [Fact]
    public void A_burst_started_before_the_last_ones_stop_is_ended_by_that_earlier_stop()
    {
        // A seed whose second burst, 0.1 s later, would by itself last well beyond the first's stop.
        int seed = 0;
        float first, second;
        // Accepts a seed when second is at least first + 0.1: with delays of 0.3 and 0.4 s the
        // stops fall at 0.3 and 0.5 s, clearly apart.
        do
        {
            var twin = new GameRandom(++seed);
            first = StaticBurstDelay(twin);
            second = StaticBurstDelay(twin);
        }
        while (second + 0.1f < first + 0.2f);

        using var room = SoundRoom.Boot();
        room.Game.Runtime.Random.Seed(seed);
        room.Sound.playSpirit(0f, 1f, 0);
        room.Game.Seconds(0.1);
        room.Sound.playSpirit(0f, 1f, 0);

        int stop = (int)Math.Ceiling(first * 60) - 6;
        // Six frames have gone already: a first delay of 0.34 s is due at frame 21, leaving 15, so
        // the track is checked after 13 more and again after 16.
        room.Game.Frames(stop - 2);
        Assert.True(room.Sound.spiritTrack.IsPlaying);
        room.Game.Frames(3);
        Assert.False(room.Sound.spiritTrack.IsPlaying);
        Assert.True(room.Sound.IsInvoking("stopSpirit"), "the second burst's own stop should still be waiting");
    }

    [Fact]
    public void Two_runs_with_one_seed_sound_the_same_and_another_seed_sounds_different()
    {
        static List<float> Heard(int seed)
        {
            using var room = SoundRoom.Boot(seed: seed);
            for (int i = 0; i < 12; i++)
            {
                room.Sound.playSpirit(i % 3 == 0 ? 0.9f : 0f, 1f, i % 5);
                room.Game.Seconds(0.25);
            }

            return room.Heard.samples;
        }

        var first = Heard(11);
        // Two silent runs would be equal as well, so the level is checked first.
        Assert.True(Signal.Rms(first.ToArray()) > 0.01);
        Assert.Equal(first, Heard(11));
        Assert.NotEqual(first, Heard(12));
    }
}
