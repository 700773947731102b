using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The poltergeist objects of the level. Only what the level controller touches is here; the throwing
/// comes with the enemies.
/// </summary>
public class rbodyObjects : Behaviour
{
    /// <summary>The demon takes hold of the objects.</summary>
    public virtual void possessObjects()
    {
        // the possession comes with the poltergeist objects.
    }
}
