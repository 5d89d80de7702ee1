using System.Numerics;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using Ragbrawl.Replays;
using Ragbrawl.Session;

namespace Ragbrawl.Tests.Window;

/// <summary>A match played in the real window, at an uneven frame rate and with a player's input, replays headless.</summary>
[Collection(WindowCollection.Name)]
public class ReplayWindowTests
{
    [SkippableFact]
    public void AMatchPlayedThroughTheWindowHost_WithUnevenFrames_PlaysBackHeadlessToItsEntry()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        var log = new GameLog();
        var recorder = new ReplayRecorder(null, null, log);
        var party = new PartyGame { Players = 1 };
        var engine = new Engine(MatchStart.Builder(11, party, recorder), new EngineServices { Seed = 11, Log = log });
        var runner = new SessionRunner(engine, new SessionSettings { Seed = 11, PlayersGame = true, Matches = int.MaxValue, Recorder = recorder });
        int frame = 0;
        var input = engine.Input;
        // A player's hand: a tap on the title, a walk on the keys, drags and releases with the mouse, a strike key.
        void Hand()
        {
            if (frame == 20) input.PressPointer(new Vector2(640, 360));
            if (frame == 24) input.ReleasePointer(new Vector2(640, 360));
            input.SetKey(Key.W, frame is > 260 and < 420);
            input.SetKey(Key.D, frame is > 330 and < 380);
            input.SetKey(Key.Space, frame % 45 == 0 && frame > 300);
            if (frame == 440) input.PressPointer(new Vector2(640, 200));
            if (frame is > 440 and < 520) input.MovePointer(new Vector2(640 + (frame - 440) * 3, 200 + (frame % 13) * 5));
            if (frame == 520) input.ReleasePointer(new Vector2(880, 240));
        }
        using (var host = WindowHost.TryOpen(new WindowOptions
        {
            Title = "Ragbrawl replay test", Vsync = false, Resizable = false, FollowSettings = false, MousePointer = false,
            Display = display!.Name, BeforeFrame = Hand, AfterFrame = runner.AfterFrame,
        }, out var reason))
        {
            Assert.True(host != null, reason);
            // Frames of uneven length, as a loaded machine gives them: from a quarter of a 60 Hz frame to three of them.
            for (frame = 0; frame < 600; frame++) host!.Frame(engine, 1 / 60f * (0.25f + frame * 7 % 11 / 4f), capture: false);
        }
        runner.Finish();
        var recorded = ReplayFile.Decode(ReplayFile.Encode(Assert.IsType<Replay>(recorder.Last)));
        Assert.Equal(600, recorded.FrameCount);
        Assert.Contains("\"attacks\"", recorded.Entry);

        var playback = new ReplayPlayback(recorded, new GameLog());
        playback.PlayToEnd();
        Assert.Equal(recorded.Entry, playback.Entry);
    }
}
