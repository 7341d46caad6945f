using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// The CPU time the calling thread has run, from the system's per-thread clock. Unlike the wall clock it does not
/// count the time the thread waited while other processes had the core, so on a shared, loaded machine a long frame
/// is not charged for being preempted more often than a short one. Cache misses and stalls still count.
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuTimeId = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Whether the per-thread clock can be read here (Linux); where not, <see cref="Nanoseconds"/> is 0.</summary>
    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && Probe();

    public static long Nanoseconds()
    {
        if (!IsAvailable || ClockGetTime(ThreadCpuTimeId, out var time) != 0) return 0;
        return time.Seconds * 1_000_000_000 + time.Nanoseconds;
    }

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ThreadCpuTimeId, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
