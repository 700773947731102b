/*
 * Gathers the facts about the machine and the commit that head a report, so that its timings can
 * be compared with those of another run. Describe reads the /proc files and hands their text to
 * the parsers, which take plain strings and touch no file themselves. What can't be found becomes
 * a fallback value or "unknown" instead of an error, as when git is not installed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tunnelgeist.Bench;

/// <summary>The machine a report ran on, and the commit it measured.</summary>
public sealed record Machine(string Cpu, int Processors, string Memory, string System, string Runtime, string Commit)
{
    /// <summary>
    /// /proc/meminfo counts in units of 1,024 bytes, so 16,777,216 of them divided by this give
    /// 16.0 GiB.
    /// </summary>
    private const double KibibytesPerGibibyte = 1024.0 * 1024.0;

    /// <summary>This machine, read from /proc where it can be, and the repository's commit.</summary>
    public static Machine Describe(string repository)
    {
        // Without /proc/cpuinfo the architecture, such as X64, stands in for the model name, and
        // the runtime supplies the count.
        var (cpu, processors) = File.Exists("/proc/cpuinfo") ? ParseCpu(File.ReadAllText("/proc/cpuinfo")) : (RuntimeInformation.ProcessArchitecture.ToString(), Environment.ProcessorCount);
        string memory = File.Exists("/proc/meminfo") && ParseMemoryKibibytes(File.ReadAllText("/proc/meminfo")) is { } kib
            ? $"{kib / KibibytesPerGibibyte:0.0} GiB"
            : "unknown";
        return new Machine(cpu, processors, memory, OperatingSystemName(), RuntimeInformation.FrameworkDescription, CommitOf(repository));
    }

    /// <summary>The processor's model name and the number of processors listed in /proc/cpuinfo's text.</summary>
    public static (string Model, int Count) ParseCpu(string cpuinfo)
    {
        string model = "unknown";
        int count = 0;
        foreach (var line in cpuinfo.Split('\n'))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            // Blank lines separate the processors' blocks and hold no key.
            if (colon < 0)
            {
                continue;
            }

            string key = line[..colon].Trim();
            if (key == "processor")
            {
                // A "processor" line opens each logical processor's block, so counting them counts
                // processors, and a count of 1 below means the first block: its model name is the
                // one kept.
                count++;
            }
            else if (key == "model name" && count == 1)
            {
                model = line[(colon + 1)..].Trim();
            }
        }

        return (model, count);
    }

    /// <summary>MemTotal from /proc/meminfo's text, in kibibytes, or null where it is not there.</summary>
    public static long? ParseMemoryKibibytes(string meminfo)
    {
        foreach (var line in meminfo.Split('\n'))
        {
            // For "MemTotal:       32768000 kB", trimming and splitting at the space leaves
            // "32768000"; a line that doesn't parse is passed over, and the result is null if no
            // other fits.
            if (line.StartsWith("MemTotal:", StringComparison.Ordinal)
                && long.TryParse(line["MemTotal:".Length..].Trim().Split(' ')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kib))
            {
                return kib;
            }
        }

        return null;
    }

    /// <summary>The load averages over 1, 5 and 15 minutes as /proc/loadavg gives them, or "unknown".</summary>
    public static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static string OperatingSystemName()
    {
        if (File.Exists("/etc/os-release"))
        {
            foreach (var line in File.ReadLines("/etc/os-release"))
            {
                if (line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal))
                {
                    // The value may stand in quotes in os-release, and these are cut from both
                    // ends.
                    string name = line["PRETTY_NAME=".Length..].Trim('"');
                    return File.Exists("/proc/sys/kernel/osrelease") ? $"{name}, Linux {File.ReadAllText("/proc/sys/kernel/osrelease").Trim()}" : name;
                }
            }
        }

        return RuntimeInformation.OSDescription;
    }

    /// <summary>The commit checked out in <paramref name="repository"/> with its subject, and whether files differ from it.</summary>
    private static string CommitOf(string repository)
    {
        string? head = Git(repository, "log", "-1", "--format=%h %s");
        if (head == null)
        {
            return "unknown";
        }

        // Untracked files don't count as changes; only tracked files that differ make the
        // porcelain output non-empty.
        string? changes = Git(repository, "status", "--porcelain", "--untracked-files=no");
        return string.IsNullOrWhiteSpace(changes) ? head : head + " (with changes not yet committed)";
    }

    /// <summary>
    /// Runs git in the repository and returns its trimmed output, or null when git is missing or
    /// exits with an error, as log does in a folder that is no repository.
    /// </summary>
    private static string? Git(string repository, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo("git") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = repository };
            foreach (var argument in arguments)
            {
                // Passed one by one, an argument with a space in it, such as the log format,
                // reaches git whole without quoting.
                start.ArgumentList.Add(argument);
            }

            using var git = Process.Start(start)!;
            // Standard output is read to its end before the wait, since git could not exit while
            // blocked on a full pipe.
            string output = git.StandardOutput.ReadToEnd();
            git.StandardError.ReadToEnd();
            git.WaitForExit();
            return git.ExitCode == 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No git on this machine.
            return null;
        }
    }
}
