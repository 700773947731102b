using System.Reflection;
using Tunnelgeist.Engine.Storage;
using Xunit;

namespace Tunnelgeist.Tests.Game.Core;

/// <summary>The progress record's shape: its fields in both forms, the location blocks, the backup keys and clearing.</summary>
public sealed class ProgressRecordTests
{
    private static readonly string[] Locations = ["sewer", "gunshop", "hospital", "house", "bunker", "store", "bar", "industrial", "church", "city", "other"];

    [Fact]
    public void Both_forms_declare_the_97_fields_in_the_same_order()
    {
        Assert.Equal(97, progressRecord.fieldNames.Count);
        Assert.Equal(progressRecord.fieldNames, PlayerData.fileShape.Members.Select(m => m.Name));
        foreach (var type in new[] { typeof(gameManager), typeof(PlayerData) })
        {
            var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Select(f => f.Name).Where(progressRecord.fieldNames.Contains);
            Assert.Equal(progressRecord.fieldNames, declared);
        }
    }

    [Fact]
    public void Eleven_location_blocks_of_eight_follow_the_nine_fields_in_block_order()
    {
        string[] head = ["saveVersionN", "playerN", "levelN", "extrasState", "orbsN", "hasEMF", "hasSpiritBox", "hasFlashlight", "hasOtherItems"];
        Assert.Equal(head, progressRecord.fieldNames.Take(9));
        string[] parts = ["Events", "PhaseN", "OrbsFound", "ItemsFound", "EnemyPhase", "SpiritPhase", "CatPhase", "OtherPhase"];
        for (int b = 0; b < Locations.Length; b++)
        {
            Assert.Equal(parts.Select(p => Locations[b] + p), progressRecord.fieldNames.Skip(9 + 8 * b).Take(8));
        }

        Assert.Equal("otherOtherPhase", progressRecord.fieldNames[^1]);
    }

    [Theory]
    [InlineData("saveVersionN", typeof(int), -1)]
    [InlineData("extrasState", typeof(int[]), 30)]
    [InlineData("hasFlashlight", typeof(bool), -1)]
    [InlineData("hasOtherItems", typeof(bool[]), 10)]
    [InlineData("sewerEvents", typeof(bool[]), 10)]
    [InlineData("gunshopPhaseN", typeof(int), -1)]
    [InlineData("hospitalOrbsFound", typeof(bool[]), 6)]
    [InlineData("houseItemsFound", typeof(bool[]), 5)]
    [InlineData("bunkerEnemyPhase", typeof(int[]), 2)]
    [InlineData("storeSpiritPhase", typeof(int[]), 5)]
    [InlineData("barCatPhase", typeof(int[]), 2)]
    [InlineData("churchOtherPhase", typeof(int[]), 10)]
    public void Each_field_has_its_type_and_length_in_the_working_copy_the_record_and_the_file(string name, Type type, int length)
    {
        using var game = SaveFixtures.Boot(null);
        Assert.Equal(type, SaveFixtures.Field(typeof(gameManager), name).FieldType);
        Assert.Equal(type, SaveFixtures.Field(typeof(PlayerData), name).FieldType);
        var member = PlayerData.fileShape.Members[PlayerData.fileShape.IndexOf(name)];
        Assert.Equal(type.IsArray ? type.GetElementType() : type, RecordShape.ClrType(member.Kind));
        Assert.Equal(length, member.ArrayLength);
        if (length >= 0)
        {
            Assert.Equal(length, ((Array)SaveFixtures.Field(typeof(gameManager), name).GetValue(gameManager.instance)!).Length);
        }
    }

    [Fact]
    public void The_backup_has_498_keys_one_per_value_and_element_in_field_order()
    {
        var keys = progressRecord.backupKeys;
        Assert.Equal(498, keys.Count);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal(["saveVersionN", "playerN", "levelN", "extrasState0"], keys.Take(4));
        Assert.Equal("extrasState29", keys[32]);
        Assert.Equal(["orbsN", "hasEMF", "hasSpiritBox", "hasFlashlight", "hasOtherItems0"], keys.Skip(33).Take(5));
        Assert.Equal("hasOtherItems9", keys[46]);
        for (int b = 0; b < Locations.Length; b++)
        {
            var block = keys.Skip(47 + 41 * b).Take(41).ToList();
            Assert.Equal(Locations[b] + "Events0", block[0]);
            Assert.Equal(Locations[b] + "PhaseN", block[10]);
            Assert.Equal(Locations[b] + "OrbsFound5", block[16]);
            Assert.Equal(Locations[b] + "SpiritPhase4", block[28]);
            Assert.Equal(Locations[b] + "OtherPhase9", block[40]);
        }

        // Every key is a plain field, or an array field followed by each index below its length.
        var expected = PlayerData.fileShape.Members.SelectMany(m => m.IsArray ? Enumerable.Range(0, m.ArrayLength).Select(i => m.Name + i) : [m.Name]);
        Assert.Equal(expected, keys);
    }

    [Fact]
    public void Clearing_gives_every_location_new_arrays_of_their_lengths_and_leaves_the_extras_alone()
    {
        using var game = SaveFixtures.Boot(null);
        var m = gameManager.instance;
        SaveFixtures.Apply(SaveFixtures.Filled(11), m);
        m.extrasState[2] = 1;
        var extras = m.extrasState;
        var oldOrbs = m.cityOrbsFound;

        m.clearData();

        Assert.Same(extras, m.extrasState);
        Assert.Equal(1, m.extrasState[2]);
        Assert.NotSame(oldOrbs, m.cityOrbsFound);
        var cleared = SaveFixtures.Describe(m);
        var defaults = SaveFixtures.Defaults();
        Assert.Equal(defaults.Where(l => !l.StartsWith("extrasState=", StringComparison.Ordinal)), cleared.Where(l => !l.StartsWith("extrasState=", StringComparison.Ordinal)));
        foreach (var location in Locations)
        {
            int[] lengths = [10, 6, 5, 2, 5, 2, 10];
            string[] arrays = ["Events", "OrbsFound", "ItemsFound", "EnemyPhase", "SpiritPhase", "CatPhase", "OtherPhase"];
            for (int i = 0; i < arrays.Length; i++)
            {
                Assert.Equal(lengths[i], ((Array)SaveFixtures.Field(typeof(gameManager), location + arrays[i]).GetValue(m)!).Length);
            }
        }
    }

    [Fact]
    public void A_new_record_holds_zeros_and_no_arrays()
    {
        var d = new PlayerData();
        foreach (var name in progressRecord.fieldNames)
        {
            var value = SaveFixtures.Field(typeof(PlayerData), name).GetValue(d);
            Assert.True(value is null or 0 or false, $"{name} is {value}");
        }
    }
}
