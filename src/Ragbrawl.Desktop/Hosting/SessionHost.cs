using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Desktop.Hosting;

/// <summary>The headless run: matches back to back at fixed 1/60 s frames, as fast as the CPU allows, then the report.</summary>
public sealed class SessionHost : IGameHost
{
    private readonly SessionSettings settings;
    private readonly string? reportPath;
    private readonly TextWriter stderr;
    private readonly long maxFrames;
    private readonly FaultSoak? faults;

    /// <param name="maxFrames">stop after this many frames even if matches remain (<c>--frames</c>); null for no limit</param>
    /// <param name="faults">the fault soak of <c>--faults</c>, or null</param>
    public SessionHost(SessionSettings settings, string? reportPath, TextWriter stderr, long? maxFrames = null, FaultSoak? faults = null)
    {
        this.settings = settings;
        this.reportPath = reportPath;
        this.stderr = stderr;
        this.maxFrames = maxFrames ?? long.MaxValue;
        this.faults = faults;
    }

    /// <summary>The report of the last run, for tests.</summary>
    public SessionReport? Report { get; private set; }

    public int Run(Engine engine, QuitRequest quit)
    {
        stderr.WriteLine("No window: running headless at full speed" + (maxFrames < long.MaxValue ? $" for {maxFrames} frames." : settings.MaxSeconds is { } s
            ? $", {settings.Matches} match(es) of at most {s} game seconds." : " until the matches end or Ctrl-C."));
        var runner = new SessionRunner(engine, settings);
        // Nothing shows meanwhile, and the first frames are what the report times: they wait for the start-up's
        // compiling (a window opens in that time instead). The wait is part of the run's wall clock.
        CodeWarmup.WaitUpTo(TimeSpan.FromSeconds(2));
        // The run asks whether to stop once a frame, after it: the fault soak's turn.
        Report = runner.RunHeadless(() =>
        {
            faults?.AfterFrame();
            return quit.IsRequested || engine.Time.FrameCount >= maxFrames;
        });
        if (faults != null && Report.Summary != null) Report.Summary.Faults = faults.Finish(engine.Store.FilePath, engine.Settings.FilePath);
        int code = WriteReport(Report, reportPath, stderr);
        // A run that an exception ended is a failed run, even with its report written.
        return code == 0 && runner.Crashed ? 1 : code;
    }

    /// <summary>Writes the report if one was asked for: 0, or 1 with one line when the file cannot be written.</summary>
    public static int WriteReport(SessionReport report, string? path, TextWriter stderr)
    {
        if (path == null) return 0;
        try
        {
            report.Write(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stderr.WriteLine($"Cannot write the report to {path}: {e.Message}");
            return 1;
        }
    }
}
