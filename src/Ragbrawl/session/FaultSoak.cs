using System.Text.Json;
using Ragbrawl.Platform;

namespace Ragbrawl.Session;

/// <summary>
/// The soak's fault mode (<c>--faults</c>): during the run, every write of the game's file layer fails for stretches,
/// as a full disk or a read-only one makes it fail, and the main loop stalls now and then for a real sleep. The plan
/// comes from a random of its own seeded by the run's seed, counted in frames, so it never draws from the game's random
/// and a stall (wall time only, between fixed frames) changes neither play nor the report. At the end the switch goes
/// off, the writer catches up, and the saved files are read back: <see cref="Figures"/> says what was injected and
/// what the game came through.
/// </summary>
public sealed class FaultSoak
{
    // Game frames of 1/60 s: a stretch of failing writes every 20 to 60 s, lasting 2 to 15 s; a stall every 10 to 40 s.
    private const int MinGap = 1200, MaxGap = 3600, MinStretch = 120, MaxStretch = 900;
    private const int MinStallGap = 600, MaxStallGap = 2400, MinStallMs = 20, MaxStallMs = 200;

    private readonly FileWriter writer;
    private readonly Random plan;
    private long frame;
    private long nextStretch;
    private long stretchEnds = -1;
    private long nextStall;
    private int stretches;
    private int stalls;
    private long stallMs;

    public FaultSoak(FileWriter writer, int seed)
    {
        this.writer = writer;
        plan = new Random(seed ^ 0x5eed_f417);
        nextStretch = plan.Next(MinGap, MaxGap);
        nextStall = plan.Next(MinStallGap, MaxStallGap);
    }

    /// <summary>After each frame: switches the write fault on or off, or stalls, as the plan says.</summary>
    public void AfterFrame()
    {
        frame++;
        if (frame == stretchEnds)
        {
            writer.Fault = WriteFault.None;
            nextStretch = frame + plan.Next(MinGap, MaxGap);
        }
        else if (frame == nextStretch)
        {
            writer.Fault = stretches % 2 == 0 ? WriteFault.NoSpace : WriteFault.ReadOnly;
            stretches++;
            stretchEnds = frame + plan.Next(MinStretch, MaxStretch);
        }
        if (frame == nextStall)
        {
            int ms = plan.Next(MinStallMs, MaxStallMs);
            stalls++;
            stallMs += ms;
            Thread.Sleep(ms);
            nextStall = frame + plan.Next(MinStallGap, MaxStallGap);
        }
    }

    /// <summary>Ends the faults, lets the writer catch up and reads the saved files back.</summary>
    public FaultFigures Finish(params string?[] savedFiles)
    {
        writer.Fault = WriteFault.None;
        bool caughtUp = writer.Flush(TimeSpan.FromSeconds(30));
        string? unreadable = null;
        foreach (var file in savedFiles)
        {
            if (file == null || unreadable != null) continue;
            try
            {
                var bytes = SafeFile.Read(file);
                if (bytes != null) JsonDocument.Parse(bytes).Dispose();
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                unreadable = $"{file}: {e.Message}";
            }
        }
        return new FaultFigures
        {
            WriteStretches = stretches,
            FailedWrites = writer.FaultsInjected,
            RecoveredWrites = writer.FaultsRecovered,
            Stalls = stalls,
            StallMs = stallMs,
            CaughtUp = caughtUp,
            UnreadableFile = unreadable,
        };
    }
}
