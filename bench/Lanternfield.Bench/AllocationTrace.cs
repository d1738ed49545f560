using System.Diagnostics.Tracing;

namespace Lanternfield.Bench;

/// <summary>
/// Names what the farm allocates in steady state: the runtime samples an allocation, with its type, about
/// every 100 KB, so a long run shows which types make up the bytes. Run with <c>--alloc-trace [SECONDS]</c>.
/// </summary>
internal static class AllocationTrace
{
    public static int Run(float seconds)
    {
        var farm = new FarmScene();
        farm.WarmUp();
        using var listener = new TickListener();
        int frames = (int)(seconds / FarmScene.Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) farm.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Thread.Sleep(500);   // the listener's events arrive on another thread
        Console.WriteLine($"farm: {bytes} bytes over {frames} frames ({bytes / (double)frames:0.##} per frame), " +
            $"pooled objects out: {farm.World.Pool.LiveCount}");
        foreach (var (type, count) in listener.Snapshot())
            Console.WriteLine($"  {count,5} x {type}");
        farm.World.Dispose();
        return 0;
    }

    private sealed class TickListener : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        private readonly Dictionary<string, int> _types = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
        }

        public List<(string Type, int Count)> Snapshot()
        {
            lock (_types) return _types.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value)).ToList();
        }
    }
}
