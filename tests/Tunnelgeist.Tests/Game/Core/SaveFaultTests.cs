/*
 * Puts a data folder into a faulty state, boots the game on it in process, and checks what was
 * loaded, logged, shown to the player and left on disk. Most cases start from a folder where one
 * game has already saved and backed up a seeded record; a second seed then gives the file other
 * values, so the loaded record shows which source was used. Faults are held in using blocks around
 * the game, so the game ends before the fault is lifted and the files are compared afterwards.
 * SaveFixtures does the booting, reading and describing, and FileFaults makes the faults.
 */
using System.Buffers.Binary;
using Tunnelgeist.Engine.Storage;
using Tunnelgeist.Engine.UI;
using Xunit;

namespace Tunnelgeist.Tests.Game.Core;

/// <summary>
/// Save files and backups the game meets in a state it did not leave them in: unreadable, immovable,
/// damaged inside, not files at all, in a folder that cannot be written. Nothing the player may still
/// need is written over, and saving works again wherever it can.
/// </summary>
public sealed class SaveFaultTests
{
    /// <summary>
    /// Start of the log line that gives the reason for not saving; tests filter on it to prove the
    /// line appears once, however many saves are tried.
    /// </summary>
    private const string NotSaving = "warning: progress is not being saved in this run: ";

    /// <summary>A fresh folder in which a game saved a record drawn from <paramref name="seed"/> and let its backup run.</summary>
    private static (string Folder, PlayerData Record) SavedAndBackedUp(int seed)
    {
        var folder = SaveFixtures.TempFolder();
        var record = SaveFixtures.Filled(seed);
        SaveFixtures.SaveAndBackUp(folder, record);
        return (folder, record);
    }

    /// <summary>Sets the orb count, saves and lets the backup run.</summary>
    private static void SaveWithOrbs(Tunnelgeist.Engine.Hosting.TestDriver game, int orbs)
    {
        // Works through the static game manager, so a game must be booted first. The 0.6 seconds
        // of game time give the backup its turn; a check of the backup straight after the save
        // would be too early.
        gameManager.instance.orbsN = orbs;
        gameManager.instance.savePlayerData();
        game.Seconds(0.6);
    }

    private static List<string> Lines(Tunnelgeist.Engine.Hosting.TestDriver game) => SaveFixtures.GameLines(game);

    /// <summary>
    /// The log lines that announce a save. An empty result is how the tests show that no save was
    /// reported.
    /// </summary>
    private static string[] Saving(Tunnelgeist.Engine.Hosting.TestDriver game) =>
        [.. Lines(game).Where(l => l.StartsWith("saving saveVersionN", StringComparison.Ordinal))];

    /// <summary>The folder's files, each as its name and its bytes.</summary>
    private static List<string> Contents(string folder) =>
        [.. Directory.GetFileSystemEntries(folder).Order().Select(f => $"{Path.GetFileName(f)} {Convert.ToBase64String(File.ReadAllBytes(f))}")];

    [SkippableTheory]
    [InlineData(FileFaults.NoPermission, false)]
    [InlineData(FileFaults.Locked, false)]
    [InlineData(FileFaults.Locked, true)]
    public void A_save_file_that_cannot_be_read_is_kept_under_a_name_of_its_own_before_the_backup_is_saved(string how, bool earlierCopy)
    {
        var (folder, backedUp) = SavedAndBackedUp(41);
        var inFile = SaveFixtures.Filled(42);
        // Only the file gets the second record; the backup still holds the first. Loading the
        // backup's values therefore proves that the file was not read.
        SaveFixtures.WriteFile(folder, inFile);
        var bytes = File.ReadAllBytes(SaveFixtures.SavePath(folder));
        var aside = SaveFixtures.SavePath(folder) + ".unreadable";
        if (earlierCopy)
        {
            File.WriteAllText(aside, "an earlier unreadable save");
        }

        List<string> lines;
        // The game is declared inside this block, so it is disposed before the fault is lifted and
        // the files can be read again below.
        using (FileFaults.Unreadable(SaveFixtures.SavePath(folder), how))
        {
            using var game = SaveFixtures.Boot(folder);
            Assert.Equal(SaveFixtures.Describe(backedUp), SaveFixtures.Describe(gameManager.instance));
            lines = Lines(game);
        }

        // An earlier copy must not be overwritten, so the new one takes the next free name:
        // playerInfo.dat.unreadable is taken, and playerInfo.dat.unreadable.2 is used.
        var keptAs = earlierCopy ? aside + ".2" : aside;
        Assert.Equal(bytes, File.ReadAllBytes(keptAs));
        if (earlierCopy)
        {
            Assert.Equal("an earlier unreadable save", File.ReadAllText(aside));
        }

        // Booting alone has already written the backup's record into a new save file, which is why
        // the last expected log line is a save.
        Assert.Equal(SaveFixtures.Describe(backedUp), SaveFixtures.Describe(SaveFixtures.ReadFile(folder)));
        Assert.Equal("loading save file", lines[0]);
        Assert.StartsWith("warning: the save file cannot be read (", lines[1]);
        Assert.EndsWith($"it is kept as {Path.GetFileName(keptAs)} and the backup is used", lines[1]);
        Assert.Equal(["failed to load save file", "recovering data from playerprefs", $"saving saveVersionN {backedUp.saveVersionN}"], lines.Skip(2));
    }

    [SkippableFact]
    public void A_save_file_that_can_be_neither_read_nor_moved_is_left_alone_and_this_run_saves_nothing()
    {
        var (folder, backedUp) = SavedAndBackedUp(43);
        SaveFixtures.WriteFile(folder, SaveFixtures.Filled(44));
        var save = SaveFixtures.SavePath(folder);
        var bytes = File.ReadAllBytes(save);
        var backup = File.ReadAllBytes(SaveFixtures.BackupPath(folder));

        string? notice;
        // The lock stops reading and the second fault stops the move aside. Both are needed: with
        // the lock alone, the test above expects the file to be moved and saving to go on.
        using (FileFaults.Unreadable(save, FileFaults.Locked))
        using (FileFaults.Immutable(save))
        {
            using var game = SaveFixtures.Boot(folder);
            var m = gameManager.instance;
            Assert.Equal(SaveFixtures.Describe(backedUp), SaveFixtures.Describe(m));
            // Two attempts with different counts, so that a warning repeated per save would show
            // up in the check below.
            SaveWithOrbs(game, 9);
            SaveWithOrbs(game, 10);

            var lines = Lines(game);
            Assert.Contains(lines, l => l.StartsWith("warning: the save file cannot be read (", StringComparison.Ordinal) && l.Contains("cannot be moved aside", StringComparison.Ordinal));
            Assert.Equal([NotSaving + "the save file cannot be read and is left alone"], lines.Where(l => l.StartsWith(NotSaving, StringComparison.Ordinal)));
            Assert.Empty(Saving(game));
            // Taking the notice also clears it, so the second call gives null and the player is
            // told once.
            notice = m.files!.takePlayerNotice();
            Assert.Null(m.files.takePlayerNotice());
        }

        Assert.Equal("Progress cannot be saved: the save file cannot be read and is left alone.", notice);
        Assert.Equal(bytes, File.ReadAllBytes(save));
        Assert.Equal(backup, File.ReadAllBytes(SaveFixtures.BackupPath(folder)));
        // Exactly the two known files remain, so no renamed copy or leftover of a save attempt was
        // added.
        Assert.Equal([SaveFixtures.SaveFile, SaveFixtures.BackupFile], Directory.GetFileSystemEntries(folder).Select(e => Path.GetFileName(e)).Order());
    }

    /// <summary>Overwrites half of a page in the middle of the SQLite file, as a bad sector or flipped bits would.</summary>
    private static byte[] DamageAPage(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The SQLite header keeps the page size as a big-endian number at byte 16. With 4096-byte
        // pages and a file of 5 pages, page index 2 is hit: 2048 bytes from offset 8192 are
        // overwritten.
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(16));
        int pages = bytes.Length / pageSize;
        // With three or more pages the middle index is at least 1, so the first page with the
        // SQLite header stays whole and the damage lies deeper in the file.
        Assert.True(pages >= 3, $"the backup has only {pages} pages");
        bytes.AsSpan(pages / 2 * pageSize, pageSize / 2).Fill(0xA5);
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_backup_with_a_damaged_page_is_kept_as_bad_and_a_new_one_is_started(bool withSaveFile)
    {
        var (folder, record) = SavedAndBackedUp(45);
        var damaged = DamageAPage(SaveFixtures.BackupPath(folder));
        if (!withSaveFile)
        {
            // Without the file the game has only the damaged backup to load from, and the expected
            // result is the defaults, not the part that could still be read.
            File.Delete(SaveFixtures.SavePath(folder));
        }

        using var game = SaveFixtures.Boot(folder);
        var m = gameManager.instance;

        // The file wins when it is there; without it, a backup that breaks off half way gives nothing.
        Assert.Equal(withSaveFile ? SaveFixtures.Describe(record) : SaveFixtures.Defaults(), SaveFixtures.Describe(m));
        // Several rounds show that the new backup keeps taking saves, not just the first one. Each
        // value is read back from disk through a store opened for that one read.
        for (int orbs = 70; orbs < 73; orbs++)
        {
            SaveWithOrbs(game, orbs);
            Assert.Equal(orbs, SaveFixtures.Backed(folder, "orbsN"));
            Assert.Equal(1, SaveFixtures.Backed(folder, "backupExists"));
        }

        // The kept copy must equal the damaged bytes exactly, so the game neither repaired nor
        // wrote to it before setting it aside.
        Assert.Equal(damaged, File.ReadAllBytes(SaveFixtures.BackupPath(folder) + ".bad"));
        var backupLines = Lines(game).Where(l => l.Contains("backup", StringComparison.Ordinal)).ToList();
        // One line in total, although three saves followed: the damage is reported when it is met
        // and not again.
        var line = Assert.Single(backupLines);
        Assert.StartsWith("warning: the backup prefs.db is damaged (", line);
        Assert.EndsWith("it is kept as prefs.db.bad and a new one is started", line);
    }

    /// <summary>
    /// File name and kind of obstacle: both files are tried with a folder and with a named pipe in
    /// their place.
    /// </summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        { SaveFixtures.SaveFile, "folder" },
        { SaveFixtures.SaveFile, "pipe" },
        { SaveFixtures.BackupFile, "folder" },
        { SaveFixtures.BackupFile, "pipe" },
    };

    [SkippableTheory]
    [MemberData(nameof(NotFiles))]
    public void Something_other_than_a_file_in_a_files_place_is_moved_aside_and_saving_works_again(string name, string kind)
    {
        var (folder, record) = SavedAndBackedUp(46);
        var path = Path.Combine(folder, name);
        // The real file has to go first, because neither a folder nor a pipe can be made under a
        // name in use. The other file still holds the same record, so the load below succeeds in
        // all four cases.
        File.Delete(path);
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        }
        else
        {
            FileFaults.MakeFifo(path);
        }

        // Opening a named pipe for reading can wait forever for a writer. The unblock action opens
        // the path for writing and closes it at once, which frees such a reader; it runs as a task
        // because that open can wait as well.
        FileFaults.WithoutHanging(
            () =>
            {
                using var game = SaveFixtures.Boot(folder);
                var m = gameManager.instance;
                Assert.Equal(SaveFixtures.Describe(record), SaveFixtures.Describe(m));
                SaveWithOrbs(game, 31);
                Assert.Contains(Lines(game), l => l.StartsWith("warning: the ", StringComparison.Ordinal) && l.Contains($"is {(kind == "folder" ? "a folder" : "a named pipe, socket or device")}, not a file", StringComparison.Ordinal));
            },
            unblock: () => Task.Run(() => new FileStream(path, FileMode.Open, FileAccess.Write).Dispose()));

        var aside = path + ".bad";
        // The obstacle itself was renamed, not copied or deleted: a pipe is still a pipe, and a
        // folder still has its contents.
        Assert.Equal(kind == "folder" ? EntryKind.Folder : EntryKind.Special, PathKind.Of(aside));
        if (kind == "folder")
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        }

        Assert.Equal(31, SaveFixtures.ReadFile(folder).orbsN);
        Assert.Equal(31, SaveFixtures.Backed(folder, "orbsN"));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_read_only_data_folder_is_read_and_left_as_it_is_and_the_player_is_told_once_that_nothing_is_saved(bool withSaveFile)
    {
        var (folder, backedUp) = SavedAndBackedUp(47);
        var inFile = SaveFixtures.Filled(48);
        if (withSaveFile)
        {
            SaveFixtures.WriteFile(folder, inFile);
        }
        else
        {
            File.Delete(SaveFixtures.SavePath(folder));
        }

        // Taken before the folder is locked and compared after it is released; names and bytes
        // both count, so an added, removed or changed file fails the test.
        var before = Contents(folder);
        using (FileFaults.ReadOnlyFolder(folder))
        {
            using var game = SaveFixtures.Boot(folder, "06_gunshop");
            var m = gameManager.instance;
            Assert.Equal(SaveFixtures.Describe(withSaveFile ? inFile : backedUp), SaveFixtures.Describe(m));

            var notice = game.Object("gameplayCanvas/savingOff");
            // One frame is run before looking, so that the level can put the notice up.
            game.Frame();
            Assert.True(notice.ActiveInHierarchy);
            Assert.Equal("Progress cannot be saved: the save folder is read-only.", game.Find<Label>("gameplayCanvas/savingOff/label").Text);

            // The shop's arrival save at 2 s does not happen and is not shown as happening.
            game.Until(() => m.gunshopEvents[0]);
            // Goes just past the arrival save at 2 s, so the missing saving picture is not merely
            // early.
            game.Seconds(2.2);
            Assert.False(game.Object("gameplayCanvas/imgSaving").ActiveSelf);
            m.savePlayerData();
            game.Seconds(0.6);
            Assert.Empty(Saving(game));
            // Both the arrival save and the explicit one have been tried by now, yet each warning
            // stands in the log once.
            Assert.Single(Lines(game), l => l.StartsWith(NotSaving + "the save folder is read-only", StringComparison.Ordinal));
            Assert.Single(Lines(game), l => l.StartsWith($"warning: the data folder {folder} is read-only", StringComparison.Ordinal));

            // Shown for a few seconds from the level's start, 2.8 s ago.
            Assert.True(notice.ActiveSelf);
            // 2.2 + 0.6 = 2.8 s have passed, so this wait ends 0.3 s after savingOffSeconds, just
            // late enough for the notice to be gone.
            game.Seconds(gameplayCanvas.savingOffSeconds - 2.5);
            Assert.False(notice.ActiveSelf);
            // A new level in the same run must not show the notice again.
            game.Runtime.Scenes.Load("01_sewer");
            game.Frames(2);
            Assert.False(game.Object("gameplayCanvas/savingOff").ActiveSelf);
        }

        Assert.Equal(before, Contents(folder));
    }

    /// <summary>
    /// Kind of folder, reason in the log, and notice for the player. With no folder at all the log
    /// gives the reason but the player's notice is null.
    /// </summary>
    public static TheoryData<string, string, string?> UnusableFolders => new()
    {
        { "none", "there is nowhere to keep it", null },
        { "a file in its place", "the save folder cannot be used", "Progress cannot be saved: the save folder cannot be used." },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void Without_a_usable_folder_no_save_is_reported_as_one_and_the_log_says_once_that_nothing_is_saved(string folderKind, string reason, string? notice)
    {
        string? folder = null;
        if (folderKind != "none")
        {
            // A plain file takes the path, so the game can neither use it as a folder nor create
            // one there.
            folder = Path.Combine(SaveFixtures.TempFolder(), "taken");
            File.WriteAllText(folder, "a file where the folder should be");
        }

        using var game = SaveFixtures.Boot(folder);
        var m = gameManager.instance;
        // Three saves, so that a reason logged per save would appear three times below.
        for (int orbs = 1; orbs <= 3; orbs++)
        {
            SaveWithOrbs(game, orbs);
        }

        Assert.Empty(Saving(game));
        Assert.Equal([NotSaving + reason], Lines(game).Where(l => l.StartsWith(NotSaving, StringComparison.Ordinal)));
        Assert.Equal(notice, m.files!.takePlayerNotice());
    }
}
