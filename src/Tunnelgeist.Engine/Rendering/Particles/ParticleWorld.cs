namespace Tunnelgeist.Engine.Rendering.Particles;

/// <summary>
/// Every particle emitter that is enabled and active, simulated once a frame after animation, drawn
/// or not. An emitter whose object is switched off drops out of the list and keeps its particles
/// frozen until it comes back.
/// </summary>
public sealed class ParticleWorld
{
    /// <summary>The pull of <see cref="ParticleEmitter.Gravity"/> 1, in units per second squared.</summary>
    public const float StandardGravity = 9.81f;

    private readonly List<ParticleEmitter> _emitters = [];

    internal ParticleWorld(Runtime runtime) => Runtime = runtime;

    /// <summary>The runtime whose emitters these are.</summary>
    public Runtime Runtime { get; }

    /// <summary>The emitters that simulate this frame, in the order they were switched on.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>The live particles of every running emitter.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _emitters.Count; i++)
            {
                n += _emitters[i].ParticleCount;
            }

            return n;
        }
    }

    /// <summary>The picture of particles that name no texture: a white dot whose alpha fades softly to its rim.</summary>
    public static Texture SoftDot { get; } = MakeSoftDot();

    internal void Add(ParticleEmitter emitter)
    {
        if (!_emitters.Contains(emitter))
        {
            _emitters.Add(emitter);
        }
    }

    internal void Remove(ParticleEmitter emitter) => _emitters.Remove(emitter);

    /// <summary>Moves, ages and emits particles; runs after animation in every frame with the scaled frame time.</summary>
    internal void Step(float deltaTime)
    {
        // Emitters call no game code while they simulate, so the list cannot change under the loop.
        for (int i = 0; i < _emitters.Count; i++)
        {
            _emitters[i].Simulate(deltaTime);
        }
    }

    private static Texture MakeSoftDot()
    {
        const int size = 64;
        var dot = Texture.Generate("particle soft dot", size, size, static (x, y) =>
        {
            float dx = (((x + 0.5f) / size) * 2f) - 1f;
            float dy = (((y + 0.5f) / size) * 2f) - 1f;
            float rim = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
            // Smoothstep, squared: a bright core that thins out well before the edge of the quad.
            float a = rim * rim * (3f - (2f * rim));
            return new Color(1f, 1f, 1f, a * a);
        });
        dot.Repeat = false;
        return dot;
    }
}
