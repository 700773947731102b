using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The level controller and HUD: sets the level up from the progress record, advances its story
/// phases, and shows health, battery, the EMF lights, the face cam, spirit talk, popups and the shop.
/// The operations the game manager calls are virtual so that a test can stand in for the level.
/// </summary>
public class gameplayCanvas : Behaviour
{
    /// <summary>Refreshes the HUD's item counters (orbs and tools).</summary>
    public virtual void updateItems()
    {
        // the HUD's counters come with the level controller.
    }

    /// <summary>Re-applies the location's phase to the level.</summary>
    public virtual void updatePhase()
    {
        // the story phases come with the level controller.
    }

    /// <summary>Shows the saving indicator for 3 s.</summary>
    public virtual void saveNotification()
    {
        // the saving indicator comes with the HUD's popups.
    }

    /// <summary>Shows face <paramref name="faceN"/> on the face cam and moves its mouth from <paramref name="speakStart"/> to <paramref name="speakEnd"/> seconds.</summary>
    public virtual void speakZevod(int faceN, float speakStart, float speakEnd)
    {
        // the face cam comes with the HUD.
    }

    /// <summary>Shows the next word of the spirit's answer, on an audible spirit-box pulse.</summary>
    public virtual void spiritVoice()
    {
        // the spirit talk comes with the HUD.
    }
}
