using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// What the level's one-shot volumes share: each fires once for the body it waits for (by its object's
/// name), may make the player character gasp half a second later, and may call a level event of the
/// level controller by name. Spent, it stays spent for the life of the scene.
/// </summary>
public abstract class oneShotTrigger : Behaviour
{
    /// <summary>The volume can still fire; cleared when it fires.</summary>
    public bool active = true;

    /// <summary>The name of the body's object that fires it.</summary>
    public string targetName = "Player";

    /// <summary>The player character gasps 0.5 s after it fires.</summary>
    public bool startlePlayer = true;

    /// <summary>It calls a level-controller event when it fires.</summary>
    public bool specialEvent;

    /// <summary>The name of that event operation.</summary>
    public string eventName = string.Empty;

    /// <summary>The gasp: the player character's startled scream.</summary>
    public void startle() => soundManager.sound.speak(VoiceLine.Scream, Face.Scared, 0.5f, 3);

    /// <summary>The volume is spent: the gasp if wanted, and the level event if it has one.</summary>
    protected void fired()
    {
        if (startlePlayer)
        {
            Invoke(nameof(startle), 0.5f);
        }

        active = false;
        if (specialEvent)
        {
            gameManager.instance.canvasScript.Invoke(eventName, 0f);
        }
    }
}
