using System.Diagnostics;

namespace Tunnelgeist.SoundForge.Output;

/// <summary>The outside programs the generator runs, and the Debian packages they come in.</summary>
public static class Tools
{
    public static readonly (string Program, string Package)[] Needed =
    [
        ("espeak-ng", "espeak-ng"),
        ("oggenc", "vorbis-tools"),
        ("oggdec", "vorbis-tools"),
    ];

    /// <summary>Names the packages that are missing; empty when everything is there.</summary>
    public static List<string> MissingPackages()
    {
        var missing = new List<string>();
        foreach (var (program, package) in Needed)
        {
            if (Find(program) is null && !missing.Contains(package))
            {
                missing.Add(package);
            }
        }

        return missing;
    }

    public static string? Find(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Runs a program to the end; throws with its error output when it fails.</summary>
    public static string Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // The same locale for every run, so that number reading never changes with the machine.
        info.Environment["LC_ALL"] = "C.UTF-8";
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {program}");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {stderr.Result}");
        }

        return stdout.Result;
    }

    public static string Version(string program, string flag) => Run(program, flag).Split('\n')[0].Trim();
}
