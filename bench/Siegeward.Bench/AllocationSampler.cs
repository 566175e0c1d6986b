/*
 * Tallies, by type name, the allocation ticks that the .NET runtime raises while On is true. The
 * runtime calls the overrides: one subscribes to its event source, the other counts, perhaps on
 * another thread than the reader's, hence the concurrent dictionary and the volatile flag.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Siegeward.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB) by type, to find what a steady frame makes.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly ConcurrentDictionary<string, int> _types = new();
    private volatile bool _on;

    public bool On
    {
        get => _on;
        set => _on = value;
    }

    public IEnumerable<KeyValuePair<string, int>> Top(int count) => _types.OrderByDescending(p => p.Value).Take(count);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null)
        {
            return;
        }

        // The payload is matched by field name, not position; without a TypeName field the index
        // is -1 and the event goes uncounted.
        var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (index >= 0 && e.Payload[index] is string type)
        {
            _types.AddOrUpdate(type, 1, (_, n) => n + 1);
        }
    }
}
