using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>Voraz's event forwarder: an event of Voraz's cutscene animation moves the Titan's cutscene to its next state.</summary>
public class vorazCutscene : Behaviour
{
    /// <summary>The Titan's cutscene.</summary>
    public titanCutscene titanCutScript = null!;

    /// <summary>Called by Voraz's animation event.</summary>
    public void nextState() => titanCutScript.nextState();
}
