/*
 * Records party rounds and plays each back alone, expecting the same result entry as the live run.
 * Each test gives one PartyGame and one ReplayRecorder to both MatchStart.Builder and the session
 * settings, runs the session, then passes the replay through Encode and Decode so that playback
 * sees only what the file format keeps. Runs are driven by the autopilot, by scripted keys and
 * pads, or by both. Every replay must therefore carry the state its round started from: devices,
 * wins and rounds played.
 */
using Ragbrawl.Platform;
using Ragbrawl.Replays;
using Ragbrawl.Session;
using Xunit.Abstractions;

namespace Ragbrawl.Tests.Replays;

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which matters because the
/// game is reached through the static Gamemanager.ea.
/// </summary>
[Collection(GameCollection.Name)]
public class PartyReplayTests(ITestOutputHelper output)
{
    [Fact]
    public void EveryRoundOfAnAutopilotParty_PlaysBackAloneToItsEntry()
    {
        var log = new GameLog();
        var recorder = new ReplayRecorder(null, null, log);
        var replays = new List<Replay>();
        // Subscribed before the run starts, so the list gets the rounds in the order they are
        // written and index i matches report.Matches[i].
        recorder.Written += replays.Add;
        var party = new PartyGame { Players = 4 };
        var settings = new SessionSettings { Autoplay = true, Matches = 4, Seed = 3, MaxSeconds = 120f, Party = party, Recorder = recorder };
        var engine = new Engine(MatchStart.Builder(settings.Seed, party, recorder), new EngineServices { Seed = settings.Seed, Log = log });
        var report = new SessionRunner(engine, settings).RunHeadless();

        Assert.Equal(4, replays.Count);
        for (int i = 0; i < replays.Count; i++)
        {
            byte[] file = ReplayFile.Encode(replays[i]);
            var round = ReplayFile.Decode(file);
            Assert.Equal(SessionReport.MatchJson(report.Matches[i]), round.Entry);
            var start = Assert.IsType<PartyStart>(round.Party);
            // What the round carried over from the ones before it: the rounds played and the wins they gave.
            Assert.Equal(i, start.RoundsPlayed);
            // A set won stands for three round wins. With three rounds before this one, all won by
            // players, the sum is either 3 round wins and no set, or no round wins and one set.
            // Rounds whose winner is not a player count on neither side.
            Assert.Equal(report.Matches.Take(i).Count(m => m.Winner!.StartsWith("player", StringComparison.Ordinal)), start.RoundWins.Sum() + 3 * start.SetsWon.Sum());
            // Under the autopilot the steering itself is recorded, unlike the key-driven round
            // further down, where Steered is false.
            Assert.True(start.Steered);
            Assert.True(round.SteeringFrames > 0);

            var playback = new ReplayPlayback(round, new GameLog());
            playback.PlayToEnd();
            Assert.Equal(round.Entry, playback.Entry);
            // 3600 frames are one minute at 60 a second; the figure is only printed, not checked.
            double minutes = round.FrameCount / 3600.0;
            output.WriteLine($"round {i + 1}: {round.FrameCount} frames, {file.Length} bytes, {file.Length / minutes:F0} bytes a minute (steering {round.Steering.Length} bytes raw)");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void AMatchLeftByThePauseMenusRetry_IsStopped_AndPlaysBackToTheSameFrameAndEntry(int players)
    {
        var log = new GameLog();
        var recorder = new ReplayRecorder(null, null, log);
        var replays = new List<Replay>();
        recorder.Written += replays.Add;
        var party = new PartyGame { Players = players };
        var settings = new SessionSettings { Autoplay = true, Matches = 2, Seed = 9, MaxSeconds = 120f, Party = party, Recorder = recorder };
        var engine = new Engine(MatchStart.Builder(settings.Seed, party, recorder), new EngineServices { Seed = settings.Seed, Log = log });
        var runner = new SessionRunner(engine, settings);
        var input = engine.Input;
        // Two seconds into the fight: Esc, down to Retry, Enter, a key a frame as a player presses them.
        Key[] keys = [Key.Escape, Key.Down, Key.Enter];
        // live counts the frames with gm.Touch active, and pressed is the index of the key last
        // pressed, -1 before the first.
        int live = 0, pressed = -1;
        // The frame limit ends the loop if the session never finishes, leaving the asserts below
        // to fail instead of a hang.
        while (!runner.Done && engine.Time.FrameCount < 20000)
        {
            if (pressed >= 0) input.ReleaseKey(keys[pressed]);
            // Once live reaches 120 Escape goes down; the next frame releases it and presses Down,
            // the one after does the same with Enter. From then on pressed is 2, so no further key
            // follows and only the release repeats.
            if (pressed + 1 < keys.Length && (pressed >= 0 || live >= 120)) input.PressKey(keys[++pressed]);
            runner.TimedFrame();
            if (Gamemanager.ea is { } gm && gm.Touch.ActiveSelf) live++;
        }
        runner.Finish();

        Assert.Equal(2, runner.Report.Matches.Count);
        Assert.Equal(MatchRecord.Stopped, runner.Report.Matches[0].Outcome);
        Assert.NotEqual(MatchRecord.Stopped, runner.Report.Matches[1].Outcome);
        Assert.Equal(2, replays.Count);
        var left = ReplayFile.Decode(ReplayFile.Encode(replays[0]));
        Assert.Equal(SessionReport.MatchJson(runner.Report.Matches[0]), left.Entry);
        var playback = new ReplayPlayback(left, new GameLog());
        // Stepped by hand instead of with PlayToEnd, so a match that ended early would stop the
        // loop with Position short of FrameCount.
        while (!playback.Runner.Done && playback.Step()) { }
        // The Retry of the last recorded frame ends the playback's match too, there and not before.
        Assert.True(playback.Runner.Done);
        Assert.Equal(left.FrameCount, playback.Position);
        Assert.Equal(left.Entry, playback.Entry);
        // The match the Retry began (in the scene a paused one left behind) plays back alone as well.
        var next = new ReplayPlayback(ReplayFile.Decode(ReplayFile.Encode(replays[1])), new GameLog());
        next.PlayToEnd();
        Assert.Equal(replays[1].Entry, next.Entry);
    }

    [Fact]
    public void ARoundOfAPartyThatJoinedBefore_PlaysBackOnTheDevicesItCarriedIn()
    {
        var log = new GameLog();
        var recorder = new ReplayRecorder(null, null, log);
        // A later round: both players joined in an earlier one, and player 2 has a round win.
        var party = new PartyGame { Players = 2 };
        // Devices and wins are set before the engine is built, so the round begins with them
        // instead of collecting them in a lobby.
        party.Devices[0] = new PlayerDevice(DeviceKind.LeftKeys);
        party.Devices[1] = new PlayerDevice(DeviceKind.Pad, 1);
        party.RoundWins[1] = 1;
        var engine = new Engine(MatchStart.Builder(4, party, recorder), new EngineServices { Seed = 4, Log = log });
        // The match limit is out of reach here: the 700 frames below and Finish end the session.
        var runner = new SessionRunner(engine, new SessionSettings { Seed = 4, PlayersGame = true, Matches = int.MaxValue, Recorder = recorder, Party = party });
        var input = engine.Input;
        input.Pads[1].Connected = true;
        for (int frame = 0; frame < 700; frame++)
        {
            // The inputs overlap on purpose: D is held in frames 251 to 419 and S in 301 to 359,
            // while the stick is pushed in 261 to 499. Space and South go down for single frames
            // at intervals of 37 and 29, so they seldom coincide.
            input.SetKey(Key.D, frame is > 250 and < 420);
            input.SetKey(Key.S, frame is > 300 and < 360);
            input.SetKey(Key.Space, frame % 37 == 0);
            input.Pads[1].LeftStick = frame is > 260 and < 500 ? new System.Numerics.Vector2(-0.8f, 0.6f) : default;
            input.Pads[1].SetButton(GamepadButton.South, frame % 29 == 0);
            runner.TimedFrame();
        }
        runner.Finish();
        var round = ReplayFile.Decode(ReplayFile.Encode(Assert.IsType<Replay>(recorder.Last)));
        var start = Assert.IsType<PartyStart>(round.Party);
        // Just the first two entries are compared, one for each player of this party.
        Assert.Equal(party.Devices[..2], start.Devices);
        Assert.Equal([0, 1], start.RoundWins);
        Assert.False(start.Steered);

        var playback = new ReplayPlayback(round, new GameLog());
        playback.PlayToEnd();
        Assert.Equal(round.Entry, playback.Entry);
    }

    [Fact]
    public void APartyChosenOnTheSoloTitle_RecordsItsRoundOnThePartysLevel_AndPlaysBack()
    {
        var log = new GameLog();
        var store = new KeyValueStore(null, log);
        // The solo progress is on level 3; the party plays its own first level.
        var settings = new SessionSettings { Seed = 8, PlayersGame = true, Matches = int.MaxValue, Level = 2 };
        // Done before the engine gets the store, so the solo level is already in it when the first
        // scene is built.
        settings.PrepareStore(store);
        var recorder = new ReplayRecorder(null, null, log);
        var party = new PartyGame { Players = 1 };
        var engine = new Engine(MatchStart.Builder(8, party, recorder), new EngineServices { Seed = 8, Log = log, Store = store });
        var runner = new SessionRunner(engine, settings with { Recorder = recorder, Party = party });
        var input = engine.Input;
        for (int frame = 0; frame < 500; frame++)
        {
            input.SetKey(Key.Alpha2, frame == 30);
            // The && binds first: Space is pressed at frame 60, then every 31st frame past 200,
            // starting at 217.
            input.SetKey(Key.Space, frame == 60 || frame > 200 && frame % 31 == 0);
            input.SetKey(Key.RightControl, frame == 70);
            input.SetKey(Key.W, frame is > 150 and < 400);
            input.SetKey(Key.Left, frame is > 170 and < 300);
            runner.TimedFrame();
        }
        runner.Finish();
        Assert.True(party.IsParty);
        // The title left for the lobby is no match; the round is.
        var round = Assert.Single(runner.Report.Matches);
        Assert.True(round.Begun);
        // Levels count from zero. A 2 here would mean the solo progress had leaked into the party.
        Assert.Equal(0, round.Level);
        var replay = ReplayFile.Decode(ReplayFile.Encode(Assert.IsType<Replay>(recorder.Last)));
        // The party began with one player; the 2 key at frame 30 made it two, and the replay has
        // to hold the new number.
        Assert.Equal(2, replay.Party!.Players);
        var playback = new ReplayPlayback(replay, new GameLog());
        playback.PlayToEnd();
        Assert.Equal(replay.Entry, playback.Entry);
    }
}
