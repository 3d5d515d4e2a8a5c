/*
 * Tallies the runtime's sampled allocation events by type name. Constructing an instance is enough
 * to start: the base EventListener reports event sources to OnEventSourceCreated, which enables
 * the GC events. Events can arrive on any thread, so the tally is guarded by a lock, and Snapshot
 * hands out a copy that stays usable after Dispose.
 */
using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>Counts the runtime's allocation ticks by type name (in-process, no tools needed).</summary>
internal sealed class AllocationTicks : EventListener
{
    /// <summary>
    /// Field initialisers run before the base constructor, which can already call the overrides, so
    /// the dictionary exists by then.
    /// </summary>
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private bool _off;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matches by prefix because the runtime appends a version suffix to the event name.
        if (_off || !(e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) ?? false) || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        string type = i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?";
        lock (_counts) _counts[type] = _counts.GetValueOrDefault(type) + 1;
    }

    public Dictionary<string, int> Snapshot()
    {
        lock (_counts) return new Dictionary<string, int>(_counts);
    }

    public override void Dispose()
    {
        _off = true;
        base.Dispose();
    }
}
