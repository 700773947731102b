/*
 * Runs one crowded scene twice with a single seed and once with another, then compares the
 * particles. Busy builds that scene, and the allocation test uses it too, so a change to its
 * rates, lifetimes or caps affects both. Most emitters stream by themselves, while two are driven
 * by behaviours: Burster moves one and bursts it, and Circler carries another round. The runs
 * match only if emission, motion and the behaviours depend on nothing but the seed and the game's
 * time.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering.Particles;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Particles;

/// <summary>A seed repeats every particle of busy emitters.</summary>
public sealed class ParticleRepeatabilityTests
{
    [Fact]
    public void The_same_seed_repeats_every_particle_and_another_seed_does_not()
    {
        static List<Particle> Run(int seed)
        {
            using var game = Busy(seed);
            game.Seconds(2);
            // The particles are gathered into a list before the game is disposed. The comparison
            // is by position in that list, so the order of emitters and of their particles must
            // repeat too.
            return [.. game.Runtime.Particles.Emitters.SelectMany(e => e.Particles())];
        }

        var first = Run(3);
        // Guards against an empty success, as two runs with no particles would also be equal. The
        // dust alone gives about 240 in 2 s.
        Assert.True(first.Count > 500, $"{first.Count} particles");
        Assert.Equal(first, Run(3));
        Assert.NotEqual(first.Select(p => p.Position), Run(4).Select(p => p.Position));
    }

    /// <summary>
    /// Six emitters of every shape, space and blend: streams, a capped one that drops its oldest every
    /// frame, a shared one that moves about bursting, and one that circles with its particles.
    /// </summary>
    internal static TestDriver Busy(int seed) =>
        TestDriver.Boot(
            new SceneRegistry().Add("busy", scene =>
            {
                scene.Create("dust", new Vector3(0, 2, -5)).Add(new ParticleEmitter
                {
                    Shape = EmitterShape.Sphere,
                    Radius = 1.5f,
                    Rate = 120f,
                    StartLifetime = new FloatRange(3f, 6f),
                    StartSpeed = new FloatRange(0.02f, 0.1f),
                    StartSize = new FloatRange(0.02f, 0.05f),
                    Gravity = -0.01f,
                    Drag = 0.3f,
                    Space = ParticleSpace.World,
                    Blend = ParticleBlend.Additive,
                });
                // About 200 * 1.5 = 300 of these are alive at a time. Together with some 520 dust
                // particles after 5 s, they carry much of the total above 1000 that the allocation
                // test requires.
                scene.Create("steam", new Vector3(2, 0, -4), Rotation.FromEuler(-90, 0)).Add(new ParticleEmitter
                {
                    Shape = EmitterShape.Cone,
                    ConeAngle = 15f,
                    Radius = 0.1f,
                    Rate = 200f,
                    StartLifetime = new FloatRange(1f, 2f),
                    StartSpeed = new FloatRange(0.5f, 1.2f),
                    SizeOverLife = 3f,
                    Drag = 1f,
                });
                scene.Create("drips", new Vector3(-2, 3, -6)).Add(new ParticleEmitter
                {
                    Shape = EmitterShape.Box,
                    BoxSize = new Vector3(2, 0.1f, 2),
                    Rate = 90f,
                    StartLifetime = 0.8f,
                    StartSpeed = 0f,
                    Gravity = 1f,
                    Space = ParticleSpace.World,
                });
                // Ten particles a frame fill the cap of 150 in 15 frames, long before the 5 s
                // lifetime ends. From then on, each frame has to push out the ten oldest.
                scene.Create("capped", new Vector3(0, 1, -8)).Add(new ParticleEmitter
                {
                    Shape = EmitterShape.Point,
                    Rate = 600f,
                    MaxParticles = 150,
                    StartLifetime = 5f,
                    Blend = ParticleBlend.Additive,
                });
                // With the stream off, particles come only from Burster. At 25 every tenth frame
                // and at most 0.9 s of life, about 135 can be alive, so the cap of 300 is not
                // reached.
                var sparks = scene.Create("sparks");
                sparks.Add(new ParticleEmitter
                {
                    Emitting = false,
                    Shape = EmitterShape.Sphere,
                    Radius = 0.05f,
                    StartLifetime = new FloatRange(0.3f, 0.9f),
                    StartSpeed = new FloatRange(2f, 5f),
                    Gravity = 0.6f,
                    Space = ParticleSpace.World,
                    MaxParticles = 300,
                });
                sparks.Add(new Burster());
                var orb = scene.Create("orb", new Vector3(0, 1.5f, -3));
                orb.Add(new ParticleEmitter { Shape = EmitterShape.Point, Rate = 60f, StartSpeed = 0.2f, StartLifetime = 1.5f });
                orb.Add(new Circler());
            }),
            "busy",
            seed: seed);

    /// <summary>Moves its shared emitter to a new spot every tenth frame and bursts there.</summary>
    private sealed class Burster : Behaviour
    {
        private ParticleEmitter? _emitter;

        /// <summary>
        /// Require ties this behaviour to an emitter on the same object, and Update relies on the
        /// field being set here.
        /// </summary>
        protected override void Awake() => _emitter = Node.Require<ParticleEmitter>();

        protected override void Update()
        {
            if (Time.FrameCount % 10 != 0)
            {
                return;
            }

            // The move comes before Emit so that the burst starts at the new spot, while earlier
            // world-space sparks stay behind. These draws are part of the repeatable run: adding,
            // dropping or reordering one changes the scene for a given seed.
            Node.Position = new Vector3(Random.Range(-4f, 4f), Random.Range(0f, 2f), Random.Range(-9f, -2f));
            _emitter!.Emit(25);
        }
    }

    /// <summary>Carries its object round a circle, turning it to face along the way.</summary>
    private sealed class Circler : Behaviour
    {
        protected override void Update()
        {
            // The pose is worked out from elapsed time alone, not added up frame by frame, so it
            // gathers no drift. With t in radians, a lap of radius 2 around (0, 1.5, -3) takes 2π,
            // about 6.3 s.
            float t = Time.Elapsed;
            Node.SetPositionAndRotation(new Vector3(MathF.Cos(t) * 2f, 1.5f, -3f + (MathF.Sin(t) * 2f)), Rotation.FromYaw(t * Rotation.RadToDeg));
        }
    }
}
