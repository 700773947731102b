using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// A door or volume that leads to another scene. When the player asks to go, it hands itself to the
/// game manager (<c>travelScript</c>), which prepares the reload and calls <see cref="travel"/>.
/// </summary>
public class triggerTravel : Behaviour
{
    /// <summary>Sets the spawn point and loads the scene this trigger leads to.</summary>
    public virtual void travel()
    {
        // the scene change comes with travel.
    }
}
