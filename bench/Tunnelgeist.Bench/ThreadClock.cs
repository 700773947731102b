using System.Runtime.InteropServices;

namespace Tunnelgeist.Bench;

/// <summary>
/// The processor time the calling thread has used, which, unlike the wall clock, does not grow while the
/// thread waits for the GPU's threads or for other programs on a busy machine. Linux only.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3;

    /// <summary>True where the thread's processor time can be read.</summary>
    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>Seconds of processor time the calling thread has used; 0 where it cannot be read.</summary>
    public static double Seconds()
    {
        if (!Available || ClockGetTime(ThreadCpuTime, out var t) != 0)
        {
            return 0;
        }

        return t.Seconds + (t.Nanoseconds * 1e-9);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
