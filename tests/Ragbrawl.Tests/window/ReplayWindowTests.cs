using System.Numerics;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using Ragbrawl.Replays;
using Ragbrawl.Session;

namespace Ragbrawl.Tests.Window;

/// <summary>A match played in the real window, at an uneven frame rate and with players' input, replays headless.</summary>
[Collection(WindowCollection.Name)]
public class ReplayWindowTests
{
    /// <summary>
    /// The player's own game in the window for <paramref name="frames"/> frames of uneven length, as a loaded machine
    /// gives them (a quarter of a 60 Hz frame to three of them), <paramref name="hands"/> giving each frame's input;
    /// returns the last match's replay as its file reads back, and the party it was played in.
    /// </summary>
    private static (Replay Replay, PartyGame Party) PlayInTheWindow(int seed, int players, int frames, Action<InputState, int> hands)
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        var log = new GameLog();
        var recorder = new ReplayRecorder(null, null, log);
        var party = new PartyGame { Players = players };
        var engine = new Engine(MatchStart.Builder(seed, party, recorder), new EngineServices { Seed = seed, Log = log });
        var runner = new SessionRunner(engine, new SessionSettings { Seed = seed, PlayersGame = true, Matches = int.MaxValue, Recorder = recorder, Party = party });
        int frame = 0;
        using (var host = WindowHost.TryOpen(new WindowOptions
        {
            Title = "Ragbrawl replay test", Vsync = false, Resizable = false, FollowSettings = false, MousePointer = false,
            Display = display!.Name, BeforeFrame = () => hands(engine.Input, frame), AfterFrame = runner.AfterFrame,
        }, out var reason))
        {
            Assert.True(host != null, reason);
            for (frame = 0; frame < frames; frame++) host!.Frame(engine, 1 / 60f * (0.25f + frame * 7 % 11 / 4f), capture: false);
        }
        runner.Finish();
        var recorded = ReplayFile.Decode(ReplayFile.Encode(Assert.IsType<Replay>(recorder.Last)));
        Assert.Equal(frames, recorded.FrameCount);
        return (recorded, party);
    }

    private static void AssertPlaysBackHeadless(Replay recorded)
    {
        var playback = new ReplayPlayback(recorded, new GameLog());
        playback.PlayToEnd();
        Assert.Equal(recorded.Entry, playback.Entry);
    }

    [SkippableFact]
    public void AMatchPlayedThroughTheWindowHost_WithUnevenFrames_PlaysBackHeadlessToItsEntry()
    {
        // A player's hand: a tap on the title, a walk on the keys, drags and releases with the mouse, a strike key.
        var (recorded, _) = PlayInTheWindow(11, 1, 600, (input, frame) =>
        {
            if (frame == 20) input.PressPointer(new Vector2(640, 360));
            if (frame == 24) input.ReleasePointer(new Vector2(640, 360));
            input.SetKey(Key.W, frame is > 260 and < 420);
            input.SetKey(Key.D, frame is > 330 and < 380);
            input.SetKey(Key.Space, frame % 45 == 0 && frame > 300);
            if (frame == 440) input.PressPointer(new Vector2(640, 200));
            if (frame is > 440 and < 520) input.MovePointer(new Vector2(640 + (frame - 440) * 3, 200 + (frame % 13) * 5));
            if (frame == 520) input.ReleasePointer(new Vector2(880, 240));
        });
        Assert.Contains("\"attacks\"", recorded.Entry);
        AssertPlaysBackHeadless(recorded);
    }

    [SkippableFact]
    public void APartyRoundPlayedOnAPadTheKeysAndTheMouse_WithUnevenFrames_PlaysBackHeadlessToItsEntry()
    {
        // Three players' hands: they join on the first pad, the left keys and a click, then walk and strike on them.
        var (recorded, party) = PlayInTheWindow(5, 3, 640, (input, frame) =>
        {
            var pad = input.Pads[0];
            pad.Connected = true;
            pad.SetButton(GamepadButton.South, frame == 60 || frame > 300 && frame % 40 == 0);
            pad.LeftStick = frame is > 150 and < 450 ? new Vector2(MathF.Sin(frame * 0.02f), MathF.Cos(frame * 0.03f)) : Vector2.Zero;
            input.SetKey(Key.Space, frame == 70 || frame > 320 && frame % 50 == 0);
            input.SetKey(Key.W, frame is > 160 and < 380);
            input.SetKey(Key.A, frame is > 230 and < 300);
            if (frame == 80) input.PressPointer(new Vector2(300, 300));
            if (frame == 82) input.ReleasePointer(new Vector2(300, 300));
            if (frame == 200) input.PressPointer(new Vector2(640, 360));
            if (frame is > 200 and < 480) input.MovePointer(new Vector2(640 + (frame - 200) * 2, 360 + (frame % 17) * 4));
            if (frame == 480) input.ReleasePointer(new Vector2(1200, 400));
        });
        Assert.Equal([new PlayerDevice(DeviceKind.Pad, 0), new PlayerDevice(DeviceKind.LeftKeys), new PlayerDevice(DeviceKind.Mouse)], party.Devices[..3]);
        // The devices steered: their input is in the frames, and the round began with nobody joined.
        Assert.False(recorded.Party!.Steered);
        Assert.All(recorded.Party.Devices, d => Assert.Equal(PlayerDevice.None, d));
        Assert.Contains("\"winner\"", recorded.Entry);
        AssertPlaysBackHeadless(recorded);
    }
}
