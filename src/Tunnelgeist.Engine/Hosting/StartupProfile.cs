using System.Runtime;

namespace Tunnelgeist.Engine.Hosting;

/// <summary>
/// The methods a run compiles as it starts, kept in a profile in a folder (the data folder): the next
/// run reads it and compiles those methods ahead on the machine's other cores while it starts, so a
/// build that is not ReadyToRun loads its first level in about half the time. The profile is written
/// as the run ends; a run without one only records it.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording, and using what an earlier run recorded, in <paramref name="folder"/>, which must be writable.</summary>
    public static void Begin(string folder)
    {
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }
}
