using Ragbrawl.Desktop.Backend;
using Ragbrawl.Desktop.CommandLine;
using Ragbrawl.Desktop.Hosting;
using Ragbrawl.Platform;
using Ragbrawl.Replays;
using Ragbrawl.Session;

namespace Ragbrawl.Desktop;

public static class Program
{
    /// <summary>A second game on the same data directory: it says so and leaves.</summary>
    public const int ExitDataDirectoryInUse = 4;

    public static int Main(string[] args)
    {
        // The code the ahead-compiled build leaves to the JIT compiles beside the start-up, not in the first frames.
        CodeWarmup.Start();
        return Run(args, new DroppingWriter(Console.Out), new DroppingWriter(Console.Error));
    }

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
        // A replay plays against copies in memory: it opens nothing of the data directory, not even the lock.
        if (options.Replay != null && options.Headless) return PlayReplay(options, stderr);
        // Before anything is written: a window that cannot open must not leave a started game behind.
        if (!options.Headless && hostFactory == null && WindowHost.DisplayProblem() is { } noDisplay)
        {
            stderr.WriteLine($"No display to open the window on ({noDisplay}).");
            return WindowHost.ExitNoDisplay;
        }
        if (options.Replay != null) return PlayReplay(options, stderr);

        // A headless run without --data-dir keeps everything in memory, so that it replays by seed and a soak never
        // touches the player's own files.
        string? dataDir = options.Headless && options.DataDir == null ? null : DataDirectory.Resolve(options.DataDir);
        bool writable = dataDir != null;
        if (dataDir != null)
        {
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
                // A folder that cannot be written (a read-only disk, no permission): read what it holds and play on
                // without saving, rather than not at all, and say so once instead of once for each file that fails.
                writable = false;
                if (Directory.Exists(dataDir))
                {
                    stderr.WriteLine($"The data directory {dataDir} cannot be written ({problem}); saved progress and settings are read from it, but nothing will be saved this time.");
                }
                else
                {
                    stderr.WriteLine($"Cannot use the data directory {dataDir} ({problem}); progress, settings and the log will not be saved this time.");
                    dataDir = null;
                }
            }
        }

        DataDirectoryLock? dataLock = null;
        if (writable)
        {
            try
            {
                dataLock = DataDirectoryLock.TryAcquire(dataDir!);
                if (dataLock == null)
                {
                    stderr.WriteLine($"Another Ragbrawl is running on the data directory {dataDir}; quit it first, or give this one another --data-dir.");
                    return ExitDataDirectoryInUse;
                }
            }
            catch (IOException e)
            {
                stderr.WriteLine($"Cannot lock the data directory {dataDir} ({e.Message}); saved progress and settings are read from it, but nothing will be saved this time.");
                writable = false;
            }
        }
        using var heldLock = dataLock;
        // Declared before the log, so disposed after it: the writer's end writes the log's last lines too.
        using var writer = new FileWriter();
        using var log = GameLog.Open(writable ? dataDir : null, options.Verbose, stderr, writer: writer);
        var store = dataDir == null ? new KeyValueStore(null, log) : KeyValueStore.Open(dataDir, log, writer, writable);
        var settings = dataDir == null ? new GameSettings(null, log) : GameSettings.Open(dataDir, log, writer, writable);
        int seed = options.Seed ?? Environment.TickCount;
        var party = new PartyGame { Players = options.Players ?? 1 };
        // Every match is kept as a replay where there is a data directory to keep it in.
        var recorder = writable ? new ReplayRecorder(ReplayRecorder.FolderOf(dataDir!), writer, log) : null;
        var session = Session(options, seed) with { Party = party, Recorder = recorder };
        session.PrepareStore(store);
        log.Info($"Ragbrawl starting: seed {seed}, data directory {dataDir ?? "(none)"}{(dataDir != null && !writable ? " (read only)" : "")}.");

        using var outbox = writable ? Outbox.Open(dataDir!, log, writer: writer) : new Outbox(null, log);
        var outside = new OutboxServices(outbox, log, AttributionToken.Resolve(options.AttributionToken));
        var engine = new Engine(MatchStart.Builder(seed, party, recorder),
            new EngineServices { Seed = seed, Log = log, Store = store, Outside = outside, GameServices = [settings, new ReplaySaver(recorder)], ContinueAfterFaults = true, Files = writer });
        var quit = new QuitRequest();
        int code;
        using (new QuitSignals(quit))
        {
            // The display gone under the window: no way back to the loop, so the last steps run from the handler.
            void DisplayLost(string what)
            {
                engine.NotifyQuit();
                log.Error($"The display went away ({what}); the game has saved what it had and quits.");
                log.Info($"Ragbrawl quit (display lost), exit code {WindowHost.ExitNoDisplay}.");
                log.Dispose();
                writer.Dispose();
            }
            code = (hostFactory ?? (o => ChooseHost(o, session, settings, stderr, DisplayLost, writer)))(options).Run(engine, quit);
            // Every way out that is not a crash passes here: the run's end, the window closed, Ctrl-C, SIGTERM.
            engine.NotifyQuit();
        }
        // A run a signal stopped is not a finished one: the shell's convention, 128 and the signal's number.
        if (code == 0 && QuitSignals.ExitCode(quit.Reason) is int signalled) code = signalled;
        log.Info($"Ragbrawl quit ({quit.Reason ?? "normal exit"}), exit code {code}.");
        return code;
    }

    /// <summary>The window, or for <c>--headless</c> the unattended run at full speed.</summary>
    private static IGameHost ChooseHost(GameOptions options, SessionSettings session, GameSettings settings, TextWriter stderr,
        Action<string> displayLost, FileWriter writer)
    {
        if (options.Headless)
            return new SessionHost(session, options.Report, stderr, options.Frames, options.Faults ? new FaultSoak(writer, session.Seed) : null);
        var window = new WindowOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            Shadows = options.Shadows switch { "blob" => ShadowQuality.Blob, "map" => ShadowQuality.Map, _ => ShadowQuality.Auto },
            Width = settings.WindowWidth,
            Height = settings.WindowHeight,
            Vsync = settings.Vsync,
            DisplayLost = displayLost,
        };
        // The autopilot or a report turn the window into a watched unattended run.
        if (options.Autoplay || options.Report != null || options.Matches != null || options.MaxSeconds != null)
            return new WindowSessionHost(window, session, options.Report, stderr);
        // The player's own game: a runner only to write down each match for its replay.
        if (session.Recorder != null)
            return new WindowSessionHost(window, session with { PlayersGame = true, Matches = int.MaxValue }, null, stderr);
        return new WindowGameHost(window, stderr);
    }

    /// <summary>
    /// <c>--replay FILE</c>: in the window, the match to watch; with <c>--headless</c>, played back at once, saying
    /// whether it played as recorded (exit 1 if not), and with <c>--report</c> its one-match report written. A file
    /// that cannot be played: one line, exit code 2.
    /// </summary>
    private static int PlayReplay(GameOptions options, TextWriter stderr)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Read(options.Replay!);
        }
        catch (ReplayException e)
        {
            stderr.WriteLine($"Cannot play the replay {options.Replay}: {e.Message}.");
            return CommandLineParser.UsageExitCode;
        }
        using var log = GameLog.Open(null, options.Verbose, stderr);
        var playback = new ReplayPlayback(replay, log);
        if (!options.Headless)
        {
            var watch = new ReplayWindowHost(new WindowOptions
            {
                Width = Math.Max(replay.StartScreen.Width, GameSettings.MinWidth),
                Height = Math.Max(replay.StartScreen.Height, GameSettings.MinHeight),
                Frames = options.Frames,
                ScreenshotPath = options.Screenshot,
                FollowSettings = false,
                MousePointer = false,
                InstantReplay = false,
            }, playback, stderr);
            var quit = new QuitRequest();
            using (new QuitSignals(quit)) return watch.Run(playback.Engine, quit);
        }
        var report = playback.PlayToEnd();
        bool same = playback.Entry == replay.Entry;
        var match = report.Matches.Count > 0 ? report.Matches[0] : null;
        stderr.WriteLine(same
            ? $"The replay played back as recorded: level {replay.Level + 1}, {match?.Outcome} after {match?.GameSeconds:F2} s of {playback.FrameCount} frames."
            : $"The replay did not play back as recorded (level {replay.Level + 1}, {playback.FrameCount} frames): its match went otherwise in this run.");
        int code = SessionHost.WriteReport(report, options.Report, stderr);
        return code != 0 ? code : same ? 0 : 1;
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
