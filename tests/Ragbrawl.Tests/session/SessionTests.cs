/*
 * Plays whole matches without a window and checks the SessionReport that comes back. Run wires up
 * a fresh store, log and engine for each session, so two runs with the same settings can be
 * compared as text once WithoutPerf has cut off the measured timings. The tests cover when a match
 * goes live, how it ends, determinism, the report's field names and the camera's on-screen share.
 * The last test looks only at what the settings write into the store.
 */
using Ragbrawl.Content;
using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Tests.Session;

[Collection(GameCollection.Name)]
public class SessionTests
{
    private static SessionReport Run(SessionSettings settings)
    {
        // PrepareStore runs before the engine receives the store, so the starting level and
        // first-run values are already there when the game reads them. A new store for each call
        // keeps one run's progress out of the next.
        var store = new KeyValueStore(null, new GameLog());
        settings.PrepareStore(store);
        var engine = new Engine(GameScene.Build, new EngineServices { Seed = settings.Seed, Store = store });
        return new SessionRunner(engine, settings).RunHeadless();
    }

    /// <summary>
    /// Keeps the JSON up to the first "perf" key and drops everything from there on. Fields written
    /// after perf would therefore escape the comparison, and a report without that key makes the
    /// slice throw.
    /// </summary>
    private static string WithoutPerf(SessionReport r)
    {
        string json = r.ToJson();
        return json[..json.IndexOf("\"perf\"", StringComparison.Ordinal)];
    }

    [Fact]
    public void Autoplay_TapsToPlay_AndTheMatchGoesLive3Point4SecondsLater()
    {
        var report = Run(new SessionSettings { Autoplay = true, MaxSeconds = 6f, Seed = 4 });
        var match = Assert.Single(report.Matches);
        Assert.Equal("timeout", match.Outcome);
        Assert.Equal(6.0, match.GameSeconds, 2);
        // The match may go live up to one frame late at 60 frames a second, so 3.4 to about 3.417
        // seconds passes. The 1e-6 below only absorbs rounding.
        Assert.InRange(match.TapToLiveSeconds, 3.4 - 1e-6, 3.4 + 1 / 60.0);
        Assert.Equal(1, match.Events);
        Assert.True(report.Perf.Frames > 0 && report.Perf.PhysicsSteps > 0);
    }

    [Fact]
    public void WithoutAutoplay_NobodyTaps_AndMatchesEndOnTheirLimit()
    {
        var report = Run(new SessionSettings { Matches = 2, MaxSeconds = 1f, Seed = 4, Level = 2 });
        Assert.Equal(2, report.Matches.Count);
        Assert.All(report.Matches, m =>
        {
            Assert.Equal("timeout", m.Outcome);
            // Zero stands for a match that was never tapped, so it must not be read as an instant
            // start.
            Assert.Equal(0, m.TapToLiveSeconds);
            Assert.Equal(2, m.Level);
        });
        // The launch and the reload between the two each had their frames watched for a stall.
        var perf = report.Perf;
        Assert.True(perf.LaunchStallMs > 0 && perf.LoadStallMs > 0, $"launch {perf.LaunchStallMs} ms, reload {perf.LoadStallMs} ms");
    }

    [Fact]
    public void TheSameSeedAndSettings_GiveTheSameReport_ButForPerf()
    {
        var settings = new SessionSettings { Autoplay = true, Matches = 2, MaxSeconds = 8f, Seed = 9, Level = 1 };
        // Both runs share one settings object, so this also fails if a run alters its settings in
        // a way that changes play.
        Assert.Equal(WithoutPerf(Run(settings)), WithoutPerf(Run(settings)));
    }

    [Fact]
    public void TheCodeWarmup_CompilesBesideAMatch_AndTheMatchPlaysTheSame()
    {
        var settings = new SessionSettings { Autoplay = true, Matches = 1, MaxSeconds = 8f, Seed = 9, Level = 1 };
        // The reference run finishes before the warm-up thread starts, so only the second run has
        // compilation going on beside it.
        string alone = WithoutPerf(Run(settings));
        int prepared = 0;
        var warmup = new Thread(() => prepared = CodeWarmup.Run());
        warmup.Start();
        string beside = WithoutPerf(Run(settings));
        // The thread writes prepared, so it may be read only after Join, which waits for the
        // thread and makes its write visible here.
        warmup.Join();
        Assert.Equal(alone, beside);
        // The physics engine's and the game's methods, thousands of them: a warm-up that finds none has stopped working.
        Assert.True(prepared > 1000, $"{prepared} methods prepared");
    }

    [Fact]
    public void Report_HasTheFieldsOfTheRunReport()
    {
        // Half a second without a tap is enough: the fields have to be present even when nothing
        // happened in the match.
        var report = Run(new SessionSettings { MaxSeconds = 0.5f, Seed = 3 });
        var doc = System.Text.Json.JsonDocument.Parse(report.ToJson()).RootElement;
        Assert.Equal(3, doc.GetProperty("seed").GetInt32());
        var m = doc.GetProperty("matches")[0];
        foreach (var name in new[] { "level", "outcome", "gameSeconds", "tapToLiveSeconds", "kills", "pickups", "attacks", "shots", "swings", "swingHits", "aiSwings", "aiSwingHits", "limbsLost", "events", "longestIdleSeconds", "onScreenShare", "falls" })
            Assert.True(m.TryGetProperty(name, out _), name);
        // Comparing the sequences pins the order and rejects extra names, while the TryGetProperty
        // checks around it only ask that a field exists.
        Assert.Equal(new[] { "bat", "chair", "shotgun", "shotball", "finisher", "fall" }, m.GetProperty("kills").EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "bat", "chair", "shotgun", "shotball" }, m.GetProperty("pickups").EnumerateObject().Select(p => p.Name));
        foreach (var name in new[] { "swingHitShare", "aiSwingHitShare" })
            Assert.True(doc.GetProperty("summary").TryGetProperty(name, out _), name);
        foreach (var name in new[] { "frames", "physicsSteps", "frameMsMedian", "frameMsP99", "frameMsWorst", "framesOver33Ms", "engineFrameMsWorst", "launchStallMs", "loadStallMs", "stepMsMedian", "wallSeconds", "realtimeFactor", "allocBytesPerFrame", "reloadAllocBytes", "liveCollections", "machineLoad", "cores" })
            Assert.True(doc.GetProperty("perf").TryGetProperty(name, out _), name);
    }

    [Fact]
    public void OnScreenShare_CountsFromTheHumansFirstStep_AndTheDefaultCameraKeepsEveryHeadInView()
    {
        // Seed 2 on the third level: the old fixed offset kept every head in view in 41% of these frames.
        var settings = new SessionSettings { Autoplay = true, MaxSeconds = 75f, Seed = 2, Level = 2 };
        var match = Assert.Single(Run(settings).Matches);
        // The share is meaningful only if the match was really played out, so a run that hits the
        // 75-second limit fails before the share is checked.
        Assert.NotEqual("timeout", match.Outcome);
        Assert.InRange(match.OnScreenShare, 0.95, 1.0);

        // Before the autopilot's first step nothing counts: a match cut short there has no share.
        var early = Assert.Single(Run(new SessionSettings { Autoplay = true, MaxSeconds = 30f, Seed = 2, Level = 2 }).Matches);
        Assert.Equal(0, early.OnScreenShare);
    }

    [Fact]
    public void LevelFlag_WinsOverTheFirstRunReset()
    {
        var store = new KeyValueStore(null, new GameLog());
        // No engine is built here, so both values read below come from PrepareStore and not from
        // the game.
        new SessionSettings { Level = 2 }.PrepareStore(store);
        Assert.Equal(2, store.GetInt("Level"));
        Assert.Equal(2, store.GetInt("once"));
    }
}
