using Ragbrawl.Content;
using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Tests.Soak;

/// <summary>
/// The soak in small: a dozen autopiloted matches back to back, the game cycling its levels through Next, with every
/// check of the long soak (README: Soak) applied to them. The 300-match run is a manual command.
/// </summary>
[Collection(GameCollection.Name)]
public class ShortSoakTests
{
    private const int Matches = 12;

    [Fact]
    public void TwelveMatches_NoFault_EveryMatchEndsInTime_ReloadsMatchAFreshStart_AndTheHeapIsMeasured()
    {
        var log = new GameLog();
        var engine = new Engine(GameScene.Build, new EngineServices { Seed = 7, Log = log, ContinueAfterFaults = true });
        var runner = new SessionRunner(engine, new SessionSettings { Autoplay = true, Matches = Matches, MaxSeconds = 180, Seed = 7 });
        var report = runner.RunHeadless();
        var s = report.Summary!;

        Assert.False(runner.Crashed, s.FirstException);
        Assert.True(s.Exceptions == 0, s.FirstException);
        Assert.True(s.NonFiniteBodies == 0, s.FirstNonFinite);
        Assert.True(s.FarBodies == 0, s.FirstFar);
        Assert.Equal(Matches, s.Matches);
        Assert.Equal(Matches, s.Wins + s.Fails);
        Assert.Equal(0, s.OverLongMatches);
        // The game's own Next and Retry cycle the levels.
        Assert.Equal(new[] { 0, 1, 2 }, report.Matches.Select(m => m.Level).Distinct().Order());
        Assert.Equal(Matches - 1, s.Reloads);
        Assert.True(s.ReloadMismatches == 0, s.FirstMismatch);
        Assert.All(s.FreshStarts, f => Assert.True(f.Objects > 0 && f.Bodies > 0, f.ToString()));
        Assert.Equal(s.Kills.Sum(), report.Matches.Sum(m => m.Kills.Sum()));
        // The heap after match 10 and after the last is a memory figure: the report and the bench give it.
        Assert.True(report.Perf.HeapBytesAfterMatch10 > 0 && report.Perf.HeapBytesAfterLastMatch > 0);
    }
}
