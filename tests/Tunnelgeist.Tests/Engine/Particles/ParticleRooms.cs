using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist.Tests.Engine.Particles;

/// <summary>Rooms with one emitter, for the particle tests.</summary>
internal static class ParticleRooms
{
    public const string EmitterName = "emitter";

    /// <summary>
    /// A room with one emitter named "emitter" at <paramref name="at"/>: its stream off, particles that
    /// stand still and live ten seconds, unless <paramref name="setup"/> says otherwise.
    /// </summary>
    public static TestDriver Boot(Action<ParticleEmitter>? setup = null, Vector3? at = null, int seed = 7, Action<Scene>? more = null) =>
        TestDriver.Boot(
            new SceneRegistry().Add("room", scene =>
            {
                var emitter = scene.Create(EmitterName, at ?? Vector3.Zero).Add(new ParticleEmitter
                {
                    Emitting = false,
                    StartLifetime = 10f,
                    StartSpeed = 0f,
                    Shape = EmitterShape.Point,
                });
                setup?.Invoke(emitter);
                more?.Invoke(scene);
            }),
            "room",
            seed: seed);

    public static ParticleEmitter Emitter(this TestDriver game) => game.Find<ParticleEmitter>(EmitterName);

    /// <summary>Every live particle of the emitter, oldest first.</summary>
    public static List<Particle> Particles(this ParticleEmitter emitter)
    {
        var all = new List<Particle>(emitter.ParticleCount);
        for (int i = 0; i < emitter.ParticleCount; i++)
        {
            all.Add(emitter.GetParticle(i));
        }

        return all;
    }
}
