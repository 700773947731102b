using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// A spirit of the level, found with the EMF reader, the spirit box and the ghost camera, talked to
/// word by word and released. Only what the level controller touches is here; the spirit itself comes
/// with the investigation.
/// </summary>
public class spirit : Behaviour
{
    /// <summary>The spirit's number: 0 Doz, 1 Zizi, 2 Ziva, 3 Voraz.</summary>
    public int spiritN;

    /// <summary>Seconds the ghost camera's last sight of the spirit still counts.</summary>
    public float seeTime;

    /// <summary>The sight test met the spirit through the ghost camera: it counts as seen for half a second.</summary>
    public virtual void seen() => seeTime = 0.5f;

    /// <summary>The spirit box carried a voice while this spirit talks: its next word.</summary>
    public virtual void spiritVoice()
    {
        // the answer's words come with the spirits.
    }

    /// <summary>The player tapped answer button <paramref name="choice"/>.</summary>
    public virtual void makeChoice(int choice)
    {
        // the answers come with the spirits.
    }
}
