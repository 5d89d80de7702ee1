/*
 * Plays a three-player round in the real window from scripted input, records it, and checks that a
 * playback without a window ends in the same entry. Hands runs before each frame and sets that
 * frame's devices, while the session runner follows after it. The runner must finish before the
 * recorder's last replay is read. One seed, party and recorder are shared by the scene builder and
 * the runner.
 */
using System.Numerics;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using Ragbrawl.Replays;
using Ragbrawl.Session;

namespace Ragbrawl.Tests.Window;

/// <summary>A party round played by hand in the real window, joined and steered on a pad, the keys and the mouse, replays headless.</summary>
[Collection(WindowCollection.Name)]
public class PartyReplayWindowTests
{
    [SkippableFact]
    public void APartyRoundPlayedOnAPadTheKeysAndTheMouse_WithUnevenFrames_PlaysBackHeadlessToItsEntry()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        var log = new GameLog();
        var recorder = new ReplayRecorder(null, null, log);
        var party = new PartyGame { Players = 3 };
        var engine = new Engine(MatchStart.Builder(5, party, recorder), new EngineServices { Seed = 5, Log = log });
        var runner = new SessionRunner(engine, new SessionSettings { Seed = 5, PlayersGame = true, Matches = int.MaxValue, Recorder = recorder, Party = party });
        int frame = 0;
        var input = engine.Input;
        // Three players' hands: they join on the first pad, the left keys and a click, then walk and strike on them.
        void Hands()
        {
            var pad = input.Pads[0];
            pad.Connected = true;
            // The && binds first, so South is down at frame 60 to join and then for single frames
            // at 320, 360 and so on up to 600.
            pad.SetButton(GamepadButton.South, frame == 60 || frame > 300 && frame % 40 == 0);
            pad.LeftStick = frame is > 150 and < 450 ? new Vector2(MathF.Sin(frame * 0.02f), MathF.Cos(frame * 0.03f)) : Vector2.Zero;
            // Space works the same way: down at 70 to join, then at 350, 400 and so on up to 600.
            input.SetKey(Key.Space, frame == 70 || frame > 320 && frame % 50 == 0);
            input.SetKey(Key.W, frame is > 160 and < 380);
            input.SetKey(Key.A, frame is > 230 and < 300);
            if (frame == 80) input.PressPointer(new Vector2(300, 300));
            if (frame == 82) input.ReleasePointer(new Vector2(300, 300));
            if (frame == 200) input.PressPointer(new Vector2(640, 360));
            // Over the drag x runs from 642 at frame 201 to 1198 at frame 479, while y saws
            // between 360 and 424.
            if (frame is > 200 and < 480) input.MovePointer(new Vector2(640 + (frame - 200) * 2, 360 + (frame % 17) * 4));
            if (frame == 480) input.ReleasePointer(new Vector2(1200, 400));
        }
        using (var host = WindowHost.TryOpen(new WindowOptions
        {
            Title = "Ragbrawl party replay test", Vsync = false, Resizable = false, FollowSettings = false, MousePointer = false,
            Display = display!.Name, BeforeFrame = Hands, AfterFrame = runner.AfterFrame,
        }, out var reason))
        {
            Assert.True(host != null, reason);
            // The loop counts in the same variable Hands reads, so the script and the frame stay
            // in step. The remainder runs from 0 to 10, which makes each step 0.25 to 2.75
            // sixtieths of a second: frame 0 gives 0.25, frame 1 gives 2 and frame 2 gives 1, and
            // the pattern repeats after 11 frames.
            for (frame = 0; frame < 640; frame++) host!.Frame(engine, 1 / 60f * (0.25f + frame * 7 % 11 / 4f), capture: false);
        }
        runner.Finish();
        // The slots follow the order of joining: pad at frame 60, left keys at 70, click at 80.
        Assert.Equal([new PlayerDevice(DeviceKind.Pad, 0), new PlayerDevice(DeviceKind.LeftKeys), new PlayerDevice(DeviceKind.Mouse)], party.Devices[..3]);
        // Going through the file encoding and back means the playback gets only what a replay file
        // can hold.
        var recorded = ReplayFile.Decode(ReplayFile.Encode(Assert.IsType<Replay>(recorder.Last)));
        Assert.Equal(640, recorded.FrameCount);
        // The devices steered: their input is in the frames, and the round began with nobody joined.
        Assert.False(recorded.Party!.Steered);
        Assert.All(recorded.Party.Devices, d => Assert.Equal(PlayerDevice.None, d));
        Assert.Contains("\"winner\"", recorded.Entry);

        var playback = new ReplayPlayback(recorded, new GameLog());
        playback.PlayToEnd();
        Assert.Equal(recorded.Entry, playback.Entry);
    }
}
