namespace Tunnelgeist;

/// <summary>One checkpoint: a password and the progress it stands for (see <see cref="checkpointPasswords"/>).</summary>
public sealed record checkpointRow(
    string password,
    int orbsN,
    bool hasSpiritBox,
    bool hasFlashlight,
    int[] sewerEventsSet,
    int sewerPhaseN,
    int[] sewerItemsFoundSet,
    int sewerEnemyPhase0,
    int sewerEnemyPhase1,
    int[] sewerSpiritPhase,
    int sewerOtherPhase0)
{
    /// <summary>
    /// Clears the progress record of <paramref name="gm"/> (the extras stay) and sets it to this row:
    /// the row's fields, the EMF reader, all six scene orbs found and the gun shop reached. Nothing is
    /// saved here.
    /// </summary>
    public void apply(gameManager gm)
    {
        gm.clearData();
        gm.orbsN = orbsN;
        gm.hasEMF = true;
        gm.hasSpiritBox = hasSpiritBox;
        gm.hasFlashlight = hasFlashlight;
        foreach (int e in sewerEventsSet)
        {
            gm.sewerEvents[e] = true;
        }

        gm.sewerPhaseN = sewerPhaseN;
        foreach (int i in sewerItemsFoundSet)
        {
            gm.sewerItemsFound[i] = true;
        }

        gm.sewerEnemyPhase[0] = sewerEnemyPhase0;
        gm.sewerEnemyPhase[1] = sewerEnemyPhase1;
        sewerSpiritPhase.AsSpan().CopyTo(gm.sewerSpiritPhase);
        gm.sewerOtherPhase[0] = sewerOtherPhase0;
        Array.Fill(gm.sewerOrbsFound, true);
        gm.gunshopEvents[0] = true;
    }
}
