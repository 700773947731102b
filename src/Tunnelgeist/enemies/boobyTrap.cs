using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The spike trap's volume, sprung by its lever. Stand-in: the stalkers it knocks out come with the
/// stalkers. <see cref="activate"/> is virtual so that a test can hear the trap spring.
/// </summary>
public class boobyTrap : Behaviour
{
    /// <summary>The spikes fire.</summary>
    public virtual void activate()
    {
        // knocking out the stalkers inside comes with the stalkers
    }
}
