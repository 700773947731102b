/*
 * Follows one emitter through being switched off and on, cleared, destroyed and run at other time
 * scales. The tests compare two views: the emitter's own particles, which outlast a switch-off,
 * and the Runtime.Particles world, which lists and counts only emitters that are running. Set
 * applies one SwitchOff route in either direction, so a case is undone the same way it was done.
 */
using System.Numerics;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering.Particles;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Particles;

/// <summary>Emitters simulate only while enabled and active, and keep their particles frozen while off.</summary>
public sealed class ParticleLifecycleTests
{
    /// <summary>
    /// The three routes that Set can take: the emitter's own object, the component alone, or the
    /// parent object "holder".
    /// </summary>
    public enum SwitchOff
    {
        Object,
        Component,
        Parent,
    }

    [Theory]
    [InlineData(SwitchOff.Object)]
    [InlineData(SwitchOff.Component)]
    [InlineData(SwitchOff.Parent)]
    public void A_switched_off_emitter_keeps_its_particles_frozen_until_it_comes_back(SwitchOff how)
    {
        using var game = ParticleRooms.Boot(
            e =>
            {
                e.StartLifetime = 1f;
                e.StartSpeed = 1f;
                e.Rate = 30f;
                e.Space = ParticleSpace.World;
            },
            more: scene => scene.Find(ParticleRooms.EmitterName)!.SetParent(scene.Create("holder")));
        var emitter = game.Emitter();
        emitter.Emit(30);
        game.Seconds(0.25);
        var frozen = emitter.Particles();

        Set(game, how, on: false);
        // Turning the stream on while the emitter is off must have no effect yet; a running stream
        // would make 60 particles in these 2 s.
        emitter.Emitting = true;
        game.Seconds(2); // longer than any particle lives

        Assert.DoesNotContain(emitter, game.Runtime.Particles.Emitters);
        Assert.Equal(0, game.Runtime.Particles.ParticleCount);
        Assert.Equal(frozen, emitter.Particles());

        Set(game, how, on: true);
        Assert.Contains(emitter, game.Runtime.Particles.Emitters);
        game.Seconds(0.8); // the frozen ones had 0.75 s left; the stream runs again
        Assert.All(emitter.Particles(), p => Assert.True(p.Age < 0.8f, $"a particle {p.Age} s old outlived its life"));
        // The 30 old particles are gone, and 0.8 s at 30 a second gives 24 new ones. Time spent
        // switched off adds none.
        Assert.InRange(emitter.ParticleCount, 23, 25);
    }

    [Fact]
    public void Clear_empties_a_switched_off_emitter_too()
    {
        using var game = ParticleRooms.Boot();
        var emitter = game.Emitter();
        emitter.Emit(12);
        game.Object(ParticleRooms.EmitterName).SetActive(false);

        emitter.Clear();
        game.Object(ParticleRooms.EmitterName).SetActive(true);
        // A frame runs after the object comes back, so particles restored on reactivation would be
        // seen.
        game.Frame();

        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void A_destroyed_emitter_leaves_the_world()
    {
        using var game = ParticleRooms.Boot(e => e.Emitting = true);
        game.Frames(10);
        Assert.Single(game.Runtime.Particles.Emitters);

        game.Object(ParticleRooms.EmitterName).Destroy();
        // The checks come after a further frame, so the test does not settle whether Destroy acts
        // at once or later in the frame.
        game.Frame();

        Assert.Empty(game.Runtime.Particles.Emitters);
        Assert.Equal(0, game.Runtime.Particles.ParticleCount);
    }

    [Fact]
    public void Particles_age_in_scaled_time_and_stand_still_while_time_is_stopped()
    {
        using var game = ParticleRooms.Boot(e =>
        {
            e.StartSpeed = 1f;
            e.StartLifetime = 1f;
            // A cone with no angle and no radius sends every particle from one point straight
            // along -Z, so Z alone gives the distance flown.
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 0f;
            e.Radius = 0f;
        });
        var emitter = game.Emitter();
        emitter.Emit(5);

        game.Runtime.Time.TimeScale = 0f;
        game.Seconds(1);
        Assert.All(emitter.Particles(), p => Assert.Equal(Vector3.Zero, p.Position));

        game.Runtime.Time.TimeScale = 2f;
        // A quarter second at double speed is 0.5 s of particle time, hence Z = -0.5. The next
        // 0.26 s brings the age to about 1.02 s, just past the lifetime.
        game.Seconds(0.25);
        Assert.All(emitter.Particles(), p => Assert.Equal(-0.5f, p.Position.Z, 3));
        game.Seconds(0.26);
        Assert.Equal(0, emitter.ParticleCount);
    }

    /// <summary>
    /// The Parent case works only in a scene that has a "holder" object, which the switch-off test
    /// adds through Boot's more callback.
    /// </summary>
    private static void Set(TestDriver game, SwitchOff how, bool on)
    {
        switch (how)
        {
            case SwitchOff.Object:
                game.Object(ParticleRooms.EmitterName).SetActive(on);
                break;
            case SwitchOff.Component:
                game.Emitter().Enabled = on;
                break;
            case SwitchOff.Parent:
                game.Object("holder").SetActive(on);
                break;
        }
    }
}
