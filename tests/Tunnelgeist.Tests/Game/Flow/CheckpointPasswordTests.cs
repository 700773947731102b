/*
 * Looks up checkpoint passwords and applies the rows they find to the shared game manager, then
 * compares the manager's fields with the expected story state. The lookup test needs no booted
 * game, while the apply test boots one first, because it works on gameManager.instance.
 */
using Tunnelgeist.Tests.Game.Core;
using Xunit;

namespace Tunnelgeist.Tests.Game.Flow;

/// <summary>The checkpoint passwords: exact matches only, and each row puts the story where it says.</summary>
public sealed class CheckpointPasswordTests
{
    [Theory]
    [InlineData("lanternox", true)]
    [InlineData("Lanternox", false)]
    [InlineData("lanternox ", false)]
    [InlineData(" lanternox", false)]
    [InlineData("", false)]
    [InlineData("pimm", true)]
    public void A_password_matches_only_as_it_is_written(string typed, bool matches) =>
        Assert.Equal(matches, checkpointPasswords.find(typed) != null);

    /// <summary>
    /// The events and items columns list the indexes of the flags that are set, whereas the enemies
    /// and spirits columns list the stored phase at each position. So "0,1,2" under events means
    /// the first three flags are up, but "3,3" under enemies means both phases are 3.
    /// </summary>
    [Theory]
    [InlineData("zyq", 1, false, false, "0,1,2", 1, "", "0,0", "0,0,0,0,0", 0)]
    [InlineData("bekfarn", 11, true, false, "0,1,2", 2, "0", "0,0", "4,1,1,0,0", 1)]
    [InlineData("cindermoth", 0, true, true, "0,1,2,3,5,6", 5, "0,1,2,3", "3,3", "4,4,4,4,4", 3)]
    [InlineData("pimm", 200, true, true, "0,1,2,3,4,5,6,7", 9, "0,1,2,3,4", "5,5", "4,4,4,4,6", 3)]
    public void A_checkpoint_clears_the_record_and_sets_its_row_with_the_reader_every_scene_orb_and_the_gun_shop_reached(
        string password, int orbs, bool spiritBox, bool flashlight, string events, int phase, string items, string enemies, string spirits, int other)
    {
        using var room = SaveFixtures.Boot(folder: null);
        var gm = gameManager.instance;
        // Values are planted before the password is applied, to tell clearing from leaving alone:
        // the orb count, the other phase and the other item must not survive, the extras entry
        // must.
        gm.extrasState[1] = 1;
        gm.orbsN = 999;
        gm.sewerOtherPhase[4] = 7;
        gm.hasOtherItems[2] = true;

        checkpointPasswords.find(password)!.apply(gm);

        Assert.Equal(orbs, gm.orbsN);
        Assert.Equal((true, spiritBox, flashlight), (gm.hasEMF, gm.hasSpiritBox, gm.hasFlashlight));
        Assert.Equal(events, Set(gm.sewerEvents));
        Assert.Equal(phase, gm.sewerPhaseN);
        Assert.Equal(items, Set(gm.sewerItemsFound));
        Assert.Equal(enemies, string.Join(',', gm.sewerEnemyPhase));
        Assert.Equal(spirits, string.Join(',', gm.sewerSpiritPhase));
        Assert.Equal(other, gm.sewerOtherPhase[0]);
        Assert.All(gm.sewerOrbsFound, Assert.True);
        Assert.True(gm.gunshopEvents[0]);

        // Cleared first: what the row does not name is back to its default; the extras stay.
        Assert.Equal(0, gm.sewerOtherPhase[4]);
        Assert.False(gm.hasOtherItems[2]);
        Assert.Equal(1, gm.extrasState[1]);
    }

    /// <summary>
    /// Turns flags into their indexes in rising order, so true, false, true becomes "0,2".
    /// </summary>
    private static string Set(bool[] flags) => string.Join(',', Enumerable.Range(0, flags.Length).Where(i => flags[i]));
}
