/*
 * Plays party rounds through a GameWorld and checks who wins, how round wins add up to a set, and
 * which events are sent. The nested Round holds the PartyGame, the world and the sent events, and
 * its constructor returns only once the round is live, so a test can act on the fighters at once.
 * A round ends through KillAllBut or by running the clock; then Match.Result, the round panel and
 * PartyGame's counters hold the outcome. Next must be called before another round can be played.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Party;

[Collection(GameCollection.Name)]
public class PartyRoundTests
{
    private sealed class Round
    {
        public readonly PartyGame Party;
        public readonly GameWorld World;
        /// <summary>
        /// Fed by the outbox from the moment the constructor subscribes, and not cleared between
        /// rounds, so the counts at the end of a test span the whole set.
        /// </summary>
        public readonly List<OutboxEvent> Sent = new();

        public Round(int players, bool ai = true)
        {
            Party = new PartyGame { Players = players, Source = new IdleSteering() };
            World = new GameWorld(party: Party, settings: new GameSettings { PartyAiFighters = ai });
            World.Engine.Outside.Outbox.Sent += Sent.Add;
            GoLive();
        }

        public PartyMatch Match => World.Manager.Party!;

        /// <summary>
        /// The touch panel becoming active is the sign that the round has begun. Asserting here
        /// makes a round that fails to start stop the test at its cause.
        /// </summary>
        public void GoLive() => Assert.True(World.RunUntil(() => World.Manager.Touch.ActiveSelf, 5));

        /// <summary>Every fighter but those listed dies; the next frame sees the count.</summary>
        public void KillAllBut(params Player[] keep)
        {
            // With no argument the keep list is empty and everyone dies, which is how the draw is
            // made.
            foreach (var p in World.Manager.Players)
                if (!keep.Contains(p)) p.MyKill();
            World.Step();
        }

        public Player Fighter(int index) => World.Manager.Players[index];

        public void Next()
        {
            Match.NextRound();
            World.Step();
            GoLive();
        }
    }

    [Fact]
    public void LastPlayerStanding_WinsTheRound_AndThreeRoundsTakeTheSet_OnTheNextLevel()
    {
        var r = new Round(3);
        for (int round = 1; round <= PartyGame.RoundsToWin; round++)
        {
            // Fighters are fetched again in each round. The index is the player number less one,
            // and the same index serves RoundWins, SetsWon and Outcomes.
            var p1 = r.Fighter(0);
            var p2 = r.Fighter(1);
            // Player 2 knocks player 1 off the arena: the fall is its kill.
            r.World.Engine.Scene.Raise(GameEvent.Hit(p2, p1, WeaponKind.Bat, p1.myRb.Transform));
            // The kill event names no attacker, so player 2 can get the credit only through the
            // hit raised before it; the order of the two events matters. The deaths by MyKill
            // below bring no credit, hence exactly one kill.
            r.World.Engine.Scene.Raise(GameEvent.Kill(null, p1, KillCause.Fall));
            r.KillAllBut(p2);
            var result = r.Match.Result!;
            Assert.Equal("player 2", result.WinnerName);
            Assert.Equal("PLAYER 2 WINS", r.Match.RoundTitle.Text);
            Assert.True(r.Match.RoundPanel.ActiveSelf);
            Assert.Equal(["out", "win", "out"], result.Outcomes.Select(o => o.Outcome));
            Assert.Equal(1, result.Outcomes[1].Kills);
            Assert.Equal(round, r.Party.RoundWins[1]);
            Assert.Equal(round == PartyGame.RoundsToWin, result.TookSet);
            // The round is over: no input steers any fighter now.
            Assert.True(r.World.Manager.MatchOver);
            // After the last round the result stays on screen, so that the NEXT SET label can be
            // read before Next opens the new level.
            if (round < PartyGame.RoundsToWin) r.Next();
        }
        Assert.Equal("NEXT SET", r.Match.NextLabel.Text);
        Assert.Equal(1, r.Party.SetsWon[1]);
        r.Next();
        Assert.Equal(1, r.Party.Level);
        Assert.True(r.World.Parts.Levels[1].GameObject.ActiveSelf);
        Assert.All(r.Party.RoundWins, n => Assert.Equal(0, n));

        // The pause menu's Retry plays the round again, without the solo game's restart event.
        r.World.Manager.ResetScene();
        r.World.Step();
        Assert.Equal(1, r.Party.Level);

        // The solo progress and its events are left alone; the party sends its own, with the number of players.
        Assert.Equal(0, r.World.Store.GetInt("Level"));
        Assert.Equal(0, r.World.Store.GetInt("_level"));
        Assert.Equal(0, r.World.Store.GetInt("_attempNum"));
        Assert.DoesNotContain(r.Sent, e => e.Event.StartsWith("level_", StringComparison.Ordinal));
        var starts = r.Sent.Where(e => e.Event == "party_round_start").ToList();
        var ends = r.Sent.Where(e => e.Event == "party_round_end").ToList();
        Assert.Equal(4, starts.Count);
        // One end for each of the three rounds played out; the round on the next level is left
        // unfinished.
        Assert.Equal(3, ends.Count);
        Assert.All(starts.Concat(ends), e => Assert.Equal("3", e.Details!["players"]));
        Assert.All(ends, e => Assert.Equal("player 2", e.Details!["winner"]));
        Assert.Equal("1", starts[^1].Details!["level"]);
    }

    /// <summary>
    /// With two players the roster has five fighters, so indexes 2 to 4 are AI and index 4 is the
    /// last of them.
    /// </summary>
    [Theory]
    [InlineData(true, "ai", "AI WINS")]
    [InlineData(false, "draw", "DRAW")]
    public void AnAiFighterLastOrNobody_ScoresNobody(bool aiStands, string winner, string title)
    {
        var r = new Round(2);
        var ai = r.Fighter(4);
        if (aiStands) r.KillAllBut(ai);
        else r.KillAllBut();
        Assert.Equal(winner, r.Match.Result!.WinnerName);
        Assert.Equal(title, r.Match.RoundTitle.Text);
        Assert.All(r.Party.RoundWins, n => Assert.Equal(0, n));
    }

    [Fact]
    public void ARoundWithNothingHappeningForAMinute_IsADraw()
    {
        // Idle players and no AI fighters mean that nothing happens unless the test raises it.
        var r = new Round(2, ai: false);
        r.World.Run(PartyMatch.QuietSeconds - 1);
        Assert.Null(r.Match.Result);
        // The lost limb starts the quiet time afresh: the second wait also ends one second short
        // of the limit, and the last 1.5 seconds carry it half a second past.
        r.World.Engine.Scene.Raise(GameEvent.LimbsLost(r.Fighter(0), 1));
        r.World.Run(PartyMatch.QuietSeconds - 1);
        Assert.Null(r.Match.Result);
        r.World.Run(1.5);
        var result = r.Match.Result!;
        Assert.Equal("draw", result.WinnerName);
        Assert.Equal(["standing", "standing"], result.Outcomes.Select(o => o.Outcome));
    }
}
