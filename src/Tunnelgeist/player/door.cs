using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;

namespace Tunnelgeist;

/// <summary>
/// A door the player taps: it opens, closes, or rattles against its lock. A travel door asks whether to
/// leave the location once it is open; a door can fire a level event as it opens. The level can set a
/// door to hang loose, which it does only while the player cannot see it change, and a loose door slams
/// shut when the player comes to look at it up close. Enemies open doors whether locked or not.
/// </summary>
public class door : Behaviour
{
    /// <summary>The door is shut.</summary>
    public bool closed = true;

    /// <summary>The door cannot be opened by the player.</summary>
    public bool locked = true;

    /// <summary>The door hangs loose and slams when seen up close.</summary>
    public bool loose;

    /// <summary>The door leads to another location.</summary>
    public bool travel;

    /// <summary>Opening the door fires a level event.</summary>
    public bool specialEvent;

    /// <summary>The level controller's operation that the event calls.</summary>
    public string eventName = string.Empty;

    /// <summary>The travel trigger on the same object, when the door leads elsewhere.</summary>
    public triggerTravel? travelScript;

    /// <summary>The door's animator, on the same object.</summary>
    public Animator anim = null!;

    /// <summary>Whether the door's leaf is on screen.</summary>
    public checkVisible checkVis = null!;

    /// <summary>Set by the level: turn loose as soon as the door is off screen.</summary>
    public bool becomeLoose;

    /// <summary>Distance from the player's camera within which a loose door slams.</summary>
    public float slamDist = 10f;

    /// <summary>The navigation obstacle in the doorway, active while the door is shut.</summary>
    public SceneObject blockPath = null!;

    /// <summary>The door's own sound, heard when an enemy opens it.</summary>
    public AudioSource snd = null!;

    /// <summary>The player's tap.</summary>
    public void clicked()
    {
        // opening, closing and the lock come next
    }

    /// <summary>An enemy opens the door, lock or no lock.</summary>
    public void enemyOpen()
    {
        // opening comes next
    }

    /// <summary>Swings the door shut unless it is shut already.</summary>
    public void closeDoor()
    {
        // closing comes next
    }

    /// <summary>The slam animation's strike: the bang, and the player's scream a moment later.</summary>
    public void slamSound()
    {
        // the slam comes next
    }

    /// <summary>The close animation's knock as the leaf meets the frame.</summary>
    public void closeSound()
    {
        // the knock comes next
    }
}
