/*
 * Tests the analytics flow end to end on a real data directory. Each test launches the game
 * through AnalyticsRig, calls the static Analytics methods as the match manager does, then reads
 * the events back from the outbox file or the captured log lines. The store on disk carries state
 * between launches, so a second Launch on one rig acts as a restart, while Reload keeps the engine
 * and rebuilds the scene. PrefManager and Analytics.instance are static, so a test must launch a
 * rig or bind a store before it sends level events.
 */
using Ostra;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Services;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, so another class in it cannot
/// rebind the static game state in the middle of a test.
/// </summary>
[Collection(GameCollection.Name)]
public class AnalyticsTests
{
    // The match manager's calls: tap to play, fail, Retry (restart event and reload), win, Next (level + 1 and reload).
    private static void Run(AnalyticsRig rig, string steps)
    {
        // Steps run strictly in the order written, and an unknown word throws, so a typing error
        // in a test case fails instead of being skipped.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "tap": Analytics.LevelStart(); break;
                case "fail": Analytics.GameFail(); break;
                // The event goes out before the reload, so it carries the attempt that just ended:
                // "level_restart 0 1" comes before "level_start 0 2".
                case "retry": Analytics.LevelRestart(); rig.Reload(); break;
                case "win": Analytics.LevelWin(); break;
                // The level is raised in the store before the reload, so the next tap reports the
                // new level.
                case "next": PrefManager.level += 1; rig.Reload(); break;
                default: throw new ArgumentException(step);
            }
        }
    }

    /// <summary>
    /// Expected events are joined with "|", each as "event level attempt"; game_start has neither
    /// number and shrinks to its bare name. In the third case the first tap makes the attempt count
    /// 1, the tap after retry makes it 2, and the win reports 2 and then clears it, so level 1
    /// opens with attempt 1.
    /// </summary>
    [Theory]
    [InlineData("tap", "game_start|level_start 0 1")]
    [InlineData("tap fail retry tap", "game_start|level_start 0 1|level_fail 0 1|level_restart 0 1|level_start 0 2")]
    [InlineData("tap fail retry tap win next tap",
        "game_start|level_start 0 1|level_fail 0 1|level_restart 0 1|level_start 0 2|level_complete 0 2|level_start 1 1")]
    // The poll's second fail while the fail panel stays up repeats the attempt count.
    [InlineData("tap fail fail", "game_start|level_start 0 1|level_fail 0 1|level_fail 0 1")]
    public void LevelEvents_CarryLevelAndAttempt_ReadBackFromOutbox(string steps, string expected)
    {
        using var rig = new AnalyticsRig();
        rig.Launch();
        Run(rig, steps);
        Assert.Equal(expected.Split('|'), rig.PublisherEvents());
    }

    [Fact]
    public void TraceLines_AreWrittenBeforeTheEvent_WithTheAttemptThen()
    {
        using var rig = new AnalyticsRig();
        rig.Launch();
        var lastLineAtSend = new List<string>();
        // The handler runs at the moment of sending, so the newest log line then shows what was
        // written before the event. It is attached after Launch, which has already sent
        // game_start, and so it sees level events only.
        rig.Engine.Outside.Outbox.Sent += e =>
        {
            if (e.Service == PublisherAnalytics.ServiceName) lastLineAtSend.Add(rig.LogLines[^1]);
        };
        Run(rig, "tap fail retry tap fail retry tap win");
        // Other services log through the same sink, so only the trace lines are kept for the
        // comparison.
        var traces = rig.LogLines.Where(l => l.Contains("KERE OYNADI") || l == "GAME FIRST START").ToList();
        Assert.Equal(new[]
        {
            "GAME FIRST START",
            "LEVEL START _BU LEVELI 1KERE OYNADI",
            "LEVEL FAIL _BU LEVELI 1KERE OYNADI",
            "LEVEL RESTART _BU LEVELI 1KERE OYNADI",
            "LEVEL START _BU LEVELI 2KERE OYNADI",
            "LEVEL FAIL _BU LEVELI 2KERE OYNADI",
            "LEVEL RESTART _BU LEVELI 2KERE OYNADI",
            "LEVEL START _BU LEVELI 3KERE OYNADI",
            "LEVEL WIN _BU LEVELI 3KERE OYNADI",
        }, traces);
        // The win clears the count both through PrefManager and under its key in the store.
        Assert.Equal(0, PrefManager.attempNum);
        Assert.Equal(0, rig.Engine.Store.GetInt("_attempNum"));
        // Each level event went out with its trace line already written.
        Assert.Equal(8, lastLineAtSend.Count);
        Assert.All(lastLineAtSend, l => Assert.EndsWith("KERE OYNADI", l));
    }

    /// <summary>
    /// After a normal quit the second launch and its reload add exactly one game_start, giving 2.
    /// Without the quit call they add none, and the count stays 1.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void GameStart_GoesOutAfterAQuit_NotAfterACrash(bool quitNormally, int expectedGameStarts)
    {
        using var rig = new AnalyticsRig();
        var first = rig.Launch();
        Analytics.LevelStart();
        // Leaving out NotifyQuit plays the crash: the next Launch finds only what the first one
        // had already saved.
        if (quitNormally) first.NotifyQuit();
        rig.Launch();
        rig.Reload();
        Assert.Equal(expectedGameStarts, rig.Events(PublisherAnalytics.ServiceName).Count(e => e.Event == "game_start"));
        Assert.Equal(1, rig.Engine.Store.GetInt("GameFirstStart"));
        // The attempt count survives the restart either way.
        Analytics.LevelStart();
        // The first launch saved attempt 1, so this start reports 2.
        Assert.Equal(2, rig.Events(PublisherAnalytics.ServiceName).Last().Attempt);
    }

    /// <summary>
    /// One launch and two reloads make three scene loads. Four of the start-up events appear for
    /// the first load only, while activate_app appears for all three.
    /// </summary>
    [Fact]
    public void StartUp_BringsServicesUpOnce_AndActivatesSocialAtEveryLoad()
    {
        using var rig = new AnalyticsRig();
        rig.Launch();
        var firstAgent = rig.Engine.Outside.Attribution.Agent;
        rig.Reload();
        rig.Reload();
        // Publisher events are left out; the rest stay in file order, so the order between
        // services is checked too.
        var startUp = rig.Events().Where(e => e.Service != PublisherAnalytics.ServiceName).Select(e => $"{e.Service} {e.Event}");
        Assert.Equal(new[]
        {
            "gameanalytics initialize", "social init", "social activate_app", "social app_link_request", "attribution start",
            "social activate_app",
            "social activate_app",
        }, startUp);
        var attribution = rig.Engine.Outside.Attribution;
        // Each load asks attribution to start, yet the outbox holds a single start event: repeated
        // requests are counted but not sent again.
        Assert.Equal(3, attribution.StartRequests);
        // Every load adds the agent to a new object of its own.
        Assert.NotNull(attribution.Agent);
        Assert.NotSame(firstAgent, attribution.Agent);
        Assert.Equal("Attribution", attribution.Agent!.Name);
        Assert.Equal(AttributionEnvironment.Production, attribution.Config!.Environment);
        Assert.True(attribution.Config.SendInBackground);
        Assert.Equal(AttributionLogLevel.Info, attribution.Config.LogLevel);
    }

    [Fact]
    public void SocialThatCannotInitialise_LogsOnce_AndRequestsNoLink()
    {
        using var rig = new AnalyticsRig();
        rig.Launch(socialCanInitialize: false);
        Assert.Contains("Failed to initialize the social SDK", rig.LogLines);
        // The init event is sent even though it fails; the absence of activate_app and
        // app_link_request shows that nothing followed it.
        Assert.Equal(new[] { "init" }, rig.Events(Social.ServiceName).Select(e => e.Event));
    }

    /// <summary>
    /// The shown form is four stars plus the last four characters, so "sceneTokenAB12" becomes
    /// "****AB12". A token setting wins over the scene's token, and a token as short as "abc" shows
    /// stars alone, since its tail would give it all away.
    /// </summary>
    [Theory]
    [InlineData("sceneTokenAB12", null, "****AB12")]
    [InlineData("sceneTokenAB12", "flag-token-WXYZ", "****WXYZ")]
    [InlineData("abc", null, "****")]
    public void AttributionToken_NeverAppearsWholeInLogOrOutbox(string sceneToken, string? setting, string shown)
    {
        using var rig = new AnalyticsRig();
        rig.Launch(sceneToken, setting);
        Analytics.LevelStart();
        rig.Engine.NotifyQuit();
        // The log is closed before its file is read back. The rig disposes the same log again at
        // the end, so a second Dispose must do no harm.
        rig.Engine.Log.Dispose();
        string token = setting ?? sceneToken;
        Assert.Equal(shown, rig.Events(Attribution.ServiceName).Single().Details!["token"]);
        foreach (var text in new[] { File.ReadAllText(rig.OutboxFile), File.ReadAllText(Path.Combine(rig.DataDir, GameLog.FileName)), string.Join("\n", rig.LogLines) })
        {
            Assert.DoesNotContain(token, text);
            // With a setting in force the scene's token goes unused, but it must not leak either.
            if (setting != null) Assert.DoesNotContain(sceneToken, text);
        }
        Assert.Contains(rig.LogLines, l => l.Contains("Attribution: started") && l.Contains(shown));
    }

    [Fact]
    public void EmptyAttributionToken_StartsNothing_AndSaysHowToSetOne()
    {
        using var rig = new AnalyticsRig();
        // A token of blanks counts as no token.
        rig.Launch(sceneToken: "  ");
        Assert.False(rig.Engine.Outside.Attribution.IsStarted);
        Assert.Empty(rig.Events(Attribution.ServiceName));
        Assert.Contains(rig.LogLines, l => l.Contains("--attribution-token"));
    }

    /// <summary>
    /// The flag is trimmed and comes first. An empty flag and a blank variable both count as unset,
    /// so the last case gives null. The lookup answers for one variable name only, so reading any
    /// other name would yield null.
    /// </summary>
    [Theory]
    [InlineData("  flagTok  ", "envTok", "flagTok")]
    [InlineData(null, "envTok", "envTok")]
    [InlineData("", " ", null)]
    public void AttributionTokenSetting_PrefersFlagThenEnvironment(string? flag, string? env, string? expected)
    {
        Assert.Equal(expected, AttributionToken.Resolve(flag, name => name == AttributionToken.EnvironmentVariable ? env : null));
    }

    [Fact]
    public void LevelEvents_WithoutAnAnalyticsObject_StillCountAttempts()
    {
        var engine = new Engine(_ => { });
        PrefManager.Bind(engine.Store);
        // The field is static and may still hold an object from an earlier test. With it cleared,
        // LevelStart must still raise the count to 1, GameFail leave it there and LevelWin set it
        // back to 0.
        Analytics.instance = null;
        Analytics.LevelStart();
        Analytics.GameFail();
        Assert.Equal(1, PrefManager.attempNum);
        Analytics.LevelWin();
        Assert.Equal(0, PrefManager.attempNum);
    }
}
