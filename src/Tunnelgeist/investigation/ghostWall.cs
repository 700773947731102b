using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// A wall that the ghost camera sees through: its object joins the game manager's
/// <c>ghostWalls</c> when it is created, and the game manager hides it while the ghost camera is up or
/// the player is in the ghost dimension. A wall that goes (its level unloads, or it is destroyed)
/// leaves the registry with it.
/// </summary>
public class ghostWall : Behaviour
{
    protected override void Awake() => gameManager.instance.ghostWalls.Add(Node);

    protected override void OnDestroy() => gameManager.instance?.ghostWalls.Remove(Node);
}
