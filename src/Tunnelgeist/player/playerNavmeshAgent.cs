using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The navigation agent that the player's body eases toward every frame; other parts move or stop the
/// player only through it. It registers into the game manager as <c>playerNav</c>; the walking comes
/// with the player.
/// </summary>
public class playerNavmeshAgent : Behaviour
{
}
