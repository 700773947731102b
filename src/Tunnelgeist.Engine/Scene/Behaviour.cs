using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist.Engine;

/// <summary>
/// The base of every class of the game: a component with delayed calls by operation name and the
/// hooks through which physics and cameras tell it what happened to its object.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>
    /// Calls the operation <paramref name="operation"/> of this behaviour after <paramref name="seconds"/>
    /// of scaled time. The call runs even while the behaviour is disabled and is dropped with its object.
    /// </summary>
    public void Invoke(string operation, float seconds) => Runtime.Scheduler.Schedule(this, operation, seconds, 0f);

    /// <summary>Calls the operation after <paramref name="seconds"/> and then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string operation, float seconds, float interval)
    {
        if (interval <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeating call needs an interval above zero.");
        }

        Runtime.Scheduler.Schedule(this, operation, seconds, interval);
    }

    /// <summary>Drops every pending call of that operation on this behaviour.</summary>
    public void CancelInvoke(string operation) => Runtime.Scheduler.Cancel(this, operation);

    /// <summary>Drops every pending call on this behaviour.</summary>
    public void CancelInvoke() => Runtime.Scheduler.Cancel(this, null);

    /// <summary>True while a call of that operation is pending on this behaviour.</summary>
    public bool IsInvoking(string operation) => Runtime.Scheduler.IsPending(this, operation);

    internal void RaiseTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void RaiseTriggerExit(Collider other) => OnTriggerExit(other);

    internal void RaiseCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void RaiseBecameVisible() => OnBecameVisible();

    internal void RaiseBecameInvisible() => OnBecameInvisible();

    /// <summary>Another collider entered a trigger on this object, or this object entered a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Another collider left a trigger on this object, or this object left a trigger.</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>This object's body touched another one.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A renderer on this object started being seen by a camera.</summary>
    protected virtual void OnBecameVisible()
    {
    }

    /// <summary>No camera sees this object's renderer any more.</summary>
    protected virtual void OnBecameInvisible()
    {
    }
}
