/*
 * Starts the desktop program as separate processes and judges it from outside, by exit code,
 * captured output and the log file in a temporary data directory. In the lock test a first copy
 * stays alive while a second is refused, then is killed so that a third can start. Both tests skip
 * on Windows.
 */
using System.Diagnostics;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Faults;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Files;

/// <summary>Faults that take a real second process: a second copy of the game, a closed standard error.</summary>
public class ProcessFaultTests
{
    [SkippableFact]
    public async Task SecondCopyOnTheSameDataDirectory_SaysSoInOneLine_Exits4_AndTheFirstPlaysOn()
    {
        Skip.If(OperatingSystem.IsWindows(), "the data directory lock is checked in its POSIX form (flock); Windows takes an exclusive open instead");
        using var dir = new TempDir();
        var info = new ProcessStartInfo("dotnet", ["exec", DesktopProcess.Dll, "--headless", "--autoplay", "--matches", "1000", "--max-seconds", "20",
            "--seed", "3", "--data-dir", dir.Path])
        { RedirectStandardError = true, RedirectStandardOutput = true };
        using var first = Process.Start(info)!;
        var running = new TaskCompletionSource();
        // Data is null once the stream ends, hence the null check; TrySetResult lets the line
        // appear more than once without throwing.
        first.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("running headless") == true) running.TrySetResult(); };
        // Output is read and thrown away: left unread, a full pipe would block the first copy.
        first.OutputDataReceived += (_, _) => { };
        first.BeginErrorReadLine();
        first.BeginOutputReadLine();
        try
        {
            await running.Task.WaitAsync(TimeSpan.FromSeconds(60));
            var log = File.ReadAllText(dir.File(GameLog.FileName));

            var second = await DesktopProcess.RunAsync(["--headless", "--frames", "60", "--data-dir", dir.Path]);

            Assert.Equal(4, second.Code);
            Assert.StartsWith($"Another Ragbrawl is running on the data directory {dir.Path}", Assert.Single(second.ErrorLines));
            Assert.False(first.HasExited);
            // The second copy wrote nothing: the first one's log only grows from where it was.
            Assert.StartsWith(log, File.ReadAllText(dir.File(GameLog.FileName)));
        }
        finally
        {
            // Waiting for the exit matters: the third run needs the lock released, and the
            // directory is deleted after this.
            first.Kill();
            await first.WaitForExitAsync();
        }
        // Killed, the first copy's lock goes with it: the next game starts.
        var third = await DesktopProcess.RunAsync(["--headless", "--frames", "30", "--data-dir", dir.Path]);
        Assert.True(third.Code == 0, third.Stderr);
    }

    [SkippableFact]
    public async Task ClosedStandardError_IsDropped_TheGameRunsAndLogsToItsFile()
    {
        Skip.If(OperatingSystem.IsWindows(), "closing standard error takes a POSIX shell");
        using var dir = new TempDir();
        // The shell closes descriptor 2, then exec replaces it with the game, so the exit code is
        // the game's own.
        var r = await DesktopProcess.RunAsync(["-c", $"exec dotnet exec '{DesktopProcess.Dll}' --headless --autoplay --frames 120 --data-dir '{dir.Path}' 2>&-"],
            prefix: ["sh"], bare: true);
        // With standard error closed, only standard output can explain a failure.
        Assert.True(r.Code == 0, r.Stdout);
        Assert.Contains("Ragbrawl quit (normal exit), exit code 0.", File.ReadAllText(dir.File(GameLog.FileName)));
    }
}
