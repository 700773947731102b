using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The shared orb burst effect. It registers into the game manager as <c>orbEffect</c>; its bursts come with the
/// orbs.
/// </summary>
public class FXorb : Behaviour
{
}
