/*
 * Checks that a solo match can be replayed without the ones before it, and that a player's saved
 * copy is kept apart from the rolling recordings. RecordRun plays a seeded session and collects
 * the replays from the recorder's Written event; a test that needs files passes in its own
 * recorder with a folder. The last test adds a FileWriter and a ReplaySaver and uses the writer's
 * Fault to act out a full disk, with Flush as the point where pending writes have been tried.
 */
using Ragbrawl.Platform;
using Ragbrawl.Replays;
using Ragbrawl.Session;

namespace Ragbrawl.Tests.Replays;

[Collection(GameCollection.Name)]
public class ReplayTests
{
    /// <summary>A seeded headless run as the program makes it, its matches recorded in memory.</summary>
    private static (SessionReport Report, List<Replay> Replays) RecordRun(SessionSettings settings, ReplayRecorder? into = null)
    {
        var log = new GameLog();
        var store = new KeyValueStore(null, log);
        // The store is prepared before the engine receives it, so the first scene already reads
        // the settings' values.
        settings.PrepareStore(store);
        var recorder = into ?? new ReplayRecorder(null, null, log);
        var replays = new List<Replay>();
        recorder.Written += replays.Add;
        var party = new PartyGame { Players = 1 };
        // The same seed goes to the builder and to the engine's services; a run repeats only if
        // both match.
        var engine = new Engine(MatchStart.Builder(settings.Seed, party, recorder), new EngineServices { Seed = settings.Seed, Store = store, Log = log });
        var report = new SessionRunner(engine, settings with { Recorder = recorder }).RunHeadless();
        return (report, replays);
    }

    [Fact]
    public void TheThirdMatchOfARun_PlayedBackAlone_GivesTheSameEntry()
    {
        var (report, replays) = RecordRun(new SessionSettings { Autoplay = true, Matches = 3, Seed = 5 });
        Assert.Equal(3, replays.Count);
        // Matches one and two are not played again, so whatever they left behind for the third
        // must be in its replay.
        var third = ReplayFile.Decode(ReplayFile.Encode(replays[2]));
        Assert.Equal(SessionReport.MatchJson(report.Matches[2]), third.Entry);
        var playback = new ReplayPlayback(third, new GameLog());
        var played = playback.PlayToEnd();
        Assert.Equal(third.Entry, SessionReport.MatchJson(Assert.Single(played.Matches)));
    }

    [Fact]
    public void SaveReplay_CopiesTheLastMatchIntoSaved_WhereTheRollingTwentyNeverReach()
    {
        using var dir = new Ragbrawl.Tests.Services.TempDir();
        var recorder = new ReplayRecorder(dir.Path, null, new GameLog());
        // With no match recorded yet there is nothing to copy, and the answer is null.
        Assert.Null(recorder.SaveLast());
        RecordRun(new SessionSettings { Matches = 2, MaxSeconds = 0.5f, Seed = 3 }, recorder);
        string last = Assert.IsType<string>(recorder.LastPath);
        string saved = Assert.IsType<string>(recorder.SaveLast());
        Assert.Equal(Path.Combine(dir.Path, ReplayRecorder.SavedFolderName, Path.GetFileName(last)), saved);
        Assert.Equal(File.ReadAllBytes(last), File.ReadAllBytes(saved));
        // GetFiles looks at the top folder only, so the copy in the saved folder is not counted.
        Assert.Equal(2, Directory.GetFiles(dir.Path, "*" + ReplayFile.Extension).Length);
        // One more file than is kept, with names that sort after any real date, pushes both
        // recorded matches out.
        for (int i = 0; i < ReplayRecorder.Kept + 1; i++) File.WriteAllBytes(Path.Combine(dir.Path, $"9999-{i:D2}.rbr"), [1]);
        ReplayRecorder.Prune(dir.Path, new GameLog());
        Assert.True(File.Exists(saved));
        Assert.False(File.Exists(last));
    }

    [Fact]
    public void SaveReplay_SaysSavedOnlyOnceTheCopyIsOnTheDisk_AndSaysSoWhenTheDiskRefusesIt()
    {
        using var dir = new Ragbrawl.Tests.Services.TempDir();
        using var writer = new FileWriter();
        var log = new GameLog();
        var warnings = new List<string>();
        // Locked because a line may be logged from another thread than the test's.
        log.AddSink((level, line) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(line); });
        var recorder = new ReplayRecorder(dir.Path, writer, log);
        var saver = new ReplaySaver(recorder);
        RecordRun(new SessionSettings { Matches = 1, MaxSeconds = 0.5f, Seed = 3 }, recorder);
        // The match must reach the disk before the fault is set, or its own file would fail along
        // with the copy.
        Assert.True(writer.Flush());
        string saved = Path.Combine(dir.Path, ReplayRecorder.SavedFolderName, Path.GetFileName(recorder.LastPath!));
        // The message shows this relative path, while saved is the full one used to look on the
        // disk.
        string where = Path.Combine(ReplayRecorder.FolderName, ReplayRecorder.SavedFolderName, Path.GetFileName(saved));

        // A full disk: the copy is handed over, and whatever the writer has done by then, nothing says it is saved.
        writer.Fault = WriteFault.NoSpace;
        saver.Save(matchEnded: true);
        // Both are accepted, as the writer may or may not have tried already when the message is
        // read.
        Assert.Contains(saver.Message, new[] { ReplaySaver.SavingPrefix + where, ReplaySaver.Failed });
        Assert.False(writer.Flush());
        // No new Save came in between: the message follows the state of the write by itself.
        Assert.Equal(ReplaySaver.Failed, saver.Message);
        Assert.False(File.Exists(saved));
        // Asked again while the writer keeps trying: still not saved, and the failure is logged once.
        saver.Save(matchEnded: true);
        Assert.Equal(ReplaySaver.SavingPrefix + where, saver.Message);
        Assert.False(writer.Flush());
        // Two requests and repeated tries still give a single warning.
        Assert.Single(warnings, w => w.Contains("Cannot save the replay"));

        // The disk takes it on the writer's next try: now it is saved, byte for byte, and a further ask says so.
        writer.Fault = WriteFault.None;
        // Save is not called again: the refused copy was still pending, and this flush writes it.
        Assert.True(writer.Flush());
        Assert.Equal(ReplaySaver.SavedPrefix + where, saver.Message);
        Assert.Equal(File.ReadAllBytes(recorder.LastPath!), File.ReadAllBytes(saved));
        saver.Save(matchEnded: true);
        Assert.Equal(ReplaySaver.AlreadyPrefix + where, saver.Message);
    }
}
