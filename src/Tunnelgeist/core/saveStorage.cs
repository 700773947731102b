using System.Data.Common;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Diagnostics;
using Tunnelgeist.Engine.Storage;

namespace Tunnelgeist;

/// <summary>
/// The game manager's files in the data folder: the save file <c>playerInfo.dat</c> and the key-value
/// backup <c>prefs.db</c>. Without a data folder, or with one that cannot be written, it says so once
/// in the log and keeps nothing: the game then runs from the defaults.
/// </summary>
/// <remarks>
/// A save replaces the file whole (a temporary file beside it, flushed, then renamed over it), so that
/// a crash leaves the old file or the new one. A file that cannot be decoded as a <see cref="PlayerData"/>
/// with arrays of the right lengths counts as missing and is kept beside as <c>playerInfo.dat.bad</c>;
/// a backup that is not a store any more is kept beside as <c>prefs.db.bad</c> when the next backup
/// is written.
/// </remarks>
public sealed class saveStorage : IDisposable
{
    public const string saveFileName = "playerInfo.dat";
    public const string backupFileName = "prefs.db";
    public const string damagedSuffix = ".bad";

    private readonly Log log;
    private readonly BinaryRecordWriter writer = new();
    private KeyValueStore? store;

    public saveStorage(Runtime runtime)
    {
        log = runtime.Log;
        var folder = runtime.DataFolder;
        if (folder == null)
        {
            log.Warn("there is no data folder: the game starts from the defaults and keeps no save file or backup");
            return;
        }

        if (!DataFolder.TryEnsure(folder, out var problem))
        {
            log.Warn($"the data folder {folder} cannot be written ({problem}): the game starts from the defaults and keeps no save file or backup");
            return;
        }

        savePath = Path.Combine(folder, saveFileName);
        backupPath = Path.Combine(folder, backupFileName);
    }

    /// <summary>The save file's path; null when there is no usable data folder.</summary>
    public string? savePath { get; }

    /// <summary>The backup's path; null when there is no usable data folder.</summary>
    public string? backupPath { get; }

    public bool saveFileExists() => savePath != null && File.Exists(savePath);

    /// <summary>
    /// The record in the save file, or null when it cannot be read or decoded; a file that is there but
    /// is not a whole <see cref="PlayerData"/> is moved aside to <c>playerInfo.dat.bad</c>.
    /// </summary>
    public PlayerData? readSaveFile()
    {
        if (savePath == null)
        {
            return null;
        }

        byte[] bytes;
        try
        {
            if (new FileInfo(savePath).Length > BinaryRecordReader.MaxBytes)
            {
                keepDamaged("it is far longer than a save file");
                return null;
            }

            bytes = File.ReadAllBytes(savePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the save file cannot be read ({e.Message}); it is left as it is and the backup is used");
            return null;
        }

        if (!BinaryRecordReader.TryRead(bytes, PlayerData.fileShape, out var decoded, out var problem))
        {
            keepDamaged(problem);
            return null;
        }

        return PlayerData.decode(decoded);
    }

    /// <summary>Replaces the save file with <paramref name="record"/>; a failure is logged and leaves the previous file.</summary>
    public void writeSaveFile(PlayerData record)
    {
        if (savePath == null)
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

    /// <summary>
    /// The backup store, opened at first use. With <paramref name="create"/> false a missing backup is
    /// not made (reading one writes nothing). Null, with the reason logged, when it cannot be opened.
    /// </summary>
    public KeyValueStore? openBackup(bool create)
    {
        if (store != null || backupPath == null)
        {
            return store;
        }

        if (!create && !File.Exists(backupPath))
        {
            return null;
        }

        try
        {
            store = KeyValueStore.Open(backupPath);
        }
        catch (DbException e) when (create && KeyValueStore.IsDamaged(e))
        {
            // About to write a new backup: the damaged one goes beside it and a new one is started.
            log.Warn($"the backup {backupFileName} is damaged ({e.Message}); it is kept as {backupFileName}{damagedSuffix} and a new one is started");
            try
            {
                File.Move(backupPath, backupPath + damagedSuffix, overwrite: true);
                store = KeyValueStore.Open(backupPath);
            }
            catch (Exception again) when (again is DbException or IOException or UnauthorizedAccessException)
            {
                log.Error($"the backup {backupFileName} cannot be started again ({again.Message})");
            }
        }
        catch (DbException e)
        {
            log.Error($"the backup {backupFileName} cannot be opened ({e.Message})");
        }

        return store;
    }

    public void Dispose()
    {
        store?.Dispose();
        store = null;
    }

    private void keepDamaged(string problem)
    {
        var aside = savePath + damagedSuffix;
        try
        {
            File.Move(savePath!, aside, overwrite: true);
            log.Warn($"the save file is damaged ({problem}); it is kept as {saveFileName}{damagedSuffix} and the backup is used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the save file is damaged ({problem}) and cannot be moved aside ({e.Message}); the backup is used");
        }
    }
}
