using System.Diagnostics;

namespace Tunnelgeist.SoundForge.Output;

/// <summary>The outside programs the generator runs, and the Debian packages they come in.</summary>
public static class Tools
{
    /// <summary>A program on the path, or a file by its full path (a voice's data), and the package that brings it.</summary>
    public static readonly (string Program, string Package)[] Needed =
    [
        ("espeak-ng", "espeak-ng"),
        ("flite", "flite"),
        ("text2wave", "festival"),
        (FestivalVoiceDir + "cmu_us_slt_arctic_hts/festvox/cmu_us_slt_arctic_hts.scm", "festvox-us-slt-hts"),
        ("oggenc", "vorbis-tools"),
        ("oggdec", "vorbis-tools"),
    ];

    private const string FestivalVoiceDir = "/usr/share/festival/voices/us/";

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
        if (Path.IsPathRooted(program))
        {
            return File.Exists(program) ? program : null;
        }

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
        info.Environment["DEBIAN_FRONTEND"] = "noninteractive";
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

    /// <summary>The installed version of every package the generator needs, as dpkg knows it ("?" without dpkg).</summary>
    public static List<(string Package, string Version)> PackageVersions()
    {
        var packages = Needed.Select(n => n.Package).Distinct().ToList();
        var dpkg = Find("dpkg-query") is not null;
        return [.. packages.Select(p => (p, dpkg ? Run("dpkg-query", "-W", "-f", "${Version}", p).Trim() : "?"))];
    }

    /// <summary>
    /// Installs Debian packages with apt-get, reading the package lists again first when the install fails
    /// on lists that are missing or old. Only root can; false when this process is not root or apt-get fails.
    /// </summary>
    public static bool Install(IReadOnlyList<string> packages)
    {
        if (!Environment.IsPrivilegedProcess || Find("apt-get") is null)
        {
            return false;
        }

        string[] install = ["install", "-y", "-q", "--no-install-recommends", .. packages];
        try
        {
            Run("apt-get", install);
        }
        catch (InvalidOperationException)
        {
            try
            {
                Run("apt-get", "update", "-q");
                Run("apt-get", install);
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine(e.Message);
                return false;
            }
        }

        return true;
    }
}
