using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The player: touch capture, tap dispatch, the hand tools, battery and damage reactions. The game
/// manager tells it when a tool goes up or down, so that the hands follow. The hand operations are
/// virtual so that a test can stand in for the player's hands.
/// </summary>
public class playerController : Behaviour
{
    /// <summary>Raises (true) or lowers (false) the spirit box in the player's hand.</summary>
    public virtual void spiritBoxToggle(bool on)
    {
        // the hand items come with the player.
    }

    /// <summary>Raises (true) or lowers (false) the flashlight in the player's hand.</summary>
    public virtual void flashlightToggle(bool on)
    {
        // the hand items come with the player.
    }

    /// <summary>Shows (true) or hides (false) the hand-held ghost camera.</summary>
    public virtual void ghostCamToggle(bool on)
    {
        // the hand items come with the player.
    }
}
