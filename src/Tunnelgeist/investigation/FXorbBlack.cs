using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The shared black-orb burst effect. It registers into the game manager as <c>orbEffectBlack</c>; its bursts come with the
/// orbs.
/// </summary>
public class FXorbBlack : Behaviour
{
}
