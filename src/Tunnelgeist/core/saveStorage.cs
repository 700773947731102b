using System.Data.Common;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Diagnostics;
using Tunnelgeist.Engine.Storage;

namespace Tunnelgeist;

/// <summary>
/// The game manager's files in the data folder: the save file <c>playerInfo.dat</c> and the key-value
/// backup <c>prefs.db</c>. It also decides whether this run saves at all: not without a data folder,
/// not in a folder that cannot be written (a read-only one is still read), and not over a save file
/// that could not be read and could not be moved aside either.
/// </summary>
/// <remarks>
/// A save replaces the file whole (a temporary file beside it, flushed, then renamed over it), so that
/// a crash leaves the old file or the new one. Nothing the player may still need is written over:
/// <list type="bullet">
/// <item>a save file that cannot be decoded as a <see cref="PlayerData"/> with arrays of the right lengths counts as missing and is kept as <c>playerInfo.dat.bad</c> (replacing an older damaged copy);</item>
/// <item>one that cannot be read at all (no permission, locked by another program) is kept as it is under a name of its own, <c>playerInfo.dat.unreadable</c> (then <c>.unreadable.2</c>, …);</item>
/// <item>a folder, pipe or device in the save file's place is moved aside as <c>playerInfo.dat.bad</c> (or <c>.bad.2</c>, … when that is taken), so that saving works again; the same goes for <c>prefs.db</c>;</item>
/// <item>a backup that is not a store, or whose pages are damaged, is kept as <c>prefs.db.bad</c> and a new one is started;</item>
/// <item>when a save file cannot be moved aside, this run saves nothing, so that it is never written over.</item>
/// </list>
/// </remarks>
public sealed class saveStorage : IDisposable
{
    public const string saveFileName = "playerInfo.dat";
    public const string backupFileName = "prefs.db";
    public const string damagedSuffix = ".bad";
    public const string unreadableSuffix = ".unreadable";

    // SQLite's rollback journal beside the backup; it belongs to the file it was written for.
    private const string journalSuffix = "-journal";

    // How many numbered names are tried for a file set aside beside others of its kind.
    private const int asideNames = 99;

    private readonly Log log;
    private readonly BinaryRecordWriter writer = new();
    private readonly bool readOnly;
    private KeyValueStore? store;
    private bool notSavingSaid;
    private string? playerNotice;

    public saveStorage(Runtime runtime)
    {
        log = runtime.Log;
        var folder = runtime.DataFolder;
        if (folder == null)
        {
            // The host keeps no files on purpose (tests, benchmarks): said in the log, not on screen.
            log.Warn("there is no data folder: the game starts from the defaults and keeps no save file or backup");
            notSavingReason = "there is nowhere to keep it";
            return;
        }

        switch (DataFolder.Probe(folder, out var problem))
        {
            case DataFolderAccess.Writable:
                break;
            case DataFolderAccess.ReadOnly:
                log.Warn($"the data folder {folder} is read-only ({problem}): the save kept there is read, but nothing is saved in this run");
                readOnly = true;
                stopSaving("the save folder is read-only");
                break;
            default:
                log.Warn($"the data folder {folder} cannot be written ({problem}): the game starts from the defaults and keeps no save file or backup");
                stopSaving("the save folder cannot be used");
                return;
        }

        savePath = Path.Combine(folder, saveFileName);
        backupPath = Path.Combine(folder, backupFileName);
    }

    /// <summary>The save file's path; null when there is no usable data folder.</summary>
    public string? savePath { get; }

    /// <summary>The backup's path; null when there is no usable data folder.</summary>
    public string? backupPath { get; }

    /// <summary>Why this run does not save, in a few words; null while it saves.</summary>
    public string? notSavingReason { get; private set; }

    /// <summary>Whether saves are written in this run.</summary>
    public bool canSave => notSavingReason == null;

    /// <summary>Whether there is a save file: a regular file where it goes.</summary>
    public bool saveFileExists() => savePath != null && PathKind.Of(savePath) == EntryKind.File;

    /// <summary>
    /// Moves a folder, pipe or device that stands where the save file goes aside as
    /// <c>playerInfo.dat.bad</c> (or <c>.bad.2</c>, …), so that saves can be written there; the game
    /// manager calls it before it loads.
    /// </summary>
    public void clearSavePlace()
    {
        if (savePath == null)
        {
            return;
        }

        var kind = PathKind.Of(savePath);
        if (kind is EntryKind.Folder or EntryKind.Special)
        {
            setSaveAside($"is {PathKind.Describe(kind)}, not a file", damagedSuffix, replaceOlder: false);
        }
    }

    /// <summary>
    /// The sentence that tells the player their progress will not be saved, the first time it is asked
    /// for in a run; null after that, while saves work, and when the game runs without a data folder.
    /// </summary>
    public string? takePlayerNotice()
    {
        var notice = playerNotice;
        playerNotice = null;
        return notice;
    }

    /// <summary>
    /// Says once in the log that the progress is not being saved, in place of a save that does not
    /// happen; false while saves are written.
    /// </summary>
    public bool reportNotSaving()
    {
        if (canSave)
        {
            return false;
        }

        if (!notSavingSaid)
        {
            notSavingSaid = true;
            log.Warn($"progress is not being saved in this run: {notSavingReason}");
        }

        return true;
    }

    /// <summary>
    /// The record in the save file, or null when there is none that can be used. Whatever is there and
    /// cannot be used is set aside first (see the class remarks), so that nothing later writes over it.
    /// </summary>
    public PlayerData? readSaveFile()
    {
        if (savePath == null)
        {
            return null;
        }

        clearSavePlace();
        if (PathKind.Of(savePath) != EntryKind.File)
        {
            return null;
        }

        byte[] bytes;
        try
        {
            if (new FileInfo(savePath).Length > BinaryRecordReader.MaxBytes)
            {
                setSaveAside("is damaged (it is far longer than a save file)", damagedSuffix, replaceOlder: true);
                return null;
            }

            bytes = File.ReadAllBytes(savePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            setSaveAside($"cannot be read ({e.Message})", unreadableSuffix, replaceOlder: false);
            return null;
        }

        if (!BinaryRecordReader.TryRead(bytes, PlayerData.fileShape, out var decoded, out var problem))
        {
            setSaveAside($"is damaged ({problem})", damagedSuffix, replaceOlder: true);
            return null;
        }

        return PlayerData.decode(decoded);
    }

    /// <summary>
    /// Replaces the save file with <paramref name="record"/>; a failure is logged and leaves the previous
    /// file. Nothing is written while <see cref="canSave"/> is false.
    /// </summary>
    public void writeSaveFile(PlayerData record)
    {
        if (savePath == null || !canSave)
        {
            return;
        }

        try
        {
            AtomicFile.Write(savePath, record.encode(writer));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the save file cannot be written ({e.Message}); the previous one is kept");
        }
    }

    /// <summary>A copy of <paramref name="record"/> that shares no array with it.</summary>
    public PlayerData copy(PlayerData record)
    {
        BinaryRecordReader.TryRead(record.encode(writer), PlayerData.fileShape, out var decoded, out _);
        return PlayerData.decode(decoded!);
    }

    /// <summary>
    /// The backup store, opened at first use. With <paramref name="create"/> false, or in a run that
    /// does not save, a missing backup is not made (reading one writes nothing). Null, with the reason
    /// logged, when it cannot be opened.
    /// </summary>
    public KeyValueStore? openBackup(bool create)
    {
        if (store != null || backupPath == null)
        {
            return store;
        }

        create &= canSave;
        var kind = PathKind.Of(backupPath);
        if (kind is EntryKind.Folder or EntryKind.Special)
        {
            string aside = backupPath, problem = "the folder is read-only";
            if (readOnly || !moveAside(backupPath, damagedSuffix, replaceOlder: false, out aside, out problem))
            {
                log.Error($"the backup {backupFileName} is {PathKind.Describe(kind)}, not a file, and cannot be moved aside ({problem})");
                return null;
            }

            log.Warn($"the backup {backupFileName} is {PathKind.Describe(kind)}, not a file; it is moved aside as {Path.GetFileName(aside)}");
            kind = EntryKind.Missing;
        }

        if (!create && kind == EntryKind.Missing)
        {
            return null;
        }

        try
        {
            store = readOnly ? KeyValueStore.OpenReadOnly(backupPath) : KeyValueStore.Open(backupPath);
        }
        catch (DbException e) when (create && KeyValueStore.IsDamaged(e))
        {
            // About to write a new backup: the damaged one goes beside it and a new one is started.
            if (setBackupAside(e))
            {
                openAgain();
            }
        }
        catch (DbException e)
        {
            log.Error($"the backup {backupFileName} cannot be opened ({e.Message})");
        }

        return store;
    }

    /// <summary>
    /// After a read or write of the backup failed with <paramref name="error"/>: when it says the file
    /// is damaged, the backup is closed and kept as <c>prefs.db.bad</c>, and true is returned (the next
    /// <see cref="openBackup"/> with create starts a new one). False for any other failure, which
    /// leaves the backup as it is.
    /// </summary>
    public bool setBackupAside(DbException error)
    {
        if (!KeyValueStore.IsDamaged(error) || backupPath == null || readOnly)
        {
            return false;
        }

        store?.Dispose();
        store = null;
        if (!moveAside(backupPath, damagedSuffix, replaceOlder: true, out var aside, out var problem))
        {
            log.Error($"the backup {backupFileName} is damaged ({error.Message}) and cannot be moved aside ({problem})");
            return false;
        }

        var journal = backupPath + journalSuffix;
        if (File.Exists(journal))
        {
            // A journal left by a crash would be played into the new backup; it goes with its file.
            moveAside(journal, string.Empty, replaceOlder: true, out _, out _, aside + journalSuffix);
        }

        log.Warn($"the backup {backupFileName} is damaged ({error.Message}); it is kept as {Path.GetFileName(aside)} and a new one is started");
        return true;
    }

    public void Dispose()
    {
        store?.Dispose();
        store = null;
    }

    private void openAgain()
    {
        try
        {
            store = KeyValueStore.Open(backupPath!);
        }
        catch (DbException again)
        {
            log.Error($"the backup {backupFileName} cannot be started again ({again.Message})");
        }
    }

    /// <summary>Turns saving off for the rest of the run; the player is told once.</summary>
    private void stopSaving(string reason)
    {
        notSavingReason ??= reason;
        playerNotice ??= $"Progress cannot be saved: {reason}.";
    }

    /// <summary>
    /// Moves the save file (which <paramref name="what"/> describes) aside with <paramref name="suffix"/>
    /// and says so; when it cannot be moved, it is left as it is and this run saves nothing.
    /// </summary>
    private void setSaveAside(string what, string suffix, bool replaceOlder)
    {
        string aside = savePath!, problem = "the folder is read-only";
        if (!readOnly && moveAside(savePath!, suffix, replaceOlder, out aside, out problem))
        {
            log.Warn($"the save file {what}; it is kept as {Path.GetFileName(aside)} and the backup is used");
            return;
        }

        log.Warn($"the save file {what} and cannot be moved aside ({problem}); it is left as it is, the backup is used, and nothing is saved in this run so that it is not written over");
        stopSaving(readOnly ? "the save folder is read-only" : "the save file cannot be read and is left alone");
    }

    /// <summary>
    /// Renames <paramref name="path"/> to itself plus <paramref name="suffix"/> (or to
    /// <paramref name="target"/>). With <paramref name="replaceOlder"/> an older regular file of that
    /// name is replaced; otherwise the first free name of <c>NAME</c>, <c>NAME.2</c> … is taken, so
    /// that nothing is written over. False, with the reason, when it cannot be moved.
    /// </summary>
    internal static bool moveAside(string path, string suffix, bool replaceOlder, out string aside, out string problem, string? target = null)
    {
        target ??= path + suffix;
        aside = target;
        problem = string.Empty;
        try
        {
            bool folder = PathKind.Of(path) == EntryKind.Folder;
            if (replaceOlder && !folder && PathKind.Of(target) is EntryKind.File or EntryKind.Missing)
            {
                File.Move(path, target, overwrite: true);
                return true;
            }

            for (int n = 1; n <= asideNames; n++)
            {
                aside = n == 1 ? target : $"{target}.{n}";
                if (PathKind.Of(aside) != EntryKind.Missing)
                {
                    continue;
                }

                if (folder)
                {
                    Directory.Move(path, aside);
                }
                else
                {
                    File.Move(path, aside, overwrite: false);
                }

                return true;
            }

            problem = $"{target} and {asideNames - 1} numbered names beside it are taken";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}
