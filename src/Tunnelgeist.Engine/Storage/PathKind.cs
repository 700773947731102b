using System.Runtime.InteropServices;

namespace Tunnelgeist.Engine.Storage;

/// <summary>What stands at a path.</summary>
public enum EntryKind
{
    /// <summary>Nothing.</summary>
    Missing,

    /// <summary>A regular file (or a link to one).</summary>
    File,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A named pipe, a socket or a device: something that is not read like a file.</summary>
    Special,
}

/// <summary>
/// Tells what stands at a path without opening it. Opening is not safe for this: a named pipe blocks
/// the reader until some other program writes to it, which may be never.
/// </summary>
public static class PathKind
{
    // From <linux/stat.h> and <fcntl.h>; these are the kernel's interface and the same everywhere.
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;
    private const int NoSuchEntry = 2;

    private static bool _statxMissing;

    /// <summary>What is at <paramref name="path"/>, links followed.</summary>
    public static EntryKind Of(string path)
    {
        if (Directory.Exists(path))
        {
            return EntryKind.Folder;
        }

        // File.Exists is true for anything but a folder. .NET reports a named pipe, a socket or a
        // device exactly as it does an empty file (FileAttributes.Normal, length 0), and no managed
        // call tells them apart short of opening them, which for a pipe may never return.
        if (!File.Exists(path))
        {
            return EntryKind.Missing;
        }

        return OperatingSystem.IsLinux() ? KindOnLinux(path) : EntryKind.File;
    }

    /// <summary>A few words for <paramref name="kind"/>, for a log line: "a folder", "a named pipe or device".</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Missing => "missing",
        EntryKind.File => "a file",
        EntryKind.Folder => "a folder",
        _ => "a named pipe, socket or device",
    };

    /// <summary>
    /// Asks the kernel with statx(2), which reads the entry's type without opening it. statx is used
    /// rather than stat because its structure has one layout on every architecture (stat's differs
    /// between x86-64 and ARM), so the 16-bit mode at byte 28 can be read from a plain buffer. Where
    /// the C library lacks it (very old or non-glibc systems), the entry is taken for a file, as
    /// .NET takes it.
    /// </summary>
    private static EntryKind KindOnLinux(string path)
    {
        if (_statxMissing)
        {
            return EntryKind.File;
        }

        var name = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, name);
        var buffer = new byte[StatxSize];
        int result;
        try
        {
            result = Statx(AtCurrentFolder, name, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _statxMissing = true;
            return EntryKind.File;
        }

        if (result != 0)
        {
            // Gone since File.Exists looked, or not to be looked at: reading it will tell.
            return Marshal.GetLastPInvokeError() == NoSuchEntry ? EntryKind.Missing : EntryKind.File;
        }

        int type = BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
        return type switch
        {
            RegularType => EntryKind.File,
            FolderType => EntryKind.Folder,
            _ => EntryKind.Special,
        };
    }

    // Blittable arguments only (a zero-ended UTF-8 name and a buffer the kernel fills), so the
    // runtime pins the arrays and no unsafe code is needed.
    [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Statx(int folder, byte[] path, int flags, uint mask, [Out] byte[] buffer);
}
