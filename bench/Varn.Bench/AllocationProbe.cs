using System.Diagnostics.Tracing;
using System.Globalization;

namespace Varn.Bench;

/// <summary>
/// Which types the board frame allocates: runs the board benchmark's world for a number of
/// simulated seconds while listening to the runtime's allocation ticks (one event about every
/// 100 KB allocated, naming the type of the object that crossed the mark), then prints the types
/// by their share. Run with <c>--alloc-types BALLS SECONDS</c>; not a benchmark, a finder.
/// </summary>
public static class AllocationProbe
{
    public static void Run(int balls, int seconds)
    {
        var board = new BoardBenchmarks { BallsInPlay = balls };
        board.Setup();
        using var listener = new TickListener();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var span = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < seconds; i++)
        {
            board.OneSecondOfPlay();
            if (i % 30 == 29)
            {
                // The bytes of each half minute show whether the board still grows its pools or has settled.
                var now = GC.GetAllocatedBytesForCurrentThread();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  seconds {i - 28}-{i + 1}: {(now - span) / 1800.0:F0} B per frame"));
                span = now;
            }
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        board.Cleanup();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{balls} balls, {seconds} s: {bytes / (seconds * 60.0):F0} B per frame, {listener.Total} ticks"));
        foreach (var (type, count) in listener.ByType.OrderByDescending(p => p.Value))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count * 100.0 / Math.Max(1, listener.Total),5:F1} %  {type}"));
        }
    }

    private sealed class TickListener : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;

        public Dictionary<string, int> ByType { get; } = [];

        public int Total { get; private set; }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, GcKeyword);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
            {
                return;
            }

            var at = e.PayloadNames.IndexOf("TypeName");
            var type = at >= 0 ? e.Payload![at] as string ?? "?" : "?";
            lock (ByType)
            {
                ByType[type] = ByType.GetValueOrDefault(type) + 1;
                Total++;
            }
        }
    }
}
