namespace Tunnelgeist.Engine.Physics;

/// <summary>How a push is given to a body.</summary>
public enum ForceMode
{
    /// <summary>A force over this frame's step: the velocity changes by force / mass × step.</summary>
    Force,

    /// <summary>A blow at once: the velocity changes by impulse / mass.</summary>
    Impulse,

    /// <summary>An acceleration over this frame's step, whatever the mass.</summary>
    Acceleration,

    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,
}
