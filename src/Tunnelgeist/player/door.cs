using System.Numerics;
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
[TapReceiver(objectName)]
public class door : Behaviour, ITapReceiver
{
    /// <summary>The name of the objects a door sits on: a tap on such an object is handed to it.</summary>
    public const string objectName = "door";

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

    private const string slamParameter = "slam";

    /// <summary>The player's tap: rattles a locked door, closes an open one, opens a shut one.</summary>
    public void clicked()
    {
        if (locked)
        {
            if (travel)
            {
                soundManager.sound.speak(VoiceLine.TravelDoorLocked, Face.Talk, 3f, 1);
            }
            else
            {
                anim.Play("doorAnim_locked");
                soundManager.sound.playSFX(Sfx.DoorRattle);
                soundManager.sound.speak(VoiceLine.DoorLocked, Face.Talk, 2f, 1);
            }

            return;
        }

        if (!closed)
        {
            closeDoor();
            return;
        }

        anim.Play("doorAnim_open");
        soundManager.sound.playSFX(Sfx.DoorCreak);
        closed = false;
        blockPath.SetActive(false);
        if (specialEvent)
        {
            gameManager.instance.canvasScript.Invoke(eventName, 0f);
        }

        if (travel)
        {
            if (travelScript == null)
            {
                Runtime.ContentError($"the travel door {Node.Path} has no travel trigger");
                return;
            }

            travelScript.Invoke("requestTravel", 0.84f);
        }
    }

    /// <summary>An enemy opens the door, lock or no lock.</summary>
    public void enemyOpen()
    {
        if (!closed)
        {
            return;
        }

        anim.Play("doorAnim_open");
        snd.Play();
        closed = false;
        blockPath.SetActive(false);
    }

    /// <summary>Swings the door shut unless it is shut already.</summary>
    public void closeDoor()
    {
        if (closed)
        {
            return;
        }

        anim.Play("doorAnim_close");
        closed = true;
        blockPath.SetActive(true);
    }

    /// <summary>The slam animation's strike: the bang, and the player's scream a moment later.</summary>
    public void slamSound()
    {
        soundManager.sound.playSFX(Sfx.DoorSlam);
        Invoke(nameof(startle), 0.2f);
    }

    /// <summary>The close animation's knock as the leaf meets the frame.</summary>
    public void closeSound() => soundManager.sound.playSFX(Sfx.DoorRattle);

    protected override void Awake()
    {
        anim = Node.Require<Animator>();
        travelScript = Node.Get<triggerTravel>();
        snd = Node.Require<AudioSource>();
    }

    protected override void Start()
    {
        if (loose)
        {
            hangLoose();
        }
    }

    protected override void Update()
    {
        if (loose && onScreen())
        {
            var eye = gameManager.instance.playerScript.cam.Node.Position;
            if (Vector3.Distance(Node.Position, eye) < slamDist)
            {
                loose = false;
                anim.SetBool(slamParameter, true);
            }
        }

        if (becomeLoose && !onScreen())
        {
            closed = true;
            becomeLoose = false;
            blockPath.SetActive(true);
            loose = true;
            hangLoose();
        }
    }

    private bool onScreen()
    {
        if (checkVis == null)
        {
            Runtime.ContentError($"the door {Node.Path} cannot tell whether it is on screen (checkVis)");
            return false;
        }

        return checkVis.visible;
    }

    // A slam that already happened would otherwise take the loose door straight into the next one.
    private void hangLoose()
    {
        anim.SetBool(slamParameter, false);
        anim.Play("doorAnim_loose");
    }

    private void startle() => soundManager.sound.speak(VoiceLine.Scream, Face.Scared, 0.5f, 3);
}
