/*
 * Checks emission by counting: a test boots a room with one emitter, sets it up through the
 * callback given to Boot, runs a known number of fixed frames and compares ParticleCount with
 * arithmetic done by hand. Emit adds particles during the call itself, while the stream adds them
 * only as frames run, so bursts are read straight away and streams after Frames or Seconds. Where
 * age or order matters, the tests read Particles(), which is expected to list the oldest first.
 * Each test boots and disposes its own game, so nothing carries over between them.
 */
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering.Particles;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Particles;

/// <summary>How many particles an emitter makes, how long they last, and the cap on how many live at once.</summary>
public sealed class ParticleEmissionTests
{
    private const float Frame = GameTime.FixedStep;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(500)]
    public void A_burst_makes_that_many_particles_at_once_with_the_stream_off(int count)
    {
        // Three frames run before the burst, so a stream left on by mistake would spoil the exact
        // counts, the zero case above all.
        using var game = ParticleRooms.Boot();
        game.Frames(3);
        var emitter = game.Emitter();

        emitter.Emit(count);
        Assert.Equal(count, emitter.ParticleCount);
        Assert.Equal(count, game.Runtime.Particles.ParticleCount);

        game.Seconds(1);
        Assert.Equal(count, emitter.ParticleCount);
    }

    [Fact]
    public void Negative_counts_rates_and_caps_are_refused()
    {
        using var game = ParticleRooms.Boot();
        var emitter = game.Emitter();

        Assert.Throws<ArgumentOutOfRangeException>(() => emitter.Emit(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => emitter.Rate = -2f);
        // NaN has its own check because a plain "less than zero" test is false for it and would
        // let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => emitter.Rate = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => emitter.MaxParticles = -1);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void A_particle_dies_when_its_lifetime_is_up()
    {
        using var game = ParticleRooms.Boot(e => e.StartLifetime = 0.5f);
        game.Emitter().Emit(20);

        game.Frames(29); // 0.483 s
        Assert.Equal(20, game.Emitter().ParticleCount);
        Assert.All(game.Emitter().Particles(), p => Assert.Equal(29 * Frame, p.Age, 4));

        // Frame 30 is skipped on purpose: 30 steps add up to 0.5 s only within float rounding, so
        // whether the particle is dead there could go either way.
        game.Frames(2); // 0.517 s
        Assert.Equal(0, game.Emitter().ParticleCount);
    }

    [Fact]
    public void Lifetimes_are_picked_across_their_range_and_each_particle_keeps_its_own()
    {
        using var game = ParticleRooms.Boot(e => e.StartLifetime = new FloatRange(0.5f, 1.5f));
        var emitter = game.Emitter();
        emitter.Emit(400);

        var lifetimes = emitter.Particles().Select(p => p.Lifetime).ToList();
        Assert.All(lifetimes, l => Assert.InRange(l, 0.5f, 1.5f));
        // A twentieth of the range lies beyond each bound, so with 400 even picks the chance of
        // missing an end is about one in a billion.
        Assert.True(lifetimes.Min() < 0.55f && lifetimes.Max() > 1.45f, $"lifetimes from {lifetimes.Min()} to {lifetimes.Max()}");

        game.Frames(27); // 0.45 s: nobody is due yet
        Assert.Equal(400, emitter.ParticleCount);

        game.Frames(33); // 1.0 s: about half were due
        Assert.InRange(emitter.ParticleCount, 140, 260);
        // One frame of slack allows for an age summed from rounded steps falling just short of 1
        // s.
        Assert.All(emitter.Particles(), p => Assert.True(p.Lifetime > 1f - Frame, $"a particle of {p.Lifetime} s is alive at 1 s"));

        game.Frames(33); // 1.55 s: everybody was due
        Assert.Equal(0, emitter.ParticleCount);
    }

    /// <summary>
    /// The expected count is rate times seconds, built up from fractions: 7.5 a second is 0.125 a
    /// frame, and 120 frames make 15. The long lifetime and high cap keep deaths and the cap out of
    /// the sum, and the margin of one allows for a fraction still owed.
    /// </summary>
    [Theory]
    [InlineData(10f, 2.0, 20)]
    [InlineData(7.5f, 2.0, 15)]     // an eighth of a particle per frame
    [InlineData(30f, 1.0, 30)]      // one every other frame
    [InlineData(0.5f, 4.0, 2)]      // one every two seconds
    [InlineData(600f, 0.5, 300)]    // ten a frame
    public void A_steady_stream_makes_rate_times_seconds(float rate, double seconds, int expected)
    {
        using var game = ParticleRooms.Boot(e =>
        {
            e.Emitting = true;
            e.Rate = rate;
            e.StartLifetime = 100f;
            e.MaxParticles = 10_000;
        });

        game.Seconds(seconds);

        Assert.InRange(game.Emitter().ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Stopping_the_stream_makes_no_new_particles_while_the_old_ones_live_out()
    {
        using var game = ParticleRooms.Boot(e =>
        {
            e.Emitting = true;
            e.Rate = 20f;
            e.StartLifetime = 1f;
        });
        var emitter = game.Emitter();
        game.Seconds(1.5);
        int before = emitter.ParticleCount;
        // Particles live 1 s at 20 a second, so the stream levels off at about 20 however long it
        // runs.
        Assert.InRange(before, 18, 21);

        emitter.Emitting = false;
        int last = before;
        for (int frame = 1; frame <= 30; frame++)
        {
            game.Frame();
            Assert.True(emitter.ParticleCount <= last, $"the count rose from {last} to {emitter.ParticleCount}");
            last = emitter.ParticleCount;
            // An empty emitter yields float.MaxValue here, which passes the age check, where Min
            // alone would throw on an empty sequence.
            float youngest = emitter.Particles().Select(p => p.Age).DefaultIfEmpty(float.MaxValue).Min();
            Assert.True(youngest >= (frame * Frame) - 1e-4f, $"a particle {youngest} s old appeared {frame} frames after the stream stopped");
        }

        Assert.True(last is > 0 and < 18, $"{last} of {before} left after half a lifetime");
        game.Seconds(0.55);
        Assert.Equal(0, emitter.ParticleCount);

        emitter.Emitting = true;
        // Ten particles in half a second shows that the stream starts afresh: a backlog for the
        // 1.05 s it was off would add about 21 more.
        game.Seconds(0.5);
        Assert.InRange(emitter.ParticleCount, 9, 11);
    }

    [Fact]
    public void The_cap_holds_a_stream_and_a_burst_to_MaxParticles()
    {
        using var game = ParticleRooms.Boot(e =>
        {
            e.Emitting = true;
            e.Rate = 600f;
            e.MaxParticles = 50;
        });
        var emitter = game.Emitter();

        game.Seconds(1);
        Assert.Equal(50, emitter.ParticleCount);

        emitter.Emitting = false;
        emitter.Clear();
        // The burst is larger than the cap by itself, so the cap has to hold within one Emit call
        // and not only between calls.
        emitter.Emit(80);
        Assert.Equal(50, emitter.ParticleCount);
        Assert.All(emitter.Particles(), p => Assert.Equal(0f, p.Age));
    }

    [Fact]
    public void When_full_the_oldest_particles_make_room_for_new_ones()
    {
        using var game = ParticleRooms.Boot(e => e.MaxParticles = 5);
        var emitter = game.Emitter();
        // Each particle is emitted just before a frame, so particle i of 0 to 7 ends 8 - i frames
        // old. The cap of five leaves particles 3 to 7, aged 5 down to 1.
        for (int i = 0; i < 8; i++)
        {
            emitter.Emit(1);
            game.Frame();
        }

        // The five emitted last survive: one to five frames old, oldest first.
        Assert.Equal(5, emitter.ParticleCount);
        var ages = emitter.Particles().Select(p => p.Age).ToArray();
        Assert.Equal([5 * Frame, 4 * Frame, 3 * Frame, 2 * Frame, 1 * Frame], ages, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void Lowering_the_cap_keeps_the_newest_particles_and_raising_it_keeps_them_all()
    {
        using var game = ParticleRooms.Boot();
        var emitter = game.Emitter();
        for (int i = 0; i < 10; i++)
        {
            emitter.Emit(1);
            game.Frame();
        }

        // The ages are now 1 to 10 frames. The cut must happen in the setter, as no frame runs
        // before the count, and the three left are at most 3 frames old, under the 3.5 allowed
        // below.
        emitter.MaxParticles = 3;
        Assert.Equal(3, emitter.ParticleCount);
        Assert.True(emitter.Particles().All(p => p.Age < 3.5f * Frame), "older particles outlived a lower cap");

        emitter.MaxParticles = 100;
        emitter.Emit(50);
        Assert.Equal(53, emitter.ParticleCount);

        // Zero is a valid cap: it empties the emitter and makes a later Emit do nothing, without
        // throwing.
        emitter.MaxParticles = 0;
        emitter.Emit(5);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Clear_empties_the_emitter_and_forgets_the_owed_fraction()
    {
        using var game = ParticleRooms.Boot(e =>
        {
            e.Emitting = true;
            e.Rate = 45f; // three particles every four frames
        });
        var emitter = game.Emitter();
        game.Frames(2); // one particle and half a particle owed
        Assert.Equal(1, emitter.ParticleCount);

        emitter.Clear();
        Assert.Equal(0, emitter.ParticleCount);
        Assert.True(emitter.WorldBounds.IsEmpty);

        // Without the half owed, the next frame makes a fraction only.
        game.Frame();
        // Had Clear kept the half, 0.5 + 0.75 = 1.25 would have made one particle here.
        Assert.Equal(0, emitter.ParticleCount);
    }
}
