using System.Diagnostics.Tracing;

/// <summary>
/// Listens to the runtime's own collection events and keeps, for each gen2 collection, the frame it
/// began in and why (a large-object allocation, the small-object budget, ...), so a gen2 in play
/// can be traced to what the game was doing.
/// </summary>
internal sealed class GcWatch : EventListener
{
    public volatile int Frame;
    private readonly List<(int frame, DateTime at, string reason, string kind)> _gen2 = new();

    private static readonly string[] Reasons =
        ["small objects", "induced", "low memory", "empty", "large objects", "out of small-object space", "out of large-object space", "induced, not forced", "internal", "induced for low memory", "induced, compacting",
         "low memory (host)", "full, provisional", "low memory (host), blocking", "background tuning (small objects)", "background tuning (large objects)", "background stepping", "induced, aggressive"];
    private static readonly string[] Kinds = ["blocking", "background", "foreground"];

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, Large ? EventLevel.Verbose : EventLevel.Informational, (EventKeywords)0x1);
    }

    /// <summary>With GAMEBENCH_LARGE=1: also samples what is allocated on the large-object heap (the
    /// runtime reports about every 100 kB), by type, so the allocations that bring a gen2 are named.</summary>
    private static readonly bool Large = Environment.GetEnvironmentVariable("GAMEBENCH_LARGE") == "1";
    private readonly Dictionary<string, long> _large = new(), _small = new();
    /// <summary>Set by the bench around level-change frames: small-object samples are kept then.</summary>
    public volatile bool InChange;

    public string SmallReport()
    {
        lock (_small) return string.Join(", ", _small.OrderByDescending(p => p.Value).Take(15).Select(p => $"{p.Key} {p.Value / 1024.0:0} kB"));
    }

    private readonly List<string> _promotions = new();
    private int _lastDepth;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (Large && e.EventName is not null && e.EventName.StartsWith("GCHeapStats", StringComparison.Ordinal) && e.Payload is not null && _lastDepth >= 1)
        {
            var names = e.PayloadNames!;
            long promoted = Convert.ToInt64(e.Payload[names.IndexOf("TotalPromotedSize1")]);
            long gen2 = Convert.ToInt64(e.Payload[names.IndexOf("GenerationSize2")]);
            lock (_promotions) _promotions.Add($"frame {Frame}: gen{_lastDepth}, {promoted / 1048576.0:0.0} MB into gen2 (gen2 {gen2 / 1048576.0:0} MB)");
        }
        if (Large && e.EventName is not null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.Payload is not null)
        {
            var names = e.PayloadNames!;
            int kind = Convert.ToInt32(e.Payload[names.IndexOf("AllocationKind")]);
            if (kind == 0 && InChange)
            {
                string t = names.Contains("TypeName") ? e.Payload[names.IndexOf("TypeName")]?.ToString() ?? "?" : "?";
                long a = Convert.ToInt64(e.Payload[names.IndexOf("AllocationAmount")]);
                lock (_small) _small[t] = _small.GetValueOrDefault(t) + a;
            }
            if (kind == 1)
            {
                string typeName = names.Contains("TypeName") ? e.Payload[names.IndexOf("TypeName")]?.ToString() ?? "?" : "?";
                long amount = names.Contains("AllocationAmount64") ? Convert.ToInt64(e.Payload[names.IndexOf("AllocationAmount64")]) : Convert.ToInt64(e.Payload[names.IndexOf("AllocationAmount")]);
                lock (_large) _large[typeName] = _large.GetValueOrDefault(typeName) + amount;
            }
            return;
        }
        if (e.EventName is null || !e.EventName.StartsWith("GCStart", StringComparison.Ordinal) || e.Payload is null) return;
        int depth = Convert.ToInt32(e.Payload[e.PayloadNames!.IndexOf("Depth")]);
        _lastDepth = depth;
        if (depth < 2) return;
        int reason = Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Reason")]);
        int type = e.PayloadNames.Contains("Type") ? Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Type")]) : 0;
        lock (_gen2) _gen2.Add((Frame, e.TimeStamp, reason < Reasons.Length ? Reasons[reason] : reason.ToString(), type < Kinds.Length ? Kinds[type] : type.ToString()));
    }

    public string PromotionReport()
    {
        lock (_promotions) return string.Join("; ", _promotions);
    }

    public string LargeReport()
    {
        lock (_large) return string.Join(", ", _large.OrderByDescending(p => p.Value).Take(12).Select(p => $"{p.Key} {p.Value / 1048576.0:0.0} MB"));
    }

    /// <summary>Each gen2 with its frame: the frame it began in by its time stamp when
    /// <paramref name="frameAt"/> is given (the events arrive late, so <see cref="Frame"/> may be past it).</summary>
    public string Report(Func<DateTime, int>? frameAt = null)
    {
        lock (_gen2) return _gen2.Count == 0 ? "none" : string.Join(", ", _gen2.Select(g => $"frame {frameAt?.Invoke(g.at) ?? g.frame} ({g.reason}, {g.kind})"));
    }
}
