using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The hunt director that sends the stalkers from area to area. The level controller holds it for the
/// spirits, which raise the stalkers' phases and wake them; the hunt itself comes with the enemies.
/// </summary>
public class hoboComposer : Behaviour
{
    /// <summary>Places and enables the stalkers by their enemy phases.</summary>
    public virtual void setupHobos()
    {
        // The stalkers are placed when the hunt comes with the enemies.
    }

    /// <summary>Every stalker that is about is alerted.</summary>
    public virtual void alertHobos()
    {
        // The stalkers are alerted when the hunt comes with the enemies.
    }
}
