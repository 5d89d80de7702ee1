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
        settings.PrepareStore(store);
        var recorder = into ?? new ReplayRecorder(null, null, log);
        var replays = new List<Replay>();
        recorder.Written += replays.Add;
        var party = new PartyGame { Players = 1 };
        var engine = new Engine(MatchStart.Builder(settings.Seed, party, recorder), new EngineServices { Seed = settings.Seed, Store = store, Log = log });
        var report = new SessionRunner(engine, settings with { Recorder = recorder }).RunHeadless();
        return (report, replays);
    }

    [Fact]
    public void TheThirdMatchOfARun_PlayedBackAlone_GivesTheSameEntry()
    {
        var (report, replays) = RecordRun(new SessionSettings { Autoplay = true, Matches = 3, Seed = 5 });
        Assert.Equal(3, replays.Count);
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
        Assert.Null(recorder.SaveLast());
        RecordRun(new SessionSettings { Matches = 2, MaxSeconds = 0.5f, Seed = 3 }, recorder);
        string last = Assert.IsType<string>(recorder.LastPath);
        string saved = Assert.IsType<string>(recorder.SaveLast());
        Assert.Equal(Path.Combine(dir.Path, ReplayRecorder.SavedFolderName, Path.GetFileName(last)), saved);
        Assert.Equal(File.ReadAllBytes(last), File.ReadAllBytes(saved));
        Assert.Equal(2, Directory.GetFiles(dir.Path, "*" + ReplayFile.Extension).Length);
        for (int i = 0; i < ReplayRecorder.Kept + 1; i++) File.WriteAllBytes(Path.Combine(dir.Path, $"9999-{i:D2}.rbr"), [1]);
        ReplayRecorder.Prune(dir.Path, new GameLog());
        Assert.True(File.Exists(saved));
        Assert.False(File.Exists(last));
    }
}
