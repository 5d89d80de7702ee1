using System.Diagnostics;
using Ragbrawl.Desktop.Hosting;
using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// The unattended run in the window, to watch the autopilot play: fixed 1/60 s frames (so the report replays like a
/// headless one), the pointer the autopilot's rather than the mouse's, and the window closing when the matches are done.
/// </summary>
public sealed class WindowSessionHost : IGameHost
{
    private readonly WindowOptions options;
    private readonly SessionSettings settings;
    private readonly string? reportPath;
    private readonly TextWriter stderr;

    public WindowSessionHost(WindowOptions options, SessionSettings settings, string? reportPath, TextWriter stderr)
    {
        this.options = options;
        this.settings = settings;
        this.reportPath = reportPath;
        this.stderr = stderr;
    }

    public int Run(Engine engine, QuitRequest quit)
    {
        var runner = new SessionRunner(engine, settings);
        // Frame to frame on the wall clock, for every frame shown: the engine's frame (if one ran: a hit-stop holds the
        // picture for a few frames without one), the drawing and the swap, as the player sees it.
        long last = 0;
        bool engineRan = false;
        var window = new WindowGameHost(options with
        {
            // The player's own game runs on the real clock; an unattended one on fixed frames, to replay like a headless run.
            FixedDelta = settings.PlayersGame ? options.FixedDelta : SessionRunner.FrameSeconds,
            MousePointer = !settings.Autoplay,
            BeforeFrame = runner.BeforeFrame,
            AfterFrame = () =>
            {
                engineRan = true;
                runner.AfterFrame();
                if (runner.Done) quit.Request("matches done");
            },
            FrameShown = () =>
            {
                long now = Stopwatch.GetTimestamp();
                if (last != 0) runner.Measured(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, engineRan);
                last = now;
                engineRan = false;
            },
            DisplayLost = what =>
            {
                runner.Finish();
                SessionHost.WriteReport(runner.Report, reportPath, stderr);
                options.DisplayLost?.Invoke(what);
            },
        }, stderr);
        int code = window.Run(engine, quit);
        runner.Finish();
        return code != 0 ? code : SessionHost.WriteReport(runner.Report, reportPath, stderr);
    }
}
