/*
 * Kills a process that keeps writing the key-value store, over and over, and checks after each
 * kill that the store still opens with whole, recent values. Each round starts FaultChild on the
 * same folder, collects the counts it prints once they are on disk, kills it after a short random
 * delay, and opens the store here. Since the folder is kept, each child counts on from where the
 * last one was stopped, and lastSeen carries the level from round to round.
 */
using System.Diagnostics;
using System.Globalization;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Faults;

public class StoreKillTests
{
    private const int Kills = 200;

    [SkippableFact]
    public async Task StoreKilledMidWrite200TimesInARow_AlwaysReadsBackTheOldOrTheNewValues()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no SIGKILL to stop the writer mid-write");
        using var dir = new TempDir();
        string testDll = typeof(FaultChild).Assembly.Location;
        var random = new Random(9);
        int lastSeen = 0, killedMidRun = 0;

        for (int round = 0; round < Kills; round++)
        {
            var start = new ProcessStartInfo("dotnet", ["exec", testDll, FaultChild.StoreWriter, dir.Path])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                // A killed runtime leaves its debugger pipes and diagnostics socket in the temp folder: 200 of each.
                Environment = { ["DOTNET_EnableDiagnostics"] = "0" },
            };
            using var child = Process.Start(start)!;
            var acks = new List<int>();
            var firstAck = new TaskCompletionSource();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (acks) acks.Add(int.Parse(e.Data, CultureInfo.InvariantCulture));
                firstAck.TrySetResult();
            };
            child.ErrorDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            // The first count is printed only after a flush, so the fixed keys are on disk by now
            // and acks is not empty below.
            await firstAck.Task.WaitAsync(TimeSpan.FromSeconds(30));
            // Spread the kills over a few writes, so some land inside a write, some between a write and its rename.
            await Task.Delay(random.Next(0, 6));
            child.Kill();
            // This also waits for the redirected output to end, so the last count printed before
            // the kill is in acks.
            await child.WaitForExitAsync();
            int acked;
            lock (acks) acked = acks[^1];
            // .NET reports a process ended by signal 9 as exit code 137.
            if (child.ExitCode == 128 + 9) killedMidRun++;

            var lines = new List<string>();
            var log = new GameLog();
            // The store reports trouble through the log, so a single line while opening fails the
            // round.
            log.AddSink((_, m) => lines.Add(m));
            var store = KeyValueStore.Open(dir.Path, log);
            int level = store.GetInt("Level"), check = store.GetInt("Check");

            Assert.True(lines.Count == 0, $"round {round}: {string.Join(" | ", lines)}");
            // The last acknowledged pair, or the write in flight: Level may be one ahead of Check, never behind.
            Assert.True(level == acked || level == acked + 1, $"round {round}: Level {level} after acknowledged {acked}");
            // With 41 acknowledged, a kill between the two writes leaves Level 42 and Check 41;
            // after both it leaves 42 and 42.
            Assert.True(check == level || check == level - 1, $"round {round}: Check {check} beside Level {level}");
            Assert.True(level >= lastSeen, $"round {round}: Level went back from {lastSeen} to {level}");
            // The fallback of -1 makes a lost key fail, as the stored values start at 1000.
            for (int i = 0; i < FaultChild.FixedKeys.Length; i++) Assert.Equal(1000 + i, store.GetInt(FaultChild.FixedKeys[i], -1));
            lastSeen = level;
        }

        Assert.Empty(Directory.GetFiles(dir.Path, KeyValueStore.FileName + ".damaged-*"));
        // A child that crashed or ended by itself would have another exit code, and its round
        // would have tested no kill.
        Assert.Equal(Kills, killedMidRun);
    }
}
