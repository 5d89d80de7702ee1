/*
 * Takes the display away from a running game in two ways and expects the same orderly end from
 * both. The test starts its own Xvfb, starts the game on it, and waits for the error line that
 * marks the start of a match. It then kills either the server or the game's connection, waits for
 * the game to exit, and reads the log, the store and the report. Both processes are stopped in the
 * finally block, whatever failed.
 */
using System.Diagnostics;
using System.Text.Json;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Faults;

/// <summary>The X server dying, or the game's connection killed, under a watched run: report, quit step, one line, exit 3.</summary>
public class DisplayLossTests
{
    [SkippableTheory]
    [InlineData("server killed")]
    [InlineData("client killed")]
    public async Task DisplayGoneUnderTheGame_WritesTheReport_RunsTheQuitStep_SaysSoInOneLine_Exits3(string how)
    {
        Skip.If(!OperatingSystem.IsLinux(), "an X server is Linux's here");
        using var server = StartXvfb(out string? display);
        Skip.If(server == null, "no Xvfb to start (Debian package xvfb)");
        using var dir = new TempDir();
        string report = dir.File("report.json");
        // Started directly, because DesktopProcess.RunAsync removes DISPLAY and returns only after
        // the exit, while this test must act during play.
        var info = new ProcessStartInfo("dotnet", ["exec", DesktopProcess.Dll, "--verbose", "--autoplay", "--matches", "3", "--seed", "5",
            "--data-dir", dir.Path, "--report", report])
        { RedirectStandardError = true, RedirectStandardOutput = true };
        info.Environment["DISPLAY"] = display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(info)!;
        var lines = new List<string>();
        var live = new TaskCompletionSource();
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            // TrySetResult, because the line can come again with a later match and a second
            // SetResult would throw.
            if (e.Data.Contains("KERE OYNADI")) live.TrySetResult();
        };
        // Standard output is read and dropped: left unread, a full pipe would block the game.
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            await live.Task.WaitAsync(TimeSpan.FromSeconds(60));
            await Task.Delay(TimeSpan.FromSeconds(1));
            if (how == "server killed")
            {
                server!.Kill();
            }
            else
            {
                using var window = await X11Window.FindAsync(display!, "Ragbrawl", TimeSpan.FromSeconds(10));
                Assert.NotNull(window);
                // Only the game's connection is cut here; the server itself keeps running.
                window!.KillClient();
            }
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            // Disposing a Process leaves it running: an Xvfb left behind outlives the test run.
            if (!server!.HasExited) server.Kill();
            server.WaitForExit(5000);
        }

        string stderr;
        // The error handler adds lines from another thread, hence the lock.
        lock (lines) stderr = string.Join("\n", lines);
        Assert.True(game.ExitCode == 3, stderr);
        Assert.Single(lines, l => l.Contains("The display went away"));
        Assert.Contains("Ragbrawl quit (display lost), exit code 3.", File.ReadAllText(dir.File(GameLog.FileName)));
        // The fallback of -1 tells a missing key from the 0 that the quit step stores.
        Assert.Equal(0, KeyValueStore.Open(dir.Path, new GameLog()).GetInt("GameFirstStart", -1));
        var match = Assert.Single(JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("matches").EnumerateArray());
        // Three matches were asked for, but only the one cut short is reported.
        Assert.Equal("stopped", match.GetProperty("outcome").GetString());
    }

    /// <summary>An Xvfb of this test's own, which it may kill.</summary>
    private static Process? StartXvfb(out string? display)
    {
        display = null;
        string? xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb == null) return null;
        // With -displayfd 1 the server picks a free display number itself and writes it to
        // standard output once it is ready, so no number has to be guessed.
        var info = new ProcessStartInfo(xvfb, ["-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line = p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        // An empty read means the server ended or gave no number; the null makes the caller skip
        // the test.
        if (string.IsNullOrWhiteSpace(line))
        {
            p.Kill();
            return null;
        }
        // A printed 99 becomes the display name ":99".
        display = ":" + line.Trim();
        return p;
    }
}
