using Tunnelgeist.Engine.Storage;
using Xunit;

namespace Tunnelgeist.Tests.Game.Core;

/// <summary>Saving, loading, the delayed backup and the fall-back to it, through the game as it runs.</summary>
public sealed class SaveAndBackupTests
{
    private static string SavePath(string folder) => SaveFixtures.SavePath(folder);

    private static string BackupPath(string folder) => SaveFixtures.BackupPath(folder);

    private static int Backed(string folder, string key) => SaveFixtures.Backed(folder, key);

    private static void WriteFile(string folder, PlayerData record) => SaveFixtures.WriteFile(folder, record);

    private static void SaveAndBackUp(string folder, PlayerData record) => SaveFixtures.SaveAndBackUp(folder, record);

    [Fact]
    public void A_fresh_install_starts_from_the_defaults_says_only_that_loading_failed_and_writes_nothing()
    {
        var folder = SaveFixtures.TempFolder();
        using var game = SaveFixtures.Boot(folder);
        game.Seconds(1);

        Assert.Equal(["failed to load save file"], SaveFixtures.GameLines(game));
        Assert.Equal(SaveFixtures.Defaults(), SaveFixtures.Describe(gameManager.instance));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_save_is_read_back_by_the_next_game_with_the_save_and_load_lines()
    {
        var folder = SaveFixtures.TempFolder();
        var record = SaveFixtures.Filled(21);
        record.saveVersionN = 42;
        using (var game = SaveFixtures.Boot(folder))
        {
            Assert.False(gameManager.instance.saveDataExists());
            SaveFixtures.Apply(record, gameManager.instance);
            gameManager.instance.savePlayerData();
            Assert.True(gameManager.instance.saveDataExists());
            Assert.Equal(["failed to load save file", "check if save file exists", "save file does not exist", "saving saveVersionN 42", "check if save file exists", "save file exists"], SaveFixtures.GameLines(game));
        }

        using var next = SaveFixtures.Boot(folder);
        Assert.Equal(["loading save file"], SaveFixtures.GameLines(next));
        Assert.Equal(SaveFixtures.Describe(record), SaveFixtures.Describe(gameManager.instance));
    }

    [Fact]
    public void With_only_the_backup_left_the_game_takes_it_and_writes_the_file_again_at_once()
    {
        var folder = SaveFixtures.TempFolder();
        var record = SaveFixtures.Filled(22);
        SaveAndBackUp(folder, record);
        File.Delete(SavePath(folder));

        using var game = SaveFixtures.Boot(folder);
        Assert.Equal(SaveFixtures.Describe(record), SaveFixtures.Describe(gameManager.instance));
        Assert.True(File.Exists(SavePath(folder)), "the file is written again before the first frame");
        Assert.Equal(["failed to load save file", "recovering data from playerprefs", $"saving saveVersionN {record.saveVersionN}"], SaveFixtures.GameLines(game));
        Assert.Equal(1, Backed(folder, "backupExists"));
        Assert.True(BinaryRecordReader.TryRead(File.ReadAllBytes(SavePath(folder)), PlayerData.fileShape, out var decoded, out _));
        Assert.Equal(SaveFixtures.Describe(record), SaveFixtures.Describe(PlayerData.decode(decoded)));
    }

    [Fact]
    public void The_file_wins_over_a_different_backup_which_is_overwritten_half_a_second_after_the_next_save()
    {
        var folder = SaveFixtures.TempFolder();
        var backedUp = SaveFixtures.Filled(23);
        SaveAndBackUp(folder, backedUp);
        var inFile = SaveFixtures.Filled(24);
        WriteFile(folder, inFile);

        using var game = SaveFixtures.Boot(folder);
        Assert.Equal(SaveFixtures.Describe(inFile), SaveFixtures.Describe(gameManager.instance));
        Assert.Equal(backedUp.orbsN, Backed(folder, "orbsN"));

        gameManager.instance.savePlayerData();
        game.Seconds(0.45);
        Assert.Equal(backedUp.orbsN, Backed(folder, "orbsN"));
        game.Seconds(0.1);
        Assert.Equal(inFile.orbsN, Backed(folder, "orbsN"));
        Assert.Equal(inFile.otherOtherPhase![9], Backed(folder, "otherOtherPhase9"));
    }

    [Fact]
    public void Two_saves_a_tenth_apart_give_two_backups_each_with_the_values_of_its_own_moment()
    {
        var folder = SaveFixtures.TempFolder();
        using var game = SaveFixtures.Boot(folder);
        var m = gameManager.instance;

        m.orbsN = 1;
        m.savePlayerData();
        game.Seconds(0.1);
        m.orbsN = 2;
        m.savePlayerData();
        game.Seconds(0.2);
        m.orbsN = 3; // after both saves: the backups take what is current when they run
        game.Seconds(0.25);
        Assert.Equal(3, Backed(folder, "orbsN"));
        m.orbsN = 4;
        game.Seconds(0.1);
        Assert.Equal(4, Backed(folder, "orbsN"));
        m.orbsN = 5;
        game.Seconds(1);
        Assert.Equal(4, Backed(folder, "orbsN"));
        Assert.Equal(1, Backed(folder, "backupExists"));
    }

    [Fact]
    public void The_backup_reads_flags_as_true_only_for_1_and_missing_keys_as_0()
    {
        var folder = SaveFixtures.TempFolder();
        using (var store = KeyValueStore.Open(BackupPath(folder)))
        using (var batch = store.Begin())
        {
            batch.Set("backupExists", 1);
            batch.Set("orbsN", 12);
            batch.Set("hasEMF", 2);
            batch.Set("hasSpiritBox", 1);
            batch.Set("extrasState2", 1);
            batch.Set("sewerEvents3", 2);
            batch.Set("sewerEvents4", 1);
            batch.Set("churchSpiritPhase4", -7);
            batch.Commit();
        }

        using var game = SaveFixtures.Boot(folder);
        var m = gameManager.instance;
        Assert.Equal(12, m.orbsN);
        Assert.False(m.hasEMF);
        Assert.True(m.hasSpiritBox);
        Assert.False(m.hasFlashlight);
        Assert.Equal(1, m.extrasState[2]);
        Assert.Equal(new[] { false, false, false, false, true, false, false, false, false, false }, m.sewerEvents);
        Assert.Equal(-7, m.churchSpiritPhase[4]);
        Assert.Equal(0, m.saveVersionN);
        Assert.Equal(30, m.extrasState.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_backup_not_marked_with_1_is_not_used(int marker)
    {
        var folder = SaveFixtures.TempFolder();
        using (var store = KeyValueStore.Open(BackupPath(folder)))
        {
            store.Set("backupExists", marker);
            store.Set("orbsN", 12);
        }

        using var game = SaveFixtures.Boot(folder);
        Assert.Equal(0, gameManager.instance.orbsN);
        Assert.False(File.Exists(SavePath(folder)));
        Assert.DoesNotContain("recovering data from playerprefs", game.LogLines);
    }

    public static TheoryData<string, Func<byte[]>> Damaged => new()
    {
        { "cut short", () => SaveFixtures.Filled(25).encode(new BinaryRecordWriter())[..900].ToArray() },
        { "not a record at all", () => "this is not a save"u8.ToArray() },
        { "another class", () => SaveFixtures.PlatformSerialize(new ImpostorData()) },
        { "an array of the wrong length", () => Resized("sewerSpiritPhase", 4) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_beside_and_the_backup_is_used_instead(string what, Func<byte[]> damaged)
    {
        var folder = SaveFixtures.TempFolder();
        var record = SaveFixtures.Filled(26);
        SaveAndBackUp(folder, record);
        var bytes = damaged();
        File.WriteAllBytes(SavePath(folder), bytes);

        using var game = SaveFixtures.Boot(folder);
        Assert.Equal(SaveFixtures.Describe(record), SaveFixtures.Describe(gameManager.instance));
        Assert.Equal(bytes, File.ReadAllBytes(SavePath(folder) + ".bad"));
        Assert.True(BinaryRecordReader.TryRead(File.ReadAllBytes(SavePath(folder)), PlayerData.fileShape, out _, out _), $"{what}: a good file is written again from the backup");
        Assert.Equal("loading save file", game.LogLines[0]);
        Assert.StartsWith("warning: the save file is damaged", game.LogLines[1]);
        Assert.Equal(["failed to load save file", "recovering data from playerprefs"], game.LogLines.Skip(2).Take(2));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_leaves_the_defaults_and_is_still_kept()
    {
        var folder = SaveFixtures.TempFolder();
        File.WriteAllBytes(SavePath(folder), Resized("extrasState", 31));

        using var game = SaveFixtures.Boot(folder);
        Assert.Equal(SaveFixtures.Defaults(), SaveFixtures.Describe(gameManager.instance));
        Assert.False(File.Exists(SavePath(folder)));
        Assert.True(File.Exists(SavePath(folder) + ".bad"));
        Assert.False(gameManager.instance.saveDataExists());
    }

    [Fact]
    public void A_damaged_backup_is_no_backup_and_is_set_aside_when_the_next_one_is_written()
    {
        var folder = SaveFixtures.TempFolder();
        var garbage = "SQLite format 3\0 but nothing after it, and far too short to be a database page"u8.ToArray();
        File.WriteAllBytes(BackupPath(folder), garbage);

        using var game = SaveFixtures.Boot(folder);
        Assert.Equal(SaveFixtures.Defaults(), SaveFixtures.Describe(gameManager.instance));
        Assert.Contains(game.LogLines, l => l.StartsWith("error: the backup prefs.db cannot be opened", StringComparison.Ordinal));

        gameManager.instance.orbsN = 8;
        gameManager.instance.savePlayerData();
        game.Seconds(0.6);
        Assert.Equal(garbage, File.ReadAllBytes(BackupPath(folder) + ".bad"));
        Assert.Equal(8, Backed(folder, "orbsN"));
        Assert.Equal(1, Backed(folder, "backupExists"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_leaves_the_previous_file()
    {
        var folder = SaveFixtures.TempFolder();
        using var game = SaveFixtures.Boot(folder);
        var m = gameManager.instance;
        m.orbsN = 5;
        m.savePlayerData();
        var before = File.ReadAllBytes(SavePath(folder));

        // The temporary file's place is taken, so the new file cannot even be started.
        Directory.CreateDirectory(SavePath(folder) + ".tmp");
        m.orbsN = 6;
        m.savePlayerData();
        Assert.Contains(game.LogLines, l => l.StartsWith("error: the save file cannot be written", StringComparison.Ordinal) && l.EndsWith("the previous one is kept", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(SavePath(folder)));
        game.Seconds(0.6);
        Assert.Equal(6, Backed(folder, "orbsN"));

        Directory.Delete(SavePath(folder) + ".tmp");
        m.savePlayerData();
        Assert.NotEqual(before, File.ReadAllBytes(SavePath(folder)));
        Assert.False(File.Exists(SavePath(folder) + ".tmp"));
    }

    [Fact]
    public void Without_a_data_folder_one_line_says_so_and_the_game_runs_and_saves_into_nothing()
    {
        using var game = SaveFixtures.Boot(null);
        var m = gameManager.instance;
        m.orbsN = 3;
        m.savePlayerData();
        game.Seconds(1);

        Assert.Single(game.LogLines, l => l.Contains("data folder", StringComparison.Ordinal));
        Assert.StartsWith("warning: there is no data folder", game.LogLines[0]);
        Assert.False(m.saveDataExists());
        Assert.Equal(3, m.orbsN);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_gives_one_line_and_the_defaults()
    {
        var folder = SaveFixtures.TempFolder();
        var notAFolder = Path.Combine(folder, "taken");
        File.WriteAllText(notAFolder, "a file where the folder should be");

        using var game = SaveFixtures.Boot(notAFolder);
        gameManager.instance.savePlayerData();
        game.Seconds(1);

        Assert.Single(game.LogLines, l => l.Contains("data folder", StringComparison.Ordinal));
        Assert.Contains(game.LogLines, l => l.StartsWith($"warning: the data folder {notAFolder} cannot be written", StringComparison.Ordinal));
        Assert.Equal(SaveFixtures.Defaults(), SaveFixtures.Describe(gameManager.instance));
        Assert.Equal([notAFolder], Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void The_saving_indicator_shows_only_while_a_level_controller_is_registered_and_active()
    {
        var folder = SaveFixtures.TempFolder();
        using var game = SaveFixtures.Boot(folder);
        var m = gameManager.instance;
        m.savePlayerData(); // none registered

        var level = game.Scene.Create("canvas").Add(new levelRecorder());
        m.canvasScript = level;
        m.savePlayerData();
        level.Enabled = false;
        m.savePlayerData();
        level.Enabled = true;
        level.Node.SetActive(false);
        m.savePlayerData();
        level.Node.SetActive(true);
        m.savePlayerData();

        game.Runtime.Scenes.Load("title"); // its controller is gone with its scene, the reference stays
        game.Frame();
        m.savePlayerData();

        Assert.Equal(["saveNotification", "saveNotification"], level.calls.list);
    }

    [Fact]
    public void Loading_takes_the_files_arrays_whole_and_extras_come_back_by_either_path()
    {
        var folder = SaveFixtures.TempFolder();
        var record = SaveFixtures.Filled(27);
        record.extrasState![0] = 1;
        record.extrasState[2] = 2;
        SaveAndBackUp(folder, record);

        using (var game = SaveFixtures.Boot(folder))
        {
            var m = gameManager.instance;
            Assert.Equal(record.extrasState, m.extrasState);
            var before = m.sewerEvents;
            m.loadPlayerData();
            Assert.NotSame(before, m.sewerEvents);
        }

        File.Delete(SavePath(folder));
        using var again = SaveFixtures.Boot(folder);
        Assert.Equal(record.extrasState, gameManager.instance.extrasState);
    }

    /// <summary>A file of a PlayerData whose one array has another length, otherwise well formed.</summary>
    private static byte[] Resized(string member, int length)
    {
        var shape = new RecordShape("PlayerData", PlayerData.fileShape.LibraryName,
            PlayerData.fileShape.Members.Select(m => m.Name == member ? m with { ArrayLength = length } : m).ToArray());
        var record = SaveFixtures.Filled(28);
        var w = new BinaryRecordWriter();
        w.Begin(shape);
        foreach (var m in shape.Members)
        {
            switch (SaveFixtures.Field(typeof(PlayerData), m.Name).GetValue(record))
            {
                case int n: w.Write(n); break;
                case bool b: w.Write(b); break;
                case int[] ns: w.Write(m.ArrayLength == ns.Length ? ns : new int[m.ArrayLength]); break;
                case bool[] bs: w.Write(m.ArrayLength == bs.Length ? bs : new bool[m.ArrayLength]); break;
            }
        }

        return w.Finish().ToArray();
    }
}
