using System.Numerics;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Engine.Rendering.Particles;

/// <summary>Where particles live once they are emitted.</summary>
public enum ParticleSpace
{
    /// <summary>Particles ride with the emitter's object: moving or turning it carries them along.</summary>
    Local,

    /// <summary>Particles stay where they were emitted in the world, whatever the object does next.</summary>
    World,
}

/// <summary>Where in the emitter's object particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From the object's position, in every direction.</summary>
    Point,

    /// <summary>From anywhere inside a ball of <see cref="ParticleEmitter.Radius"/>, straight outward from its middle.</summary>
    Sphere,

    /// <summary>
    /// From a disc of <see cref="ParticleEmitter.Radius"/> across the object's forward (−Z), spreading up
    /// to <see cref="ParticleEmitter.ConeAngle"/> from it: particles from the rim lean out the most.
    /// </summary>
    Cone,

    /// <summary>From anywhere inside a box of <see cref="ParticleEmitter.BoxSize"/>, along the object's forward (−Z).</summary>
    Box,
}

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Cover what is behind by their alpha (smoke, dust, ash); emitters are drawn from far to near.</summary>
    Alpha,

    /// <summary>Add their colour (sparks, glows, orbs); the order does not matter.</summary>
    Additive,
}

/// <summary>
/// Emits particles from its object and moves them: a steady stream at <see cref="Rate"/> per second while
/// <see cref="Emitting"/>, and bursts through <see cref="Emit"/>. Each particle picks its lifetime,
/// speed and size from the start ranges, flies from the <see cref="Shape"/>, falls with
/// <see cref="Gravity"/>, slows with <see cref="Drag"/>, and shades from <see cref="StartColor"/> to
/// <see cref="EndColor"/> while its size goes to <see cref="SizeOverLife"/> times its start.
/// The window draws them as camera-facing quads on the object's layer.
/// </summary>
/// <remarks>
/// Particles are kept in arrays of <see cref="MaxParticles"/>, allocated when the emitter wakes or
/// the cap changes, never while it runs; they are stored oldest first. When the cap is reached the
/// oldest particles make room for the new ones, so a burst always shows. In local space particles
/// follow the object's position and rotation; its scale stretches neither the shape nor the particles.
/// The emitter simulates while it is enabled and its object active; switched off, its particles stay
/// frozen and hidden until it comes back, or until <see cref="Clear"/> empties it.
/// </remarks>
public sealed class ParticleEmitter : Component
{
    /// <summary>Half the diagonal of a unit quad: how far a billboard's corner can reach from its middle.</summary>
    private const float HalfDiagonal = 0.70710678f;

    private Vector3[] _position = [];
    private Vector3[] _velocity = [];
    private float[] _age = [];
    private float[] _lifetime = [];
    private float[] _startSize = [];
    private int _count;
    private int _maxParticles = 1000;
    private float _rate = 10f;
    private float _accumulator;
    private ParticleSpace _space = ParticleSpace.Local;

    // The box around the particles in the space they are simulated in, grown by their quads' reach.
    private Bounds _bounds = Bounds.Empty;

    /// <summary>Continuous emission at <see cref="Rate"/> is on (the default). Bursts through <see cref="Emit"/> work either way.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Particles per second while <see cref="Emitting"/>; fractions carry over from frame to frame.</summary>
    public float Rate
    {
        get => _rate;
        set => _rate = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A rate of emission is a finite number of particles per second, zero or more.");
    }

    /// <summary>Seconds each particle lives, picked evenly from the range when it is emitted.</summary>
    public FloatRange StartLifetime { get; set; } = new(2f);

    /// <summary>Units per second each particle starts with, along the direction its shape gives it.</summary>
    public FloatRange StartSpeed { get; set; } = new(1f);

    /// <summary>The width of each particle's quad when it is emitted, in world units.</summary>
    public FloatRange StartSize { get; set; } = new(0.1f);

    /// <summary>The colour of a particle when it is emitted.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour a particle has reached when it dies; colour and alpha blend evenly over its life. Fades to nothing by default.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>A particle's size at the end of its life as a multiple of its start size, reached evenly (1 keeps it).</summary>
    public float SizeOverLife { get; set; } = 1f;

    /// <summary>A multiple of <see cref="ParticleWorld.StandardGravity"/> pulling downward; negative values lift particles.</summary>
    public float Gravity { get; set; }

    /// <summary>How quickly particles lose speed: each second their velocity shrinks by a factor of e^−Drag.</summary>
    public float Drag { get; set; }

    /// <summary>
    /// Whether particles follow the object (<see cref="ParticleSpace.Local"/>, the default) or stay where
    /// they were emitted (<see cref="ParticleSpace.World"/>). Switching it keeps live particles where they are.
    /// </summary>
    public ParticleSpace Space
    {
        get => _space;
        set
        {
            if (_space == value)
            {
                return;
            }

            if (_count > 0)
            {
                Rebase(value);
            }

            _space = value;
        }
    }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>The radius of the sphere and of the cone's base disc, in world units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The cone's angle between its axis and its side, in degrees (0 shoots straight along forward, 90 fans out flat).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>The size of the box shape, in world units along the object's own axes.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>
    /// The most particles alive at once. When emitting would go past it, the oldest particles are
    /// dropped to make room. Changing it keeps the newest particles that fit.
    /// </summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxParticles = value;
            if (_position.Length != 0 || _count > 0)
            {
                Resize(value);
            }
        }
    }

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>
    /// A sign for the player rather than a thing of the world (a tap marker): drawn after everything
    /// else a camera draws, neither hidden by what stands in front of it nor veiled by fog.
    /// </summary>
    public bool Overlay { get; set; }

    /// <summary>The picture on each quad, tinted by the particle's colour; null shows <see cref="ParticleWorld.SoftDot"/>.</summary>
    public TextureAsset? Texture { get; set; }

    /// <summary>How many particles are alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>The box that holds every particle's quad in the world, whichever way it faces; empty when there are none.</summary>
    public Bounds WorldBounds => _count == 0 ? Bounds.Empty : _space == ParticleSpace.World ? _bounds : _bounds.Transform(SimulationToWorld);

    /// <summary>Carries the stored positions into the world: the identity in world space, the object's position and rotation in local space.</summary>
    internal Matrix4x4 SimulationToWorld
    {
        get
        {
            if (_space == ParticleSpace.World)
            {
                return Matrix4x4.Identity;
            }

            var node = Node;
            return Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Position);
        }
    }

    /// <summary>The live particles' positions in the space they are simulated in, oldest first.</summary>
    internal ReadOnlySpan<Vector3> Positions => _position.AsSpan(0, _count);

    internal ReadOnlySpan<float> Ages => _age.AsSpan(0, _count);

    internal ReadOnlySpan<float> Lifetimes => _lifetime.AsSpan(0, _count);

    internal ReadOnlySpan<float> StartSizes => _startSize.AsSpan(0, _count);

    /// <summary>
    /// Emits <paramref name="count"/> particles at once from the shape where the object is now, whether
    /// or not <see cref="Emitting"/> is on. An emitter that is switched off keeps them frozen until it runs.
    /// </summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Spawn(count);
    }

    /// <summary>Removes every particle at once and forgets the fraction of a particle owed to the rate.</summary>
    public void Clear()
    {
        _count = 0;
        _accumulator = 0f;
        _bounds = Bounds.Empty;
    }

    /// <summary>The particle at <paramref name="index"/> (0 is the oldest alive), in world space.</summary>
    public Particle GetParticle(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        var position = _position[index];
        var velocity = _velocity[index];
        if (_space == ParticleSpace.Local)
        {
            var node = Node;
            var turn = node.Rotation;
            position = node.Position + Vector3.Transform(position, turn);
            velocity = Vector3.Transform(velocity, turn);
        }

        float life = LifeFraction(_age[index], _lifetime[index]);
        return new Particle(position, velocity, _age[index], _lifetime[index], _startSize[index] * SizeMultiplierAt(life), ColorAt(life));
    }

    /// <summary>The colour of a particle that has lived <paramref name="lifeFraction"/> of its life (0 new, 1 dying).</summary>
    public Color ColorAt(float lifeFraction) => Color.Lerp(StartColor, EndColor, lifeFraction);

    /// <summary>A particle's size at <paramref name="lifeFraction"/> of its life as a multiple of its start size; never below zero.</summary>
    public float SizeMultiplierAt(float lifeFraction) => MathF.Max(0f, MathUtil.Lerp(1f, SizeOverLife, lifeFraction));

    /// <summary>How far through its life a particle of this age is, from 0 to 1.</summary>
    public static float LifeFraction(float age, float lifetime) => lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;

    protected override void Awake() => Resize(_maxParticles);

    protected override void OnEnable() => Runtime.Particles.Add(this);

    protected override void OnDisable() => Runtime.Particles.Remove(this);

    protected override void OnDestroy() => Runtime.Particles.Remove(this);

    /// <summary>One frame: age, kill, pull, slow and move the live particles, then emit what the rate owes.</summary>
    internal void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        // The velocity gravity adds this step, turned into the object's frame when particles live there.
        var pull = new Vector3(0f, -ParticleWorld.StandardGravity * Gravity * deltaTime, 0f);
        if (_space == ParticleSpace.Local && Gravity != 0f)
        {
            pull = Vector3.Transform(pull, Quaternion.Conjugate(Node.Rotation));
        }

        float keep = Drag > 0f ? MathF.Exp(-Drag * deltaTime) : 1f;
        var position = _position;
        var velocity = _velocity;
        var age = _age;
        var lifetime = _lifetime;
        var startSize = _startSize;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float reach = 0f;
        int kept = 0;

        // Survivors slide down over the dead, in order, so the arrays stay oldest first.
        for (int i = 0; i < _count; i++)
        {
            float a = age[i] + deltaTime;
            if (a >= lifetime[i])
            {
                continue;
            }

            var v = (velocity[i] + pull) * keep;
            var p = position[i] + (v * deltaTime);
            position[kept] = p;
            velocity[kept] = v;
            age[kept] = a;
            lifetime[kept] = lifetime[i];
            startSize[kept] = startSize[i];
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            reach = MathF.Max(reach, startSize[i]);
            kept++;
        }

        _count = kept;
        if (kept > 0)
        {
            var pad = new Vector3(reach * MathF.Max(1f, MathF.Abs(SizeOverLife)) * HalfDiagonal);
            _bounds = new Bounds(min - pad, max + pad);
        }
        else
        {
            _bounds = Bounds.Empty;
        }

        if (Emitting && _rate > 0f)
        {
            _accumulator += _rate * deltaTime;
            float whole = MathF.Floor(_accumulator);
            _accumulator -= whole;
            Spawn((int)MathF.Min(whole, _maxParticles));
        }
    }

    private void Spawn(int count)
    {
        if (count <= 0 || _maxParticles == 0)
        {
            return;
        }

        if (_position.Length != _maxParticles)
        {
            Resize(_maxParticles);
        }

        count = Math.Min(count, _maxParticles);
        int overflow = _count + count - _maxParticles;
        if (overflow > 0)
        {
            DropOldest(overflow);
        }

        var node = Node;
        var origin = node.Position;
        var turn = node.Rotation;
        bool world = _space == ParticleSpace.World;
        var random = Random;
        float growth = MathF.Max(1f, MathF.Abs(SizeOverLife)) * HalfDiagonal;
        for (int k = 0; k < count; k++)
        {
            float life = StartLifetime.Pick(random);
            float speed = StartSpeed.Pick(random);
            float size = MathF.Max(0f, StartSize.Pick(random));
            SampleShape(random, out var p, out var direction);
            var v = direction * speed;
            if (world)
            {
                p = origin + Vector3.Transform(p, turn);
                v = Vector3.Transform(v, turn);
            }

            int i = _count++;
            _position[i] = p;
            _velocity[i] = v;
            _age[i] = 0f;
            _lifetime[i] = life;
            _startSize[i] = size;
            var pad = new Vector3(size * growth);
            _bounds = _bounds.Encapsulate(new Bounds(p - pad, p + pad));
        }
    }

    /// <summary>A start point and a unit direction in the object's own frame.</summary>
    private void SampleShape(GameRandom random, out Vector3 position, out Vector3 direction)
    {
        float radius = MathF.Abs(Radius);
        switch (Shape)
        {
            case EmitterShape.Sphere:
                {
                    var u = random.InsideUnitSphere();
                    float length = u.Length();
                    position = u * radius;
                    direction = length > 1e-4f ? u / length : random.OnUnitSphere();
                    break;
                }

            case EmitterShape.Cone:
                {
                    // One point of the unit disc gives both the start on the base and how far the particle leans out.
                    var q = random.InsideUnitCircle();
                    float r = q.Length();
                    var outward = r > 1e-6f ? q / r : Vector2.UnitX;
                    float tilt = Math.Clamp(ConeAngle, 0f, 180f) * Mathematics.Rotation.DegToRad * r;
                    float sin = MathF.Sin(tilt);
                    position = new Vector3(q.X * radius, q.Y * radius, 0f);
                    direction = new Vector3(outward.X * sin, outward.Y * sin, -MathF.Cos(tilt));
                    break;
                }

            case EmitterShape.Box:
                {
                    var size = BoxSize;
                    position = new Vector3((random.Value - 0.5f) * size.X, (random.Value - 0.5f) * size.Y, (random.Value - 0.5f) * size.Z);
                    direction = -Vector3.UnitZ;
                    break;
                }

            default:
                position = Vector3.Zero;
                direction = random.OnUnitSphere();
                break;
        }
    }

    private void DropOldest(int count)
    {
        int rest = _count - count;
        Array.Copy(_position, count, _position, 0, rest);
        Array.Copy(_velocity, count, _velocity, 0, rest);
        Array.Copy(_age, count, _age, 0, rest);
        Array.Copy(_lifetime, count, _lifetime, 0, rest);
        Array.Copy(_startSize, count, _startSize, 0, rest);
        _count = rest;
    }

    /// <summary>New arrays of <paramref name="capacity"/>, keeping the newest particles that fit.</summary>
    private void Resize(int capacity)
    {
        if (_position.Length == capacity)
        {
            return;
        }

        int keep = Math.Min(_count, capacity);
        int from = _count - keep;
        _position = Moved(_position, capacity, from, keep);
        _velocity = Moved(_velocity, capacity, from, keep);
        _age = Moved(_age, capacity, from, keep);
        _lifetime = Moved(_lifetime, capacity, from, keep);
        _startSize = Moved(_startSize, capacity, from, keep);
        _count = keep;

        static T[] Moved<T>(T[] old, int capacity, int from, int keep)
        {
            var fresh = new T[capacity];
            Array.Copy(old, from, fresh, 0, keep);
            return fresh;
        }
    }

    /// <summary>Carries the live particles into the other space, so that switching leaves them where they are.</summary>
    private void Rebase(ParticleSpace to)
    {
        var node = Node;
        var turn = node.Rotation;
        var origin = node.Position;
        var back = Quaternion.Conjugate(turn);
        for (int i = 0; i < _count; i++)
        {
            if (to == ParticleSpace.World)
            {
                _position[i] = origin + Vector3.Transform(_position[i], turn);
                _velocity[i] = Vector3.Transform(_velocity[i], turn);
            }
            else
            {
                _position[i] = Vector3.Transform(_position[i] - origin, back);
                _velocity[i] = Vector3.Transform(_velocity[i], back);
            }
        }

        // The box is carried the same way; it may grow a little, which only makes it more cautious.
        var carry = to == ParticleSpace.World
            ? Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(origin)
            : Matrix4x4.CreateTranslation(-origin) * Matrix4x4.CreateFromQuaternion(back);
        _bounds = _bounds.Transform(carry);
    }
}
