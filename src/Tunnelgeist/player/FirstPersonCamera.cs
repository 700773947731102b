using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The first-person look controller: turns the view after every other step of a frame. It registers
/// into the game manager as <c>firstPersonScript</c>; the look itself comes with the player.
/// </summary>
public class FirstPersonCamera : Behaviour
{
}
