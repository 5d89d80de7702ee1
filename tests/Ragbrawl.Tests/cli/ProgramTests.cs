using System.Diagnostics;
using Ragbrawl.Desktop;
using Ragbrawl.Desktop.Hosting;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Cli;

// The program builds the game scene, whose singletons the game tests share.
[Collection(GameCollection.Name)]
public class ProgramTests
{
    /// <summary>Stands in for the window: a few frames, then the player closes it.</summary>
    private sealed class ClosingHost(int frames) : IGameHost
    {
        public Engine? Engine;
        public int Quits;

        public int Run(Engine engine, QuitRequest quit)
        {
            Engine = engine;
            engine.Quitting += () => Quits++;
            for (int i = 0; i < frames; i++) engine.Frame(1f / 60f);
            return 0;
        }
    }

    [Fact]
    public void NormalExit_RunsTheQuitNotificationOnce_AndLogsToTheDataDir()
    {
        using var dir = new TempDir();
        var host = new ClosingHost(3);
        var stderr = new StringWriter();

        int code = Program.Run(["--data-dir", dir.Path, "--seed", "5"], TextWriter.Null, stderr, _ => host);

        Assert.Equal(0, code);
        Assert.Equal(1, host.Quits);
        Assert.Equal(3, host.Engine!.Time.FrameCount);
        string log = File.ReadAllText(Path.Combine(dir.Path, GameLog.FileName));
        Assert.Contains("seed 5", log);
        Assert.Contains("Ragbrawl quit (normal exit), exit code 0.", log);
        // The terminal stays quiet: information lines are in the file only.
        Assert.DoesNotContain("seed 5", stderr.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARun_KeepsTheGamesDiagnosticLinesInTheLogAtTheErrorLevel_AndOffTheTerminalUnlessVerbose(bool verbose)
    {
        using var dir = new TempDir();
        var stderr = new StringWriter();
        string[] args = ["--headless", "--autoplay", "--frames", "400", "--seed", "3", "--data-dir", dir.Path];
        Assert.Equal(0, Program.Run(verbose ? [.. args, "--verbose"] : args, TextWriter.Null, stderr));

        string log = File.ReadAllText(Path.Combine(dir.Path, GameLog.FileName));
        foreach (var line in new[] { "ERROR GAME FIRST START", "ERROR LEVEL START _BU LEVELI 1KERE OYNADI" })
        {
            Assert.Contains(line + "\n", log);
            Assert.Equal(verbose, stderr.ToString().Contains(line, StringComparison.Ordinal));
        }
        if (!verbose) Assert.DoesNotContain(" ERROR ", stderr.ToString());
    }

    [SkippableTheory]
    [InlineData("SIGTERM", 143)]
    [InlineData("SIGINT", 130)]
    public async Task Signal_StopsTheLoop_RunsTheQuitNotification_AndExitsWithTheSignalsCode(string signal, int exitCode)
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no POSIX signals to send");
        using var dir = new TempDir();
        string dll = Path.Combine(AppContext.BaseDirectory, "Ragbrawl.Desktop.dll");
        // A test run started in the background of a script (as CI and unattended runs often are) has SIGINT ignored,
        // its children inherit that, and .NET leaves an ignored SIGINT ignored, as a background job should: the
        // Ctrl-C would never arrive. The game is started with SIGINT at its default, as a terminal starts it.
        string[] defaultSigint = OperatingSystem.IsLinux() ? ["--default-signal=INT"] : [];
        var start = new ProcessStartInfo("env", [.. defaultSigint, "dotnet", "exec", dll, "--headless", "--data-dir", dir.Path])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        var ready = new TaskCompletionSource();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.Contains("running headless")) ready.TrySetResult();
        };
        process.BeginErrorReadLine();
        try
        {
            // Bounds for a hung run only: a start takes a second, a quit less.
            await ready.Task.WaitAsync(TimeSpan.FromSeconds(120));
            using (var kill = Process.Start("kill", ["-" + signal[3..], process.Id.ToString()])!) await kill.WaitForExitAsync();
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        }
        finally
        {
            // A run that failed leaves no game behind.
            if (!process.HasExited) process.Kill();
        }

        Assert.Equal(exitCode, process.ExitCode);
        Assert.Contains($"Ragbrawl quit ({signal}), exit code {exitCode}.", File.ReadAllText(Path.Combine(dir.Path, GameLog.FileName)));
    }
}
