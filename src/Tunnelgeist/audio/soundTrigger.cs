using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist;

/// <summary>
/// A trigger volume that speaks one voice line, once per scene load, when any body first enters it:
/// line <see cref="sndN"/> of the current player character, face "talk" for 2 s, at its
/// <see cref="priority"/>.
/// </summary>
public class soundTrigger : Behaviour
{
    /// <summary>Kept for the scenes that set it; the line goes through the sound manager.</summary>
    public gameplayCanvas? canvasScript;

    /// <summary>Kept for the scenes that set it; the face timing is fixed.</summary>
    public float faceTimeStart = 1f;

    /// <summary>Kept for the scenes that set it; the face timing is fixed.</summary>
    public float faceTimeEnd = 5f;

    /// <summary>The line has not been spoken yet in this scene.</summary>
    public bool canPlay = true;

    /// <summary>Kept for the scenes that set it; no picture is shown.</summary>
    public List<Image> images = [];

    /// <summary>The voice line to speak.</summary>
    public int sndN;

    /// <summary>The line's priority against others spoken at the same time.</summary>
    public int priority = 1;

    /// <summary>Kept for the scenes that set it; no picture is shown.</summary>
    public int imgN;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canPlay)
        {
            return;
        }

        if (soundManager.sound is not { } manager)
        {
            Runtime.ContentError($"soundTrigger on '{Node.Path}': there is no sound manager to speak line {sndN}.");
            return;
        }

        int character = gameManager.instance?.playerN ?? 0;
        manager.playSpeech(sndN, character, Face.Talk, 0f, 2f, priority, MixerGroup.Voice);
        canPlay = false;
    }
}
