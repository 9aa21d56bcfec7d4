using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.Desktop.Platform;

/// <summary>
/// CPU time used by the calling thread, in seconds: frame figures count the work done, not the
/// time spent waiting for the display. Where the system has no such clock, elapsed time serves.
/// </summary>
internal static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool Available = Probe();
    private static readonly Stopwatch Fallback = Stopwatch.StartNew();

    public static bool MeasuresCpu => Available;

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public static double Now()
    {
        if (Available && ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds + t.Nanoseconds * 1e-9;
        return Fallback.Elapsed.TotalSeconds;
    }
}
