using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Ragbrawl.Bench;

/// <summary>
/// The methods the JIT compiles on the main thread, from the runtime's own events, with when each was compiled and at
/// which tier: what a slow frame compiled that the start-up's warm-up did not. On Linux the main thread's id is the
/// process's. The runtime hands the events over a little later, on a thread of its own.
/// </summary>
internal sealed class JitWatch : EventListener
{
    private const int MethodLoadVerbose = 143;
    private const EventKeywords JitKeyword = (EventKeywords)0x10;

    private readonly ConcurrentQueue<(DateTime At, string Method)> compiled = new();
    private readonly long mainThread = Environment.ProcessId;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != MethodLoadVerbose || e.OSThreadId != mainThread || e.Payload is not { Count: > 8 } p) return;
        // The optimisation tier is bits 7 to 9 of the method's flags.
        string tier = ((Convert.ToUInt32(p[5]) >> 7) & 7) switch
        {
            1 => "minopts", 2 => "optimised", 3 => "tier 0", 4 => "tier 1", 5 => "tier 1 on-stack", 6 => "tier 0 instrumented", 7 => "tier 1 instrumented", _ => "?",
        };
        compiled.Enqueue((e.TimeStamp.ToUniversalTime(), $"{p[6]}::{p[7]} ({tier})"));
    }

    /// <summary>The main thread's compiles between <paramref name="from"/> and <paramref name="to"/> (UTC), of those the runtime has handed over.</summary>
    public List<string> Between(DateTime from, DateTime to) =>
        compiled.Where(c => c.At >= from && c.At <= to).Select(c => c.Method).ToList();
}
