using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// True while any camera draws the renderer of its object (tested every frame, drawn or not); doors
/// and the gas trap's valves read it to act only when the player is looking, or only when not.
/// </summary>
public class checkVisible : Behaviour
{
    public bool visible;

    protected override void OnBecameVisible() => visible = true;

    protected override void OnBecameInvisible() => visible = false;
}
