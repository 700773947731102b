using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist;

/// <summary>
/// A bulb that bursts when the player looks at it from close by (fired by the ghost camera's sight
/// test, not by a body): it fizzes and brightens, and half a second later its lights flare and go
/// out, sparks fly where each hung, and the broken glass takes the lit bulb's place.
/// </summary>
public class triggerBurstLight : oneShotTrigger
{
    /// <summary>The name the sight test knows a burst light by.</summary>
    public const string objectName = "burstLight";

    /// <summary>Only looked at from farther than the first and nearer than the second does it burst.</summary>
    public const float nearest = 2f;

    public const float farthest = 7f;

    /// <summary>How fast the lights brighten before the burst, per second.</summary>
    public const float intensityGain = 10f;

    /// <summary>The burst comes this long after the bulb is seen.</summary>
    public const float burstDelay = 0.5f;

    /// <summary>The lights' flare as they go out.</summary>
    public const float burstIntensity = 5f;

    /// <summary>The bulb's lights.</summary>
    public Light[] pointLights = [];

    /// <summary>The sparks.</summary>
    public FXburst burstEffect = null!;

    /// <summary>Switched off at the burst (the lit bulb).</summary>
    public SceneObject[] hideArt = [];

    /// <summary>Switched on at the burst (the broken glass, the dark socket).</summary>
    public SceneObject[] showArt = [];

    private bool increaseIntensity;

    /// <summary>The sight test met the bulb: between <see cref="nearest"/> and <see cref="farthest"/> of the player's camera it burns out, once.</summary>
    public virtual void seen()
    {
        if (!active)
        {
            return;
        }

        float distance = Vector3.Distance(Node.Position, gameManager.instance.playerScript.cam.Node.Position);
        if (distance <= nearest || distance >= farthest)
        {
            return;
        }

        burnout();
        fired();
    }

    /// <summary>The fizz of a bulb about to go, its light rising, and the burst to follow.</summary>
    public void burnout()
    {
        soundManager.sound.playSFX(Sfx.BulbBurst, false, 1f, MixerGroup.Effects, 1f);
        increaseIntensity = true;
        Invoke(nameof(burst), burstDelay);
    }

    /// <summary>The lights flare and go out with sparks at each, and the broken art takes the whole's place.</summary>
    public void burst()
    {
        increaseIntensity = false;
        foreach (var light in pointLights)
        {
            light.Intensity = burstIntensity;
            light.Node.SetActive(false);
            burstEffect.poof(light.Node.Position);
        }

        foreach (var o in showArt)
        {
            o.SetActive(true);
        }

        foreach (var o in hideArt)
        {
            o.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!increaseIntensity)
        {
            return;
        }

        float gain = intensityGain * Time.DeltaTime;
        foreach (var light in pointLights)
        {
            light.Intensity += gain;
        }
    }
}
