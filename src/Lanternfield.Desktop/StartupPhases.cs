using System.Diagnostics;
using System.Globalization;

namespace Lanternfield.Desktop;

/// <summary>
/// When each step of a window start finished, on whichever thread it ran, and how much that thread had
/// compiled by then; --startup-probe prints them after the farm's first frame. A mark is a few counter reads
/// and a slot in a fixed table, so starts always take them.
/// </summary>
internal static class StartupPhases
{
    private static readonly (string Phase, string Thread, long At, long Compiled, TimeSpan Compiling)[] s_marks =
        new (string, string, long, long, TimeSpan)[32];
    private static int s_count;

    public static void Mark(string phase)
    {
        int i = Interlocked.Increment(ref s_count) - 1;
        if (i < s_marks.Length)
            s_marks[i] = (phase, Thread.CurrentThread.Name ?? "main", Stopwatch.GetTimestamp(),
                System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));
    }

    /// <summary>One line a step, in milliseconds since the process started (its start is known to about 10 ms).</summary>
    public static void Print(TextWriter output)
    {
        // The process's start time is wall-clock; the marks are on the monotonic clock read now too.
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        long now = Stopwatch.GetTimestamp();
        var marks = s_marks.AsSpan(0, Math.Min(s_count, s_marks.Length)).ToArray();
        Array.Sort(marks, (a, b) => a.At.CompareTo(b.At));
        foreach (var (phase, thread, at, compiled, compiling) in marks)
        {
            double ms = sinceStart - Stopwatch.GetElapsedTime(at, now).TotalMilliseconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"startup phase: {ms,6:0.0} ms  {thread}: {phase} (this thread so far: {compiled} methods compiled, {compiling.TotalMilliseconds:0.0} ms)"));
        }
    }
}
