using System.Diagnostics;
using System.Text.Json;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;
using Ragbrawl.Tests.Window;

namespace Ragbrawl.Tests.Faults;

/// <summary>
/// The window's own faults, on a private X server: closed mid-match, and minimised and restored mid-match. The game
/// runs in its own process, watched by the autopilot, and the test acts as the window manager would.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowFaultTests
{
    /// <summary>The log line of tap to play; the match is live 3.4 game seconds later.</summary>
    private const string LevelStart = "KERE OYNADI";

    [SkippableFact]
    public async Task ClosingTheWindowMidMatch_RunsTheQuitStep_AndWritesGameFirstStart0()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        using var dir = new TempDir();
        string report = dir.File("report.json");
        using var game = WatchedGame.Start(display!.Name, ["--autoplay", "--matches", "3", "--seed", "5", "--data-dir", dir.Path, "--report", report]);

        await game.WaitForLineAsync(LevelStart);
        await Task.Delay(TimeSpan.FromSeconds(5));
        Assert.False(game.HasExited, game.Stderr);
        // Running, the game has marked its first start; the quit step is what clears the mark.
        Assert.Equal(1, KeyValueStore.Open(dir.Path, new GameLog()).GetInt("GameFirstStart"));
        using (var window = await X11Window.FindAsync(display.Name, "Ragbrawl", TimeSpan.FromSeconds(10)))
        {
            Assert.NotNull(window);
            window!.Close();
        }
        int code = await game.WaitForExitAsync(TimeSpan.FromSeconds(30));

        Assert.True(code == 0, game.Stderr);
        Assert.Contains("Ragbrawl quit (window closed), exit code 0.", File.ReadAllText(dir.File(GameLog.FileName)));
        Assert.Equal(0, KeyValueStore.Open(dir.Path, new GameLog()).GetInt("GameFirstStart"));
        // The match cut short is in the report, after it had gone live.
        var match = Assert.Single(JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("matches").EnumerateArray());
        Assert.Equal("stopped", match.GetProperty("outcome").GetString());
        Assert.True(match.GetProperty("tapToLiveSeconds").GetDouble() > 3, match.ToString());
    }

    [SkippableFact]
    public async Task MinimisingAndRestoringMidMatch_KeepsTheMatch_AsIfNothingHappened()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        using var dir = new TempDir();
        string[] flags = ["--autoplay", "--matches", "1", "--max-seconds", "25", "--seed", "9"];
        var reference = await DesktopProcess.RunAsync([.. flags, "--headless", "--data-dir", dir.File("headless"), "--report", dir.File("headless.json")]);
        Assert.True(reference.Code == 0, reference.Stderr);

        using var game = WatchedGame.Start(display!.Name, [.. flags, "--data-dir", dir.File("window"), "--report", dir.File("window.json")]);
        await game.WaitForLineAsync(LevelStart);
        await Task.Delay(TimeSpan.FromSeconds(2));
        using (var window = await X11Window.FindAsync(display.Name, "Ragbrawl", TimeSpan.FromSeconds(10)))
        {
            Assert.NotNull(window);
            window!.Minimise();
            await Task.Delay(TimeSpan.FromMilliseconds(500));
            // Minimised, the game waits for its window instead of playing on unseen.
            var cpuBefore = game.CpuTime;
            await Task.Delay(TimeSpan.FromSeconds(3));
            var cpuWhileMinimised = game.CpuTime - cpuBefore;
            Assert.False(game.HasExited, game.Stderr);
            window.Restore();
            Assert.True(cpuWhileMinimised < TimeSpan.FromSeconds(1), $"the game used {cpuWhileMinimised.TotalSeconds:F2} s of CPU in 3 s minimised");
        }
        int code = await game.WaitForExitAsync(TimeSpan.FromSeconds(90));

        Assert.True(code == 0, game.Stderr);
        string Played(string file)
        {
            string text = File.ReadAllText(dir.File(file));
            return text[..text.IndexOf("\"perf\":", StringComparison.Ordinal)];
        }
        // Fixed frames in both: the match minimised and restored is the one played with no window at all.
        Assert.Equal(Played("headless.json"), Played("window.json"));
        // The window's own frames are in its report, and the seconds spent minimised show as a hitch there.
        var perf = JsonDocument.Parse(File.ReadAllText(dir.File("window.json"))).RootElement.GetProperty("perf");
        Assert.True(perf.GetProperty("frames").GetInt64() > 1000, perf.ToString());
        Assert.True(perf.GetProperty("frameMsMedian").GetDouble() > 0, perf.ToString());
        Assert.True(perf.GetProperty("frameMsWorst").GetDouble() > 400, perf.ToString());
        Assert.True(perf.GetProperty("framesOver33Ms").GetInt64() >= 1, perf.ToString());
    }

    /// <summary>The game in a window on the test's display, its standard error watched line by line.</summary>
    private sealed class WatchedGame : IDisposable
    {
        private readonly Process process;
        private readonly List<string> lines = new();
        private readonly List<(string Text, TaskCompletionSource Seen)> waits = new();

        private WatchedGame(Process process) => this.process = process;

        public static WatchedGame Start(string display, string[] args)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // --verbose: the tests wait for the game's diagnostic lines, which only a verbose terminal shows.
            foreach (var a in new[] { "exec", DesktopProcess.Dll, "--verbose" }.Concat(args)) info.ArgumentList.Add(a);
            info.Environment.Remove("WAYLAND_DISPLAY");
            info.Environment["DISPLAY"] = display;
            var game = new WatchedGame(Process.Start(info)!);
            game.process.ErrorDataReceived += (_, e) => game.Heard(e.Data);
            game.process.OutputDataReceived += (_, _) => { };
            game.process.BeginErrorReadLine();
            game.process.BeginOutputReadLine();
            return game;
        }

        public bool HasExited => process.HasExited;

        public TimeSpan CpuTime
        {
            get
            {
                process.Refresh();
                return process.TotalProcessorTime;
            }
        }

        public string Stderr
        {
            get
            {
                lock (lines) return string.Join("\n", lines.TakeLast(40));
            }
        }

        public Task WaitForLineAsync(string text)
        {
            var seen = new TaskCompletionSource();
            lock (lines)
            {
                if (lines.Exists(l => l.Contains(text))) return Task.CompletedTask;
                waits.Add((text, seen));
            }
            return seen.Task.WaitAsync(TimeSpan.FromSeconds(60));
        }

        public async Task<int> WaitForExitAsync(TimeSpan wait)
        {
            await process.WaitForExitAsync().WaitAsync(wait);
            return process.ExitCode;
        }

        private void Heard(string? line)
        {
            if (line == null) return;
            lock (lines)
            {
                lines.Add(line);
                foreach (var (text, seen) in waits)
                    if (line.Contains(text)) seen.TrySetResult();
            }
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }
}
