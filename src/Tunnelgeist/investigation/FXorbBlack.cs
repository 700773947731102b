namespace Tunnelgeist;

/// <summary>The shared black-orb burst, registered into the game manager as <c>orbEffectBlack</c>; it only bursts.</summary>
public class FXorbBlack : FXburst
{
    protected override void Awake()
    {
        base.Awake();
        gameManager.instance.orbEffectBlack = this;
    }
}
