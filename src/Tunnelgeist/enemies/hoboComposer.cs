using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The hunt director that sends the stalkers from area to area. The level controller only holds it for
/// the spirits; the hunt comes with the enemies.
/// </summary>
public class hoboComposer : Behaviour
{
}
