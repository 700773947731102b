using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist;

/// <summary>
/// The spike trap's volume: it remembers whether each of the two stalkers ("hobo", "hobo2") stands in
/// it, and when the lever fires the spikes (<see cref="activate"/>) it knocks out those inside; a body
/// that has left is untouched, and other bodies are never noticed. A stalker struck is heard (the
/// spikes' hit, on <see cref="hitSound"/>) and seen (a spray from the grate, <see cref="hitBurst"/>).
/// </summary>
public class boobyTrap : Behaviour
{
    /// <summary>The object name of stalker 0.</summary>
    public const string hoboName = "hobo";

    /// <summary>The object name of stalker 1.</summary>
    public const string hobo2Name = "hobo2";

    /// <summary>Particles the spray from the grate throws when a stalker is struck.</summary>
    public const int hitParticles = 40;

    /// <summary>The spikes' hit on a body, played when a stalker inside is struck; none is silent.</summary>
    public AudioSource? hitSound;

    /// <summary>The spray from the grate when a stalker is struck; none shows nothing.</summary>
    public ParticleEmitter? hitBurst;

    private bool detectHobo;
    private bool detectHobo2;
    private hobo? hoboScript;
    private hobo? hobo2Script;

    /// <summary>Whether stalker 0 is inside.</summary>
    public bool holdsHobo => detectHobo;

    /// <summary>Whether stalker 1 is inside.</summary>
    public bool holdsHobo2 => detectHobo2;

    /// <summary>The spikes fire: every stalker inside is knocked out.</summary>
    public virtual void activate()
    {
        bool struck = false;
        if (detectHobo && hoboScript != null)
        {
            hoboScript.death();
            struck = true;
        }

        if (detectHobo2 && hobo2Script != null)
        {
            hobo2Script.death();
            struck = true;
        }

        if (struck)
        {
            hitSound?.Play();
            hitBurst?.Emit(hitParticles);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string name = other.Node.Name;
        if (name == hoboName)
        {
            detectHobo = true;
            hoboScript = other.Node.GetInParent<hobo>();
        }
        else if (name == hobo2Name)
        {
            detectHobo2 = true;
            hobo2Script = other.Node.GetInParent<hobo>();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        string name = other.Node.Name;
        if (name == hoboName)
        {
            detectHobo = false;
        }
        else if (name == hobo2Name)
        {
            detectHobo2 = false;
        }
    }
}
