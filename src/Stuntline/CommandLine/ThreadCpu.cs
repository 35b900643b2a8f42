using System.Runtime.InteropServices;

namespace Stuntline.CommandLine;

/// <summary>
/// The calling thread's own processor time, for benchmarks on a machine other work keeps busy: a
/// frame's clock time there includes the time the thread waited for a core, its processor time does not.
/// </summary>
internal static class ThreadCpu
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Whether this system reports it (Linux; elsewhere the benchmarks leave it out).</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && TryRead(out _);

    /// <summary>Processor time the calling thread has used, milliseconds.</summary>
    public static double Milliseconds() => TryRead(out double ms) ? ms : 0;

    private static bool TryRead(out double milliseconds)
    {
        milliseconds = 0;
        try
        {
            if (ClockGetTime(ThreadCpuClock, out var t) != 0) return false;
            milliseconds = t.Seconds * 1000.0 + t.Nanoseconds / 1_000_000.0;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
