using System.Diagnostics.Tracing;

namespace Tessera.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one event for about every 100 KB allocated) by the
/// type of the object that crossed the mark, while <see cref="sampling"/>: which types make up a
/// frame's allocation, roughly in proportion.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    /// <summary>Bytes between two of the runtime's allocation samples.</summary>
    public const int BytesPerSample = 100 * 1024;

    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, long> samples = [];

    /// <summary>Whether samples are counted now.</summary>
    public volatile bool sampling;

    /// <summary>The types sampled most, with about how many kilobytes each stands for.</summary>
    public IEnumerable<(string type, long kilobytes)> Top(int count)
    {
        lock (samples)
        {
            return samples.OrderByDescending(s => s.Value).Take(count).Select(s => (s.Key, s.Value * BytesPerSample / 1024)).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!sampling || e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames is not { } names)
        {
            return;
        }

        string type = e.Payload![names.IndexOf("TypeName")] as string ?? "?";
        lock (samples)
        {
            samples[type] = samples.GetValueOrDefault(type) + 1;
        }
    }
}
