/*
 * Fills a small tmpfs and checks what the game does when its writes fail. The first test runs the
 * game as a child process and follows its stderr: once the failure is reported it frees the space,
 * waits for recovery, sends SIGTERM and reads back every file. The second saves a report or a
 * screenshot in this process and expects an error with nothing left behind. Both are skipped when
 * no tmpfs can be mounted.
 */
using System.Diagnostics;
using System.Text.Json;
using Ragbrawl.Desktop;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Faults;

namespace Ragbrawl.Tests.Files;

/// <summary>A real full disk (a tmpfs filled to the last block) under the log, the outbox, the saves, the report and a screenshot.</summary>
[Collection(GameCollection.Name)]
public class FullDiskTests
{
    [SkippableFact]
    public async Task DiskFullFromTheStart_GamePlaysOn_SaysOncePerFile_AndWritesEverythingOnceThereIsRoom()
    {
        using var disk = Tmpfs.TryMount(1024, out var skip);
        Skip.If(disk == null, skip);
        string data = disk!.File("data");
        // The folder has to exist before the disk is filled, since there is no room to create it
        // afterwards.
        Directory.CreateDirectory(data);
        disk.Fill();

        // A thousand matches keep the game busy until the signal arrives, while --max-seconds
        // bounds the run. The report goes to the same disk, so it too depends on the freed space.
        var info = new ProcessStartInfo("dotnet", ["exec", DesktopProcess.Dll, "--headless", "--autoplay", "--matches", "1000", "--max-seconds", "20",
            "--seed", "3", "--data-dir", data, "--report", disk.File("report.json")])
        { RedirectStandardError = true, RedirectStandardOutput = true };
        using var game = Process.Start(info)!;
        var lines = new List<string>();
        // These are completed from the output handler; TrySetResult is used there because a
        // message may match more than once and SetResult would throw the second time.
        var full = new TaskCompletionSource();
        var again = new TaskCompletionSource();
        var running = new TaskCompletionSource();
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The handler runs on another thread than the test, hence the lock around the list.
            lock (lines) lines.Add(e.Data);
            if (e.Data.Contains("Cannot write the events outbox")) full.TrySetResult();
            if (e.Data.Contains("is written again")) again.TrySetResult();
            // Printed once the signal handlers are in place.
            if (e.Data.Contains("running headless")) running.TrySetResult();
        };
        // Standard output is redirected, so it has to be drained: a full pipe would block the
        // game.
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            await full.Task.WaitAsync(TimeSpan.FromSeconds(60));
            Assert.False(game.HasExited, string.Join("\n", lines));
            disk.Free();
            // Waiting for "running headless" matters as much as the recovery: a SIGTERM before the
            // handlers are in place would end the process without a clean exit.
            await Task.WhenAll(again.Task, running.Task).WaitAsync(TimeSpan.FromSeconds(60));
            // Process.Kill would send SIGKILL, which leaves the game no chance to flush its files.
            using (var stop = Process.Start("kill", ["-TERM", game.Id.ToString()])!) await stop.WaitForExitAsync();
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }

        string stderr;
        lock (lines) stderr = string.Join("\n", lines);
        // 143 is 128 + 15, the usual exit code for a process ended by SIGTERM.
        Assert.True(game.ExitCode == 143, stderr);
        Assert.DoesNotContain("Exception", stderr);
        // Each file that could not be written is named once, with the system's reason (the store may have had its
        // first save after the room came back).
        foreach (var (file, orNone) in new[] { (GameLog.FileName, false), (Outbox.FileName, false), (KeyValueStore.FileName, true) })
        {
            int said = lines.Count(l => l.Contains(Path.Combine(data, file)) && l.Contains("No space left on device"));
            Assert.True(said == 1 || (orNone && said == 0), $"{file}: {stderr}");
        }
        // Nothing was lost: the lines and events from the full stretch are on disk, whole and in order.
        string log = File.ReadAllText(Path.Combine(data, GameLog.FileName));
        // The pattern keeps the position of the starting line, and the quit line must come after
        // it.
        Assert.True(log.IndexOf("Ragbrawl starting", StringComparison.Ordinal) is >= 0 and var start
            && log.IndexOf("Ragbrawl quit (SIGTERM), exit code 143.", StringComparison.Ordinal) > start, log[..Math.Min(log.Length, 2000)]);
        var outboxLines = File.ReadAllLines(Path.Combine(data, Outbox.FileName));
        // Every line must parse as one event, so a torn or merged line makes the counts differ.
        Assert.Equal(outboxLines.Length, Outbox.Read(Path.Combine(data, Outbox.FileName)).Count);
        Assert.Contains(Outbox.Read(Path.Combine(data, Outbox.FileName)), e => e.Event == "game_start");
        // The default of -1 tells a saved 0 from a missing key.
        Assert.Equal(0, KeyValueStore.Open(data, new GameLog()).GetInt("GameFirstStart", -1));
        var report = JsonDocument.Parse(File.ReadAllText(disk.File("report.json"))).RootElement;
        Assert.Equal("stopped", report.GetProperty("matches").EnumerateArray().Last().GetProperty("outcome").GetString());
        Assert.Empty(Directory.GetFiles(data, "*.tmp*"));
    }

    [SkippableTheory]
    [InlineData("report")]
    [InlineData("screenshot")]
    public void ReportOrScreenshotOnAFullDisk_IsAnError_Exit1_AndLeavesNoFile(string what)
    {
        using var disk = Tmpfs.TryMount(256, out var skip);
        Skip.If(disk == null, skip);
        disk!.Fill();
        string target = disk.File(what == "report" ? "report.json" : "shot.png");
        if (what == "report")
        {
            var stderr = new StringWriter();
            int code = Program.Run(["--headless", "--frames", "5", "--seed", "1", "--report", target], TextWriter.Null, stderr);
            Assert.Equal(1, code);
            var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(target));
            Assert.Contains("No space left on device", line);
        }
        else
        {
            // SavePng is called directly with 64 × 64 pixels of 4 bytes, so no window is needed.
            var e = Assert.ThrowsAny<IOException>(() => WindowHost.SavePng(new byte[64 * 64 * 4], 64, 64, target));
            Assert.Contains("No space left on device", e.Message);
        }
        // Not a 0-byte file, and no temporary one left behind.
        Assert.Equal([disk.File(".filler")], Directory.GetFileSystemEntries(disk.Path));
    }
}
