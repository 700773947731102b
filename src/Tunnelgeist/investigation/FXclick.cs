using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The shared tap-feedback particle effect. It registers into the game manager as <c>clickEffect</c>; its bursts come with the
/// orbs.
/// </summary>
public class FXclick : Behaviour
{
}
