using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>A bulb that bursts when the player looks at it from close by.</summary>
public class triggerBurstLight : Behaviour
{
    /// <summary>The sight test met the bulb.</summary>
    public virtual void seen()
    {
        // the bulb's burst comes with the trigger volumes.
    }
}
