using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist;

/// <summary>
/// What the big orb and the black orb share: the scare director parks one at a sound box and
/// activates it; it comes, hovers and goes (its animation's last event calls <see cref="Expire"/>);
/// held in the ghost camera's sight for more than <see cref="findSeconds"/> in all during one
/// activation, it is found: the player gasps and the orb releases what it holds.
/// </summary>
public abstract class apparitionOrb : Behaviour
{
    /// <summary>The animation state that brings the orb, holds it and takes it away again.</summary>
    public const string comeGoState = "bigOrbAnim_ComeGo";

    /// <summary>Seconds in sight, added up over one activation, that find the orb.</summary>
    public const float findSeconds = 1f;

    /// <summary>The player gasps this long after the orb is found.</summary>
    public const float gaspDelay = 0.2f;

    /// <summary>The orb is showing and can be found.</summary>
    public bool isActive;

    /// <summary>The orb's animator, taken from its object.</summary>
    public Animator anim = null!;

    /// <summary>The orb has been found during this activation.</summary>
    public bool haveSeen;

    /// <summary>The scare director that activated the orb and hears when it is found.</summary>
    public soundComposer soundComposerScript = null!;

    /// <summary>Seconds the orb has been in the ghost camera's sight during this activation.</summary>
    public float seeTime;

    /// <summary>Moves the orb to <paramref name="position"/>.</summary>
    public void setPos(Vector3 position) => Node.Position = position;

    /// <summary>Shows the orb from the start of its coming, not found and not yet seen; an orb switched off is switched on.</summary>
    public void Activate()
    {
        Node.SetActive(true);
        isActive = true;
        anim.Play(comeGoState, 0, 0f);
        haveSeen = false;
        seeTime = 0f;
    }

    /// <summary>
    /// The ghost camera's sight test hit the orb this frame: the time in sight grows, and past
    /// <see cref="findSeconds"/> the orb is found. An orb not active, or found already, ignores it.
    /// </summary>
    public virtual void seen()
    {
        if (!isActive || haveSeen)
        {
            return;
        }

        seeTime += Time.DeltaTime;
        if (seeTime > findSeconds)
        {
            haveSeen = true;
            Invoke(nameof(gasp), gaspDelay);
            release();
        }
    }

    /// <summary>The orb's showing is over; the scare director parks it again.</summary>
    public void Expire()
    {
        haveSeen = false;
        isActive = false;
    }

    public void gasp() => soundManager.sound.speak(VoiceLine.Gasp, Face.Scared, 2f, 1);

    /// <summary>What the found orb leaves, and the scare director told of the find.</summary>
    protected abstract void release();

    protected override void Awake()
    {
        anim = Node.Require<Animator>();
        Node.SetActive(false);
    }
}
