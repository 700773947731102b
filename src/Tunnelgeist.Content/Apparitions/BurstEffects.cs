using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist.Content.Apparitions;

/// <summary>
/// The particle bursts, each an object with its emitter (idle until it bursts) and its behaviour, on
/// the layer that both cameras draw and no ray hits, so that a burst shows in the ghost camera's
/// picture and round it alike:
/// <code>
/// orbEffect        FXorb: a caught orb flies apart in cold sparks
/// orbEffectBlack   FXorbBlack: a black orb's smoke, dark red
/// burstEffect      FXburst: a bulb's hot sparks, falling
/// </code>
/// </summary>
public static class BurstEffects
{
    public const string OrbEffectName = "orbEffect";

    public const string OrbEffectBlackName = "orbEffectBlack";

    public const string BulbEffectName = "burstEffect";

    /// <summary>Room for two bursts on top of one another.</summary>
    private const int Room = 2 * FXburst.burstCount;

    /// <summary>The two orb bursts every level has; they register into the game manager when they wake.</summary>
    public static void Orbs(Scene scene)
    {
        Burst(scene, OrbEffectName, new ParticleEmitter
        {
            Shape = EmitterShape.Sphere,
            Radius = 0.15f,
            StartLifetime = new FloatRange(0.5f, 1f),
            StartSpeed = new FloatRange(1.5f, 4f),
            StartSize = new FloatRange(0.04f, 0.1f),
            SizeOverLife = 0.2f,
            StartColor = new Color(0.9f, 1f, 0.95f, 1f),
            EndColor = new Color(0.5f, 0.9f, 0.8f, 0f),
            Drag = 3f,
            Blend = ParticleBlend.Additive,
        }).Add(new FXorb());
        Burst(scene, OrbEffectBlackName, new ParticleEmitter
        {
            Shape = EmitterShape.Sphere,
            Radius = 0.2f,
            StartLifetime = new FloatRange(0.8f, 1.6f),
            StartSpeed = new FloatRange(0.6f, 2f),
            StartSize = new FloatRange(0.08f, 0.2f),
            SizeOverLife = 1.8f,
            StartColor = new Color(0.35f, 0.02f, 0.02f, 0.9f),
            EndColor = new Color(0.05f, 0f, 0f, 0f),
            Drag = 2f,
            Blend = ParticleBlend.Alpha,
        }).Add(new FXorbBlack());
    }

    /// <summary>A bulb's burst of sparks under <paramref name="parent"/>, for a burst light to fire.</summary>
    public static FXburst Bulb(Scene scene, SceneObject? parent = null) =>
        Burst(scene, BulbEffectName, new ParticleEmitter
        {
            Shape = EmitterShape.Sphere,
            Radius = 0.05f,
            StartLifetime = new FloatRange(0.3f, 0.8f),
            StartSpeed = new FloatRange(2f, 5f),
            StartSize = new FloatRange(0.02f, 0.05f),
            SizeOverLife = 0.3f,
            StartColor = new Color(1f, 0.85f, 0.5f, 1f),
            EndColor = new Color(1f, 0.4f, 0.1f, 0f),
            Gravity = 1f,
            Drag = 1f,
            Blend = ParticleBlend.Additive,
        }, parent).Add(new FXburst());

    private static SceneObject Burst(Scene scene, string name, ParticleEmitter emitter, SceneObject? parent = null)
    {
        var node = scene.Create(name, parent);
        node.Layer = Layers.Unseen;
        emitter.Emitting = false;
        emitter.Rate = 0f;
        emitter.Space = ParticleSpace.World;
        emitter.MaxParticles = Room;
        node.Add(emitter);
        return node;
    }
}
