using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;

namespace Tunnelgeist;

/// <summary>The spike trap's lever: a pull fires the spikes, and the lever is busy for 1.5 s after.</summary>
[TapReceiver(objectName)]
public class lever : Behaviour, ITapReceiver
{
    /// <summary>The name of the objects a lever sits on: a tap on such an object is handed to it.</summary>
    public const string objectName = "lever";

    /// <summary>The trap's animator, which plays the spikes.</summary>
    public Animator anim = null!;

    /// <summary>The spike trap the lever springs.</summary>
    public boobyTrap trap = null!;

    /// <summary>The lever is busy.</summary>
    public bool active;

    /// <summary>The player's tap: a click every time; unless the lever is busy, the spikes 0.2 s later.</summary>
    public void clicked()
    {
        soundManager.sound.playSFX(Sfx.Lever);
        if (active)
        {
            return;
        }

        Invoke(nameof(spikes), 0.2f);
        Invoke(nameof(startle), 0.4f);
        active = true;
        Invoke(nameof(activeFalse), 1.5f);
    }

    private void spikes()
    {
        gameManager.instance.canvasScript.Invoke("sewerEvent4", 0f);
        anim.Play("spikeAnim_activate");
        soundManager.sound.playSFX(Sfx.Spikes);
        trap.activate();
    }

    private void startle() =>
        soundManager.sound.speak(VoiceLine.Scream, Face.Scared, 0.5f, 3);

    private void activeFalse() => active = false;
}
