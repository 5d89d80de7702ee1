using Ragbrawl.Desktop.Backend;
using Ragbrawl.Desktop.CommandLine;
using Ragbrawl.Desktop.Hosting;
using Ragbrawl.Content;
using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program with its outputs passed in, so tests can run it in-process.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<GameOptions, IGameHost>? hostFactory = null)
    {
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.Ok)
        {
            stderr.WriteLine(parsed.Error);
            return CommandLineParser.UsageExitCode;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            stdout.Write(CommandLineParser.HelpText());
            return 0;
        }

        string? dataDir = DataDirectory.Resolve(options.DataDir);
        if (options.DataDir != null && WritableFolder.FileInTheWay(dataDir) is { } file)
        {
            stderr.WriteLine($"Invalid value '{options.DataDir}' for --data-dir: {file} is a file, not a folder.");
            return CommandLineParser.UsageExitCode;
        }
        string? problem;
        try
        {
            Directory.CreateDirectory(dataDir);
            problem = WritableFolder.Problem(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message.TrimEnd('.');
        }
        if (problem != null)
        {
            // A folder that cannot be made or written (a read-only disk, no permission): play on without saving
            // rather than not at all, and say so once instead of once for each file that fails.
            stderr.WriteLine($"Cannot use the data directory {dataDir} ({problem}); progress, settings and the log will not be saved this time.");
            dataDir = null;
        }

        using var log = GameLog.Open(dataDir, options.Verbose, stderr);
        // A headless run starts from a fresh store unless told where one lives, so that a seed replays it exactly.
        var store = dataDir == null || (options.Headless && options.DataDir == null) ? new KeyValueStore(null, log) : KeyValueStore.Open(dataDir, log);
        var settings = dataDir == null ? new GameSettings(null, log) : GameSettings.Open(dataDir, log);
        int seed = options.Seed ?? Environment.TickCount;
        var party = new PartyGame { Players = options.Players ?? 1 };
        var session = Session(options, seed) with { Party = party };
        session.PrepareStore(store);
        log.Info($"Ragbrawl starting: seed {seed}, data directory {dataDir ?? "(none)"}.");

        using var outbox = dataDir == null ? new Outbox(null, log) : Outbox.Open(dataDir, log);
        var outside = new OutboxServices(outbox, log, AttributionToken.Resolve(options.AttributionToken));
        var engine = new Engine(scene => GameScene.Create(scene, party),
            new EngineServices { Seed = seed, Log = log, Store = store, Outside = outside, Settings = settings, ContinueAfterFaults = true });
        var quit = new QuitRequest();
        int code;
        using (new QuitSignals(quit))
        {
            code = (hostFactory ?? (o => ChooseHost(o, session, settings, stderr)))(options).Run(engine, quit);
            // Every way out that is not a crash passes here: the run's end, the window closed, Ctrl-C, SIGTERM.
            engine.NotifyQuit();
        }
        log.Info($"Ragbrawl quit ({quit.Reason ?? "normal exit"}), exit code {code}.");
        return code;
    }

    /// <summary>The window, or for <c>--headless</c> the unattended run at full speed.</summary>
    private static IGameHost ChooseHost(GameOptions options, SessionSettings session, GameSettings settings, TextWriter stderr)
    {
        if (options.Headless) return new SessionHost(session, options.Report, stderr, options.Frames);
        var window = new WindowOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            Shadows = options.Shadows switch { "blob" => ShadowQuality.Blob, "map" => ShadowQuality.Map, _ => ShadowQuality.Auto },
            Width = settings.WindowWidth,
            Height = settings.WindowHeight,
            Vsync = settings.Vsync,
        };
        // The autopilot or a report turn the window into a watched unattended run.
        if (options.Autoplay || options.Report != null || options.Matches != null || options.MaxSeconds != null)
            return new WindowSessionHost(window, session, options.Report, stderr);
        return new WindowGameHost(window, stderr);
    }

    /// <summary>The unattended-run flags. Without --max-seconds a match lasts until it is won or lost (or Ctrl-C).</summary>
    internal static SessionSettings Session(GameOptions options, int seed) => new()
    {
        Autoplay = options.Autoplay,
        Matches = options.Matches ?? 1,
        MaxSeconds = options.MaxSeconds,
        Level = options.Level,
        Seed = seed,
    };
}
