using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// A big orb: a large glow that the scare director shows at a sound box. Found through the ghost
/// camera, it releases a reward orb worth <see cref="rewardValue"/> that flies to the player, and tells
/// the director; in the sewer, with 20 orbs or more in hand, that reward saves the progress when it is
/// caught. It switches itself off when it is made, until the director shows it.
/// </summary>
public class bigOrb : apparitionOrb
{
    /// <summary>The name the ghost camera's sight test knows a big orb by.</summary>
    public const string objectName = "bigOrb";

    /// <summary>What the reward orb is worth, how hard it is pushed and how far it strays.</summary>
    public const int rewardValue = 5;

    public const float rewardSpeed = 100f;

    public const float rewardRadius = 0.5f;

    /// <summary>With this many orbs in hand in the sewer, the reward orb saves when it is caught.</summary>
    public const int savingOrbs = 20;

    /// <summary>The reward orb's template.</summary>
    public Prefab prefabOrb = null!;

    protected override void release()
    {
        var reward = orb.spawnReward(Node, prefabOrb, rewardValue, rewardSpeed, rewardRadius);
        if (Scenes.Active.Name == gameplayCanvas.sewerScene && gameManager.instance.orbsN >= savingOrbs)
        {
            reward.save = true;
        }

        soundComposerScript.foundBigOrb();
    }
}
