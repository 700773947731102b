using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist;

/// <summary>
/// A distance light, on a light: a light that reaches farther than <see cref="untouchedRange"/> shrinks
/// its reach by the player's distance from it (range less distance) and goes out once the player is
/// beyond its range; a light of that range or less is never touched.
/// </summary>
public class hideByDist : Behaviour
{
    /// <summary>Lights whose range is at most this are left as they are.</summary>
    public const float untouchedRange = 6f;

    private float dist;
    private float range;
    private Light light = null!;

    protected override void Awake()
    {
        light = Node.Require<Light>();
        range = light.Range;
    }

    protected override void Update()
    {
        if (range <= untouchedRange)
        {
            return;
        }

        var player = gameManager.instance.playerScript;
        if (player == null)
        {
            return;
        }

        dist = Vector3.Distance(Node.Position, player.Node.Position);
        if (dist < range)
        {
            light.Range = range - dist;
            light.Enabled = true;
        }
        else if (dist > range)
        {
            light.Range = 0f;
            light.Enabled = false;
        }
    }
}
