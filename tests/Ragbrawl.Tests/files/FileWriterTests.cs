using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Files;

/// <summary>The background writer: what the main loop hands it is written in order, whole, and all of it by a clean exit.</summary>
public class FileWriterTests
{
    [Fact]
    public async Task ACleanExit_LosesNothing_EachFileInOrder_EveryLineWhole_EvenFromTwoThreads()
    {
        using var dir = new TempDir();
        var writer = new FileWriter();
        var log = GameLog.Open(dir.Path, stderr: TextWriter.Null, writer: writer);
        var outbox = Outbox.Open(dir.Path, log, writer: writer);
        var store = KeyValueStore.Open(dir.Path, log, writer);
        var settings = GameSettings.Open(dir.Path, log, writer);

        // A second thread logs at the same time, as the signal thread may.
        var other = Task.Run(() =>
        {
            for (int i = 0; i < 5000; i++) log.Warning($"other {i:D5}");
        });
        for (int i = 0; i < 5000; i++)
        {
            log.Info($"main {i:D5}");
            if (i % 10 == 0) outbox.Send(new OutboxEvent("publisher", "level_start") { Level = (i / 10).ToString() });
            if (i % 25 == 0) store.SetInt("Level", i);
            if (i % 50 == 0) settings.MasterVolume = i % 100 == 0 ? 0.2f : 0.4f;
        }
        await other;
        log.Dispose();
        writer.Dispose();

        var lines = File.ReadAllLines(dir.File(GameLog.FileName));
        foreach (var who in new[] { "main", "other" })
        {
            var mine = lines.Where(l => l.Contains($" {who} ")).Select(l => int.Parse(l[^5..])).ToList();
            Assert.Equal(Enumerable.Range(0, 5000), mine);
        }
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO |WARN ) (main|other) \d{5}$", l));
        Assert.Equal(Enumerable.Range(0, 500).Select(i => i.ToString()), Outbox.Read(dir.File(Outbox.FileName)).Select(e => e.Level));
        Assert.Equal(4975, KeyValueStore.Open(dir.Path, new GameLog()).GetInt("Level"));
        Assert.Equal(0.4f, GameSettings.Open(dir.Path, new GameLog()).MasterVolume, 3);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp*"));
    }

    [Fact]
    public async Task AWriterHeldUpOnTheDisk_NeverHoldsUpTheGame_AndCatchesUpAfter()
    {
        using var dir = new TempDir();
        var writer = new FileWriter();
        var log = GameLog.Open(dir.Path, stderr: TextWriter.Null, writer: writer);
        var outbox = Outbox.Open(dir.Path, log, writer: writer);
        var store = KeyValueStore.Open(dir.Path, log, writer);
        // The writer's thread stuck in a write, as it would be in an fsync on a slow disk: it waits here until let go.
        using var disk = new ManualResetEventSlim();
        var stuck = new TaskCompletionSource();
        writer.WriteAtomically(dir.File("slow"), [1], _ =>
        {
            stuck.TrySetResult();
            disk.Wait();
        });
        await stuck.Task.WaitAsync(TimeSpan.FromSeconds(30));

        // The game goes on while the disk holds the writer: a call that waited for the disk would never come back.
        var game = Task.Run(() =>
        {
            for (int i = 0; i < 2000; i++)
            {
                log.Info($"frame {i}");
                if (i % 100 == 0) outbox.Send(new OutboxEvent("publisher", "level_start"));
                store.SetInt("Level", i);
            }
        });
        await game.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(0, KeyValueStore.Open(dir.Path, new GameLog()).GetInt("Level"));

        disk.Set();
        log.Dispose();
        writer.Dispose();
        Assert.Equal(1999, KeyValueStore.Open(dir.Path, new GameLog()).GetInt("Level"));
        Assert.Equal(2000, File.ReadAllLines(dir.File(GameLog.FileName)).Count(l => l.Contains(" frame ")));
        Assert.Equal(20, Outbox.Read(dir.File(Outbox.FileName)).Count);
    }

    [Fact]
    public async Task TheLogsChatter_ReachesTheFileWithoutAFlush_InOrderWithTheWarningsThatWakeTheWriter()
    {
        using var dir = new TempDir();
        using var writer = new FileWriter();
        using var log = GameLog.Open(dir.Path, stderr: TextWriter.Null, writer: writer);
        string path = dir.File(GameLog.FileName);
        // Whole lines only: the writer may be half way through a batch when the file is read.
        string[] Written() => File.Exists(path) ? File.ReadAllText(path).Split('\n')[..^1] : [];
        async Task WaitFor(int lines)
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (Written().Length < lines && DateTime.UtcNow < deadline) await Task.Delay(10);
        }

        // Lines that do not wake the writer, and nothing after them: its own round takes them.
        log.Diagnostic("itemTetik0");
        log.Info("chatter");
        await WaitFor(2);
        log.Diagnostic("itemTetik1");
        log.Warning("careful");
        log.Debug("not written when quiet");
        log.Error("Winned!");
        await WaitFor(5);

        Assert.Equal(["itemTetik0", "chatter", "itemTetik1", "careful", "Winned!"], Written().Select(l => l[30..]));
    }
}
