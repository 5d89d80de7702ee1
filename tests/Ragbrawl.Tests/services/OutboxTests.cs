/*
 * Checks the outbox, a file with one JSON object per line to which the services' events are
 * appended. The tests send events, then read the file back with Outbox.Read or compare its raw
 * text. They cover torn lines, rotation, a path that cannot be written and an outbox without a
 * file. Send stamps each event from the clock, writes it before returning when it can, and raises
 * Sent.
 */
using System.Text.Json;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Services;

public class OutboxTests
{
    /// <summary>
    /// A fixed clock value lets a test compare a whole line, time included.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Send_AppendsOneJsonLine_ReadableWhileOpen_AndAcrossInstances()
    {
        using var dir = new TempDir();
        var log = new GameLog();
        using (var first = Outbox.Open(dir.Path, log))
        {
            first.Send(new OutboxEvent("publisher", "level_start") { Level = "0", Attempt = 1 });
            // Flushed per event: a reader (or a crash) right now sees the line.
            Assert.Single(Outbox.Read(dir.File(Outbox.FileName)));
        }
        // The second instance appends to the same file. Its "event" detail clashes with a built-in
        // field and is dropped, since it would give the object two properties of one name. Level
        // and attempt are unset here and are left out of the line.
        using (var second = new Outbox(dir.File(Outbox.FileName), log, clock: () => Noon))
            second.Send(new OutboxEvent("attribution", "start") { Details = new Dictionary<string, string> { ["token"] = "****WXYZ", ["event"] = "ignored" } });

        var lines = File.ReadAllLines(dir.File(Outbox.FileName));
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[0]);
        Assert.Equal(new[] { "time", "service", "event", "level", "attempt" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("""{"time":"2026-05-01T12:00:00.000Z","service":"attribution","event":"start","token":"****WXYZ"}""", lines[1]);
        var read = Outbox.Read(dir.File(Outbox.FileName));
        Assert.Equal(("0", (int?)1), (read[0].Level, read[0].Attempt));
        Assert.Equal(Noon, read[1].Time);
        Assert.Equal("****WXYZ", read[1].Details!["token"]);
    }

    [Fact]
    public void TornLastLine_FromACrash_IsSkippedOnRead_AndEndedBeforeTheNextEvent()
    {
        using var dir = new TempDir();
        string file = dir.File(Outbox.FileName);
        // The second line breaks off inside its time and has no newline. A new outbox must end
        // that line first; otherwise its event would be joined to the torn text and become
        // unreadable too.
        File.WriteAllText(file, "{\"time\":\"2026-05-01T12:00:00.000Z\",\"service\":\"publisher\",\"event\":\"game_start\"}\n{\"time\":\"2026-05-01T12:0");
        Assert.Single(Outbox.Read(file));
        using (var outbox = new Outbox(file, new GameLog()))
            outbox.Send(new OutboxEvent("publisher", "level_start") { Level = "0", Attempt = 1 });
        Assert.Equal(new[] { "game_start", "level_start" }, Outbox.Read(file).Select(e => e.Event));
    }

    [Fact]
    public void File_RotatesPastTheLimit_KeepingOneOldFile()
    {
        using var dir = new TempDir();
        string file = dir.File(Outbox.FileName);
        using var outbox = new Outbox(file, new GameLog(), rotateBytes: 300);
        // A line takes about 104 bytes, so two fit in 300 and a third would pass the limit. Twelve
        // events thus rotate the file several times, and the two files together hold only the last
        // few.
        for (int i = 0; i < 12; i++) outbox.Send(new OutboxEvent("publisher", "level_start") { Level = i.ToString(), Attempt = 1 });

        Assert.True(new FileInfo(file).Length <= 300);
        Assert.True(new FileInfo(file + ".1").Length <= 300);
        Assert.False(File.Exists(file + ".2"));
        // The old file is read first to get sending order. With four events kept, the expected
        // levels are 8 to 11.
        var kept = Outbox.Read(file + ".1").Concat(Outbox.Read(file)).Select(e => int.Parse(e.Level!)).ToList();
        // The newest events are all there, in order, ending with the last one sent.
        Assert.Equal(Enumerable.Range(12 - kept.Count, kept.Count), kept);
        // Count covers each event sent, including those that rotation has dropped.
        Assert.Equal(12, outbox.Count);
    }

    [Fact]
    public void UnwritablePath_LogsOnce_KeepsCounting_AndWritesEveryEventWhenItCanAgain()
    {
        using var dir = new TempDir();
        string file = dir.File(Outbox.FileName);
        Directory.CreateDirectory(file); // a folder where the file should be
        var errors = new List<string>();
        var log = new GameLog();
        log.AddSink((level, m) => { if (level >= LogLevel.Warning) errors.Add(m); });
        using var outbox = new Outbox(file, log);
        outbox.Send(new OutboxEvent("publisher", "game_start"));
        outbox.Send(new OutboxEvent("publisher", "level_start"));
        Assert.Single(errors);
        Assert.Equal(2, outbox.Count);

        Directory.Delete(file);
        // The first send that succeeds also writes the two events held back, ahead of its own, so
        // their order is kept.
        outbox.Send(new OutboxEvent("publisher", "level_fail"));
        Assert.Equal(new[] { "game_start", "level_start", "level_fail" }, Outbox.Read(file).Select(e => e.Event));
        Assert.Equal(2, errors.Count); // the second line says it writes again
    }

    [Fact]
    public void InMemoryOutbox_WritesNothing_ButReportsEachEvent()
    {
        var seen = new List<OutboxEvent>();
        using var outbox = new Outbox(null, new GameLog(), clock: () => Noon);
        outbox.Sent += seen.Add;
        outbox.Send(new OutboxEvent("social", "activate_app"));
        // Sent delivers the event with its time already filled in from the clock, even though
        // there is no file.
        Assert.Equal(Noon, seen.Single().Time);
        Assert.Null(outbox.FilePath);
    }
}
