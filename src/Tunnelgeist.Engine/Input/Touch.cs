using System.Numerics;

namespace Tunnelgeist.Engine.Input;

/// <summary>Where a finger is in its life on the screen.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>
/// One finger in this frame's touch list: its id, its phase, and its position and movement since the
/// last frame in pixels, with y growing upward from the bottom of the screen.
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition)
{
    /// <summary>True for the last report of a finger (ended or canceled).</summary>
    public bool IsFinished => Phase is TouchPhase.Ended or TouchPhase.Canceled;
}

/// <summary>A finger that is down in this frame, as a host reports it (pixels, y up).</summary>
public readonly record struct PointerSample(int Id, Vector2 Position);
