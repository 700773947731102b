using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>
/// The sight test, on the object that looks where the player looks: every frame a ray of
/// <see cref="sightRange"/> units along its forward, against every layer but <see cref="Layers.Unseen"/> and <see cref="Layers.Junk"/>,
/// tells what it meets first that it has been seen. In the sewer the dead stalkers, the Titan and the
/// burst lights react to plain sight; the ghostly things (ghost doors, the shop sign, orbs, big and black
/// orbs, demon faces, spirits, Viz's spirit) only while the ghost camera is up. The player's own body,
/// which the ray starts inside, is never met.
/// </summary>
public class seeThings : Behaviour
{
    /// <summary>How far the eye reaches.</summary>
    public const float sightRange = 15f;

    /// <summary>The layers the ray can meet.</summary>
    public const int sightMask = ~((1 << Layers.Unseen) | (1 << Layers.Junk));

    /// <summary>What the ray met last (kept from the last frame it met anything).</summary>
    public RaycastHit hit;

    /// <summary>How long a sight keeps Viz's spirit seen.</summary>
    public const float maySeeTime = 0.5f;

    protected override void Update()
    {
        var gm = gameManager.instance;
        var player = gm.playerScript;
        if (!Runtime.Physics.Raycast(Node.Position, Node.Forward, sightRange, out var h, sightMask, player.Node))
        {
            return;
        }

        hit = h;
        var seen = h.Node;
        string name = seen.Name;
        if (Scenes.Active.Name == gameplayCanvas.sewerScene)
        {
            if (name is "hobo" or "hobo2")
            {
                if (gm.sewerEnemyPhase[0] == 3 && gm.sewerEnemyPhase[1] == 3)
                {
                    player.seeDeadHobos();
                }
            }
            else if (name == "TitanCutscene")
            {
                seen.Get<titanCutscene>()?.seen();
            }
            else if (name == "burstLight")
            {
                seen.Get<triggerBurstLight>()?.seen();
            }
        }

        if (!gm.ghostCamOn)
        {
            return;
        }

        // One object met, one name: at most one of these calls a frame.
        switch (name)
        {
            case "ghostDoor":
                player.ghostDoor = true;
                player.seePos = h.Point;
                break;
            case "shopSign":
                player.seeShopSign();
                break;
            case "orb":
                seen.Get<orb>()?.seen();
                break;
            case "bigOrb":
                seen.Get<bigOrb>()?.seen();
                break;
            case "blackOrb":
                seen.Get<blackOrb>()?.seen();
                break;
            case "demonFace":
                seen.Get<demonFace>()?.seen();
                break;
            case "spirit":
                seen.Get<spirit>()?.seen();
                break;
            case "MaySpirit":
                if (seen.Get<maySpirit>() is { } may)
                {
                    may.seeTime = maySeeTime;
                }

                break;
        }
    }
}
