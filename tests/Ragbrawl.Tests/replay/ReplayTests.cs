using Ragbrawl.Platform;
using Ragbrawl.Replays;
using Ragbrawl.Session;

namespace Ragbrawl.Tests.Replays;

[Collection(GameCollection.Name)]
public class ReplayTests
{
    /// <summary>A seeded headless run as the program makes it, its matches recorded in memory.</summary>
    private static (SessionReport Report, List<Replay> Replays) RecordRun(SessionSettings settings)
    {
        var log = new GameLog();
        var store = new KeyValueStore(null, log);
        settings.PrepareStore(store);
        var recorder = new ReplayRecorder(null, null, log);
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
        Console.Error.WriteLine(third.Entry + " frames " + third.FrameCount + " bytes " + ReplayFile.Encode(third).Length);
    }
}
