using System.Diagnostics;
using System.Runtime.Versioning;
using Xunit;

namespace Tunnelgeist.Tests.Game.Core;

/// <summary>
/// Files and folders the game cannot use as it would like: unreadable, locked, immovable, read-only,
/// named pipes. Tests may run as root, whom permissions do not stop; where that matters the fault is
/// made another way (a lock, the immutable attribute), and a case is skipped only where no way is left.
/// </summary>
public static class FileFaults
{
    /// <summary>The ways a save file is made unreadable.</summary>
    public const string NoPermission = "no read permission", Locked = "locked by another program";

    /// <summary>Makes <paramref name="path"/> unreadable to this process <paramref name="how"/>; disposing makes it readable again.</summary>
    public static IDisposable Unreadable(string path, string how)
    {
        if (how == Locked)
        {
            // Another program's exclusive lock: .NET takes one for FileShare.None (on Unix an advisory
            // lock that every .NET reader honours), and readers are refused, root or not.
            return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }

        if (OperatingSystem.IsWindows())
        {
            throw new SkipException("file permissions are set differently on Windows");
        }

        var mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, UnixFileMode.None);
        var restore = RestoreMode(path, mode);
        if (CanRead(path))
        {
            restore.Dispose();
            Skip.If(true, "this process reads files without read permission (it runs as root); the locked case makes the same fault");
        }

        return restore;
    }

    /// <summary>
    /// Makes <paramref name="path"/> (a file or folder) immutable: it cannot be renamed or deleted, and a
    /// folder gets no new entries, whoever asks. Needs root and a file system with the attribute.
    /// </summary>
    public static IDisposable Immutable(string path)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Chattr("+i", path), "the immutable attribute cannot be set here (it needs root on Linux)");
        return new Undo(() => Chattr("-i", path));
    }

    /// <summary>Makes <paramref name="folder"/> read-only to this process: without write permission, or immutable for root.</summary>
    public static IDisposable ReadOnlyFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new SkipException("folder permissions are set differently on Windows");
        }

        var mode = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        var restore = RestoreMode(folder, mode);
        if (!CanWriteIn(folder))
        {
            return restore;
        }

        restore.Dispose();
        return Immutable(folder);
    }

    /// <summary>A named pipe at <paramref name="path"/>.</summary>
    public static void MakeFifo(string path)
    {
        Skip.If(OperatingSystem.IsWindows(), "named pipes do not live among files on Windows");
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Runs <paramref name="body"/> on a thread of its own and fails when it has not finished within a
    /// few minutes: a game that reads a named pipe waits for ever. <paramref name="unblock"/> is then
    /// called so that the stuck thread can end.
    /// </summary>
    public static void WithoutHanging(Action body, Action unblock)
    {
        var run = Task.Factory.StartNew(body, TaskCreationOptions.LongRunning);
        if (!run.Wait(TimeSpan.FromMinutes(2)))
        {
            unblock();
            Assert.Fail("the game hung");
        }

        run.GetAwaiter().GetResult();
    }

    [UnsupportedOSPlatform("windows")]
    private static Undo RestoreMode(string path, UnixFileMode mode) => new(() => File.SetUnixFileMode(path, mode));

    private static bool CanRead(string path)
    {
        try
        {
            File.ReadAllBytes(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool CanWriteIn(string folder)
    {
        var probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, string.Empty);
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            var start = new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true };
            using var chattr = Process.Start(start)!;
            chattr.StandardError.ReadToEnd();
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }
}
