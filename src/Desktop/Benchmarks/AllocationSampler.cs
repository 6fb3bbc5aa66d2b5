using System.Diagnostics.Tracing;

namespace Sitework.Desktop.Benchmarks;

/// <summary>
/// Which types a stretch of frames allocates: the runtime reports a sample about every 100 KB
/// allocated, with the type that crossed the mark. A way to find garbage in play, not a count of it
/// (the bench counts the bytes exactly).
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    // The runtime's GC keyword; allocation ticks come at its verbose level.
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, int> samples = [];

    /// <summary>While false, samples are not kept (the listener cannot be switched on and off cheaply).</summary>
    public bool Keeping { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Keeping || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
        {
            return;
        }

        int at = e.PayloadNames.IndexOf("TypeName");
        string type = at >= 0 && e.Payload?[at] is string name ? name : "?";
        lock (samples)
        {
            samples[type] = samples.GetValueOrDefault(type) + 1;
        }
    }

    /// <summary>The sampled types, most samples first.</summary>
    public IEnumerable<(string Type, int Samples)> Top(int count)
    {
        lock (samples)
        {
            return [.. samples.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value))];
        }
    }
}
