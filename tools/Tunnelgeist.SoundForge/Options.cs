/*
 * Turns the arguments into one settings record and derives the audio and data directories from the
 * repository root. Parse returns null, with no message, for an unknown argument, a missing or
 * unusable value, or when no repository is found.
 */
namespace Tunnelgeist.SoundForge;

/// <summary>The command line of the generator.</summary>
public sealed record Options(string Repo, HashSet<string>? Only, bool CheckOnly, string? Pictures, int Jobs)
{
    /// <summary>
    /// Parse accepts only these names after --only. They must match the strings that Forge passes
    /// to Wants, so a new list has to be added in both places.
    /// </summary>
    public static readonly string[] Lists = ["music", "heartbeat", "sfx", "demon", "scare", "voice", "narration"];

    public string AudioDir => Path.Combine(Repo, "src", "Tunnelgeist.Content", "Audio");

    public string DataDir => Path.Combine(Repo, "tools", "Tunnelgeist.SoundForge", "data");

    public bool Wants(string list) => Only is null || Only.Contains(list);

    public static Options? Parse(string[] args)
    {
        string? repo = null;
        HashSet<string>? only = null;
        var check = false;
        string? pictures = null;
        var jobs = Environment.ProcessorCount;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard checks that a value follows; a trailing "--repo" fails it and drops to
                // the default case, which rejects the command line.
                case "--repo" when i + 1 < args.Length:
                    repo = args[++i];
                    break;
                case "--only" when i + 1 < args.Length:
                    only = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)];
                    if (only.Any(o => !Lists.Contains(o)))
                    {
                        return null;
                    }

                    break;
                case "--check":
                    check = true;
                    break;
                case "--pictures" when i + 1 < args.Length:
                    pictures = args[++i];
                    break;
                // "--jobs 0" or "--jobs x" fails the guard and also ends in the default case.
                case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var j) && j > 0:
                    jobs = j;
                    i++;
                    break;
                default:
                    return null;
            }
        }

        // The working directory is tried before the program's own, so a run started inside another
        // checkout works on that one.
        repo ??= FindRepo(Directory.GetCurrentDirectory()) ?? FindRepo(AppContext.BaseDirectory);
        return repo is null ? null : new Options(Path.GetFullPath(repo), only, check, pictures, jobs);
    }

    /// <summary>
    /// Climbs from the start directory until one holds the solution file; the root's parent is
    /// null, which ends the search.
    /// </summary>
    private static string? FindRepo(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tunnelgeist.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
