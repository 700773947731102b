using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// For testing the save under stress: every frame one more orb, the sewer's other phases all set to the
/// same count, one of the other items flipped, and a save, so that a process killed at any moment can
/// be checked for a whole file. Only the save test scene carries it.
/// </summary>
public sealed class saveEveryFrame : Behaviour
{
    protected override void Update()
    {
        var m = gameManager.instance;
        m.orbsN += 1;
        Array.Fill(m.sewerOtherPhase, m.orbsN);
        m.hasOtherItems[m.orbsN % m.hasOtherItems.Length] ^= true;
        m.savePlayerData();
    }
}
