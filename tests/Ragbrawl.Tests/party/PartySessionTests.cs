/*
 * Lets the autopilot play party rounds through a SessionRunner and checks the JSON report against
 * the PartyGame that was played. Run builds the engine, the runner and a new PartyGame, and hands
 * back both report and game. The test plays four rounds with four players, then plays them again
 * with the same seed and expects the same text up to the performance figures.
 */
using System.Text.Json;
using Ragbrawl.Content;
using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Tests.Party;

[Collection(GameCollection.Name)]
public class PartySessionTests
{
    private static (SessionReport Report, PartyGame Party) Run(int players, int rounds, int seed)
    {
        // The same PartyGame goes to the scene and to the runner's settings, so the test can hold
        // the report's set counts against the live ones.
        var party = new PartyGame { Players = players };
        var settings = new SessionSettings { Autoplay = true, Matches = rounds, Seed = seed, MaxSeconds = 120f, Party = party };
        // The seed is given to the engine as well as to the settings; both runs must agree on both
        // for the reports to match.
        var engine = new Engine(s => GameScene.Create(s, party), new EngineServices { Seed = seed });
        return (new SessionRunner(engine, settings).RunHeadless(), party);
    }

    /// <summary>
    /// Cuts the text just before the perf key, since timings differ from run to run. Whatever
    /// follows that key is dropped too, so the rest is good for comparing but is no longer whole
    /// JSON.
    /// </summary>
    private static string WithoutPerf(SessionReport r)
    {
        string json = r.ToJson();
        return json[..json.IndexOf("\"perf\"", StringComparison.Ordinal)];
    }

    [Fact]
    public void Autoplay_PlaysEveryPlayer_AndReportsRoundsWithWinnersAndSets_RepeatablyBySeed()
    {
        var (report, party) = Run(4, 4, seed: 3);
        Assert.Equal(4, report.Matches.Count);
        // The order matters: the first four names are compared later with the keys of setsWon, in
        // sequence.
        var names = new[] { "player 1", "player 2", "player 3", "player 4", "ai", "draw" };
        var doc = JsonDocument.Parse(report.ToJson()).RootElement;
        foreach (var m in doc.GetProperty("matches").EnumerateArray())
        {
            Assert.Contains(m.GetProperty("winner").GetString(), names);
            var side = m.GetProperty("players");
            Assert.Equal(4, side.GetArrayLength());
            Assert.All(side.EnumerateArray(), p => Assert.Contains(p.GetProperty("outcome").GetString(), new[] { "win", "out", "standing" }));
            // The round's own start and end, and no solo level event.
            Assert.Equal(2, m.GetProperty("events").GetInt32());
        }
        // Every player fights: the autopilot steers all four, not only player 1.
        for (int i = 0; i < 4; i++)
            Assert.Contains(report.Matches, m => m.Players![i].Kills > 0 || m.Players[i].Outcome == "win");
        var summary = doc.GetProperty("summary");
        var sets = summary.GetProperty("setsWon");
        Assert.Equal(names[..4], sets.EnumerateObject().Select(p => p.Name));
        Assert.Equal(party.SetsWon, sets.EnumerateObject().Select(p => p.Value.GetInt32()));
        // AI wins and draws are counted among the winners, so the counts add up to the four
        // rounds.
        Assert.Equal(4, summary.GetProperty("winners").EnumerateObject().Sum(p => p.Value.GetInt32()));
        Assert.Equal(0, summary.GetProperty("reloadMismatches").GetInt32());
        Assert.True(party.RoundsPlayed >= 3);

        Assert.Equal(WithoutPerf(report), WithoutPerf(Run(4, 4, seed: 3).Report));
    }
}
