using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist;

/// <summary>
/// The gas trap's room-filling haze and hiss: the haze's emitters make particles at a rate, and with a
/// colour, in proportion to the trap's gas level, and the hiss (a looping source) plays at a volume in
/// proportion to it; both stop when there is no gas.
/// </summary>
public class gasHaze : Behaviour
{
    /// <summary>The gas trap whose level the haze shows.</summary>
    public pollution trap = null!;

    /// <summary>The haze's emitters.</summary>
    public ParticleEmitter[] haze = [];

    /// <summary>The hiss, looping.</summary>
    public AudioSource? hiss;

    /// <summary>Particles a second of each emitter at full gas.</summary>
    public float fullRate = 30f;

    /// <summary>The hiss's volume at full gas.</summary>
    public float fullVolume = 1f;

    /// <summary>At the lowest gas the particles' colour keeps this share of its opacity.</summary>
    public float thinnest = 0.35f;

    private Color[] startColors = [];

    /// <summary>The gas's share of full, as shown this frame.</summary>
    public float shown { get; private set; }

    protected override void Awake()
    {
        startColors = new Color[haze.Length];
        for (int i = 0; i < haze.Length; i++)
        {
            startColors[i] = haze[i].StartColor;
            haze[i].Emitting = false;
        }
    }

    protected override void Update()
    {
        float share = Math.Clamp(trap.gasLevel / pollution.fullPollution, 0f, 1f);
        shown = share;
        bool on = share > 0f;
        for (int i = 0; i < haze.Length; i++)
        {
            var emitter = haze[i];
            emitter.Rate = fullRate * share;
            var c = startColors[i];
            emitter.StartColor = c with { A = c.A * (thinnest + ((1f - thinnest) * share)) };
            emitter.Emitting = on;
        }

        if (hiss == null)
        {
            return;
        }

        hiss.Volume = fullVolume * share;
        if (on && !hiss.IsPlaying)
        {
            hiss.Play();
        }
        else if (!on && hiss.IsPlaying)
        {
            hiss.Stop();
        }
    }
}
