using System.Numerics;

namespace Tunnelgeist;

/// <summary>
/// The shared orb burst, registered into the game manager as <c>orbEffect</c>. A caught orb's
/// <see cref="poof"/> bursts with the orb's sound, and a second later the player is pleased;
/// <see cref="split"/> only bursts.
/// </summary>
public class FXorb : FXburst
{
    /// <summary>How long after a burst the player is pleased.</summary>
    public const float yayDelay = 1f;

    /// <summary>Bursts at <paramref name="position"/> with the orb's sound; the player is pleased a second later.</summary>
    public override void poof(Vector3 position)
    {
        burst(position);
        soundManager.sound.playSFX(Sfx.OrbBurst);
        Invoke(nameof(yay), yayDelay);
    }

    /// <summary>Bursts at <paramref name="position"/> without a sound.</summary>
    public void split(Vector3 position) => burst(position);

    public void yay() => soundManager.sound.speak(VoiceLine.OrbCollected, Face.Talk, 2f, 0);

    protected override void Awake()
    {
        base.Awake();
        gameManager.instance.orbEffect = this;
    }
}
