using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The EMF reader's guide: an agent that walks toward the nearest spirit activity and reports to the
/// HUD. It registers into the game manager as <c>emfNav</c>; the guiding comes with the EMF reader.
/// </summary>
public class emfNavmeshAgent : Behaviour
{
}
