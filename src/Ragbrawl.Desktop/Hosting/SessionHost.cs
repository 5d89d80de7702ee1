using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Desktop.Hosting;

/// <summary>The headless run: matches back to back at fixed 1/60 s frames, as fast as the CPU allows, then the report.</summary>
public sealed class SessionHost : IGameHost
{
    private readonly SessionSettings settings;
    private readonly string? reportPath;
    private readonly TextWriter stderr;

    public SessionHost(SessionSettings settings, string? reportPath, TextWriter stderr)
    {
        this.settings = settings;
        this.reportPath = reportPath;
        this.stderr = stderr;
    }

    /// <summary>The report of the last run, for tests.</summary>
    public SessionReport? Report { get; private set; }

    public int Run(Engine engine, QuitRequest quit)
    {
        var runner = new SessionRunner(engine, settings);
        Report = runner.RunHeadless(() => quit.IsRequested);
        if (reportPath == null) return 0;
        try
        {
            Report.Write(reportPath);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stderr.WriteLine($"Cannot write the report to {reportPath}: {e.Message}");
            return 1;
        }
    }
}
