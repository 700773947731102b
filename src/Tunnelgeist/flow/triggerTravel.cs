using System.Globalization;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>
/// A door or walk-in volume that leads to another scene. It asks the player through the HUD whether to
/// go; on yes the game manager prepares the reload and calls <see cref="travel"/>. A door declined
/// swings shut again; a volume asks again when the player walks into it again.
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

    /// <summary>
    /// Opens the travel question: this point becomes the game manager's pending travel, with its music
    /// choice, and the HUD asks about <see cref="sceneName"/>.
    /// </summary>
    public void requestTravel()
    {
        var game = gameManager.instance;
        game.travelScript = this;
        game.setMusic = setMusic;
        game.canvasScript.showPopup("travel", sceneName);
    }

    /// <summary>The player declined: a door swings shut again; a walk-in volume stays as it is.</summary>
    public void travelCancelled()
    {
        if (doorTrigger)
        {
            Node.Require<door>().closeDoor();
        }
    }

    /// <summary>Sets the spawn point and loads the scene this trigger leads to; the log says from where to where.</summary>
    public virtual void travel()
    {
        Log.Info($"travel from {Scenes.Active.Name} to {sceneName}, spawn point {spawnPointN.ToString(CultureInfo.InvariantCulture)}");
        gameManager.instance.spawnPointN = spawnPointN;
        Scenes.Load(sceneName);
    }

    /// <summary>The player walks in: a walk-in travel point asks. Anything else that comes in (a thrown object, a stalker) does nothing.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!doorTrigger && playerController.isPlayer(other))
        {
            requestTravel();
        }
    }
}
