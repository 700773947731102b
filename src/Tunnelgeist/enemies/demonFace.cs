using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>The demon's face that the black orb leaves behind.</summary>
public class demonFace : Behaviour
{
    /// <summary>The sight test met the face through the ghost camera.</summary>
    public virtual void seen()
    {
        // the face's scream comes with the demon face.
    }
}
