using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// A door or walk-in volume that leads to another scene. It asks the player through the HUD whether to
/// go; on yes the game manager prepares the reload and calls <see cref="travel"/>. A door declined
/// swings shut again; a volume asks again when walked into again.
/// </summary>
public class triggerTravel : Behaviour
{
    /// <summary>The travel point is a door: it answers the door's tap, not walking in.</summary>
    public bool doorTrigger;

    /// <summary>Whether the destination level starts its own music.</summary>
    public bool setMusic = true;

    /// <summary>The destination scene.</summary>
    public string sceneName = string.Empty;

    /// <summary>The spawn point in the destination.</summary>
    public int spawnPointN;

    /// <summary>Opens the travel question.</summary>
    public void requestTravel()
    {
        // the question comes next
    }

    /// <summary>The player declined.</summary>
    public void travelCancelled()
    {
        // the door's closing comes next
    }

    /// <summary>Sets the spawn point and loads the scene this trigger leads to.</summary>
    public virtual void travel()
    {
        // the scene change comes next
    }
}
