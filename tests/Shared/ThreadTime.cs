using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tallowind.Testing;

/// <summary>
/// The processor time the calling thread has used. A bound on how much work a piece of code does holds
/// on a shared, loaded machine, where the wall clock also counts the time the thread waited for a core.
/// </summary>
public static class ThreadTime
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>The thread's processor time so far; elsewhere than on Linux, the wall clock.</summary>
    public static TimeSpan Now()
    {
        if (!OperatingSystem.IsLinux()) return Stopwatch.GetElapsedTime(0);
        if (clock_gettime(ThreadCpuClock, out TimeSpec t) != 0) throw new InvalidOperationException("the thread's processor clock cannot be read");
        return TimeSpan.FromSeconds(t.Seconds) + TimeSpan.FromTicks(t.Nanoseconds / 100);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
