namespace Tunnelgeist.Engine.Storage;

/// <summary>
/// The one folder where the game keeps its files: the save, its backup and the log. It is the folder
/// given on the command line, else <c>$TUNNELGEIST_DATA_DIR</c>, else <c>$XDG_DATA_HOME/tunnelgeist</c>,
/// else <c>~/.local/share/tunnelgeist</c> (on Windows and macOS the platform's application-data folder).
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TUNNELGEIST_DATA_DIR";
    private const string AppFolder = "tunnelgeist";

    /// <summary>The folder to use, from the override, the environment or the platform's default.</summary>
    public static string Resolve(string? commandLine = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLine))
        {
            return Path.GetFullPath(commandLine);
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, AppFolder);
            }

            var home = environment("HOME");
            if (string.IsNullOrWhiteSpace(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }

            return Path.Combine(home, ".local", "share", AppFolder);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
    }

    /// <summary>
    /// Creates the folder if needed and finds out what can be done in it: <see cref="DataFolderAccess.Writable"/>
    /// when a file can be made there, <see cref="DataFolderAccess.ReadOnly"/> when it is a folder whose
    /// files can be listed but not added to (a read-only mount, a folder without write permission),
    /// <see cref="DataFolderAccess.Unusable"/> otherwise (it cannot be made, it is a file). For anything
    /// but writable, <paramref name="problem"/> says why.
    /// </summary>
    public static DataFolderAccess Probe(string folder, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".write-test");
            File.WriteAllText(probe, string.Empty);
            File.Delete(probe);
            problem = null;
            return DataFolderAccess.Writable;
        }
        catch (Exception e) when (IsRefusal(e))
        {
            problem = e.Message;
        }

        try
        {
            if (Directory.Exists(folder))
            {
                _ = Directory.EnumerateFileSystemEntries(folder).Any();
                return DataFolderAccess.ReadOnly;
            }
        }
        catch (Exception e) when (IsRefusal(e))
        {
            problem = e.Message;
        }

        return DataFolderAccess.Unusable;
    }

    private static bool IsRefusal(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}

/// <summary>What the game can do in its data folder.</summary>
public enum DataFolderAccess
{
    /// <summary>Files can be read and written.</summary>
    Writable,

    /// <summary>The folder is there and its files can be read, but nothing can be written.</summary>
    ReadOnly,

    /// <summary>There is no folder to use.</summary>
    Unusable,
}
