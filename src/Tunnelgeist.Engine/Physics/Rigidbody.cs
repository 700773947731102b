using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tunnelgeist.Engine.Physics;

/// <summary>
/// Makes its object a moving body: gravity, drag, forces, torque, the explosion push, collisions. A
/// kinematic body is moved by its object's transform (or by code) and pushes others without being
/// pushed. Bodies at rest fall asleep and wake when touched or pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;

    /// <summary>Mass in kilograms, above zero.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is above zero.");
            }

            _mass = value;
            RefreshIfLive();
        }
    }

    /// <summary>Linear drag: the velocity shrinks by the factor 1 / (1 + drag × step) every step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag, as <see cref="Drag"/> for turning.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body follows its object and is not moved by forces or collisions.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                RefreshIfLive();
            }
        }
    }

    internal JBody? Body { get; set; }

    internal bool SleepRequested { get; set; }

    internal bool WakeRequested { get; set; }

    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set
        {
            if (Body != null)
            {
                Body.Velocity = value;
                Wake();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (Body != null)
            {
                Body.AngularVelocity = value;
                Wake();
            }
        }
    }

    /// <summary>The length of <see cref="Velocity"/>.</summary>
    public float Speed => Velocity.Length();

    /// <summary>The body's centre of mass in the world.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? (Vector3)Body.Position : Node.Position;

    /// <summary>True while the body rests asleep (or has been put to sleep this frame).</summary>
    public bool IsSleeping => Body == null || SleepRequested || (!Body.IsActive && !WakeRequested);

    /// <summary>Puts the body to sleep at once: it stops and stays until something wakes it.</summary>
    public void Sleep()
    {
        if (Body == null || _isKinematic)
        {
            return;
        }

        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.SetActivationState(false);
        SleepRequested = true;
        WakeRequested = false;
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Wake();

    /// <summary>Pushes the body through its centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic || !IsFinite(force))
        {
            return;
        }

        float step = Time.DeltaTime;
        Vector3 dv = mode switch
        {
            ForceMode.Force => force / _mass * step,
            ForceMode.Impulse => force / _mass,
            ForceMode.Acceleration => force * step,
            _ => force,
        };
        Body.Velocity = (Vector3)Body.Velocity + dv;
        Wake();
    }

    /// <summary>Turns the body: a torque over this step, an angular blow, or a change of angular velocity.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic || !IsFinite(torque))
        {
            return;
        }

        float step = Time.DeltaTime;
        JVector t = torque;
        var inverse = Body.Data.InverseInertiaWorld;
        Vector3 dw = mode switch
        {
            ForceMode.Force => JVector.Transform(t, inverse) * step,
            ForceMode.Impulse => JVector.Transform(t, inverse),
            ForceMode.Acceleration => torque * step,
            _ => torque,
        };
        Body.AngularVelocity = (Vector3)Body.AngularVelocity + dw;
        Wake();
    }

    /// <summary>
    /// The explosion push: a force <paramref name="force"/> from <paramref name="position"/> with radius
    /// <paramref name="radius"/> and lift <paramref name="upwards"/>. Its direction runs from the point
    /// lowered by the lift to the body's centre of mass; its strength falls off linearly with the
    /// distance from the point to nothing at the radius, and does not fall off at all when the radius is
    /// zero. A negative force pulls toward the lowered point; a negative lift raises the point.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwards = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic)
        {
            return;
        }

        AddForce(ExplosionPush(force, position, radius, upwards, WorldCenterOfMass), mode);
    }

    /// <summary>The vector of an explosion push on a body whose centre of mass is at <paramref name="center"/>.</summary>
    public static Vector3 ExplosionPush(float force, Vector3 position, float radius, float upwards, Vector3 center)
    {
        float distance = Vector3.Distance(position, center);
        float strength = force;
        if (radius > 0f)
        {
            if (distance >= radius)
            {
                return Vector3.Zero;
            }

            strength *= 1f - (distance / radius);
        }

        var from = position - new Vector3(0, upwards, 0);
        var direction = center - from;
        float length = direction.Length();
        if (length < 1e-6f)
        {
            return Vector3.Zero;
        }

        return direction / length * strength;
    }

    private void RefreshIfLive()
    {
        if (NodeOrNull != null && Awakened)
        {
            Runtime.Physics.Refresh(Node);
        }
    }

    private void Wake()
    {
        SleepRequested = false;
        if (Body != null && !Body.IsActive)
        {
            // The body wakes at the next step; until then it already counts as awake.
            WakeRequested = true;
            Body.SetActivationState(true);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected override void OnEnable() => Runtime.Physics.Refresh(Node);

    protected override void OnDisable() => Runtime.Physics.Refresh(Node);

    protected override void OnDestroy() => Runtime.Physics.Refresh(Node);
}
