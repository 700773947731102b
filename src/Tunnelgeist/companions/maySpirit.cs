using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// Viz's spirit form, talked to through the spirit box like the other spirits. Only what the level
/// controller touches is here; Viz comes with the companions.
/// </summary>
public class maySpirit : Behaviour
{
    /// <summary>Seconds the ghost camera's last sight of Viz's spirit still counts.</summary>
    public float seeTime;

    /// <summary>The spirit box carried a voice while Viz's spirit talks: its next word.</summary>
    public virtual void spiritVoice()
    {
        // Viz's words come with the companions.
    }

    /// <summary>The player tapped answer button <paramref name="choice"/>.</summary>
    public virtual void makeChoice(int choice)
    {
        // Viz's answers come with the companions.
    }
}
