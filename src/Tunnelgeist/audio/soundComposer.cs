using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The sewer's scare director, which runs the hunt for big orbs while the sewer is at phase 1. Here so
/// far: the level's big and black orb, and what a found one tells it; the sound boxes, their cycle and
/// the lines that nudge the player come with the scare director.
/// </summary>
public class soundComposer : Behaviour
{
    /// <summary>With this many orbs in hand, a big orb found moves the sewer to phase 2.</summary>
    public const int phaseTwoOrbs = 20;

    /// <summary>The sound boxes at which a big or black orb has been found.</summary>
    public bool[] soundboxUsed = [];

    /// <summary>The current sound box.</summary>
    public int nextSoundboxN;

    /// <summary>The level's big orb.</summary>
    public bigOrb orbBig = null!;

    /// <summary>The level's black orb.</summary>
    public blackOrb orbBlack = null!;

    /// <summary>Big orbs found in this visit.</summary>
    public int bigOrbsFound;

    /// <summary>The black orb has been found in this visit.</summary>
    public bool blackOrbUsed;

    /// <summary>
    /// A big orb was found at the current box: counted, the box marked, and with
    /// <see cref="phaseTwoOrbs"/> orbs or more in hand the sewer moves to phase 2.
    /// </summary>
    public void foundBigOrb()
    {
        bigOrbsFound++;
        soundboxUsed[nextSoundboxN] = true;
        var gm = gameManager.instance;
        if (gm.orbsN >= phaseTwoOrbs)
        {
            gm.sewerPhaseN = 2;
            gm.canvasScript.updatePhase();
        }
    }

    /// <summary>The black orb was found at the current box: it is not shown again in this visit, and the box is marked.</summary>
    public void foundBlackOrb()
    {
        blackOrbUsed = true;
        soundboxUsed[nextSoundboxN] = true;
    }
}
