using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The title screen: intro story, continue, checkpoint passwords and extras. The sound manager times
/// the intro story's narration by <see cref="eventTimes"/> and calls <see cref="timedEvent"/> at each.
/// </summary>
public class titleCanvas : Behaviour
{
    /// <summary>The moments of the intro story's events, in seconds from its start.</summary>
    public List<float> eventTimes = [];

    /// <summary>Shows the intro story's event number <paramref name="eventN"/>.</summary>
    public virtual void timedEvent(int eventN)
    {
        // the intro story comes with the title screen.
    }
}
