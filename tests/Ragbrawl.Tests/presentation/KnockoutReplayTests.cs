using Ragbrawl.Platform;
using Ragbrawl.Replays;
using Ragbrawl.Session;

namespace Ragbrawl.Tests.Presentation;

/// <summary>The end panels' instant replay, fed and played as the window does it, in a seeded headless run.</summary>
[Collection(GameCollection.Name)]
public class KnockoutReplayTests
{
    private sealed record Run(SessionReport Report, List<Replay> Replays, int ClipsShown, bool CameraKept);

    /// <summary>
    /// Two matches of the autopilot. With <paramref name="watch"/>, every frame is prepared and recorded as the window
    /// draws it, and on the first end panel the knock-out is played through, frame by frame, with the checks of
    /// <paramref name="each"/> on every drawn frame of it; the game runs no frame meanwhile, as in the window.
    /// </summary>
    private static Run Play(int seed, bool watch, Action<Engine, KnockoutReplay>? each = null, int players = 1, Action<Engine>? offered = null)
    {
        var log = new GameLog();
        var recorder = new ReplayRecorder(null, null, log);
        var replays = new List<Replay>();
        recorder.Written += replays.Add;
        var party = new PartyGame { Players = players };
        var engine = new Engine(MatchStart.Builder(seed, party, recorder), new EngineServices { Seed = seed, Log = log });
        var runner = new SessionRunner(engine, new SessionSettings
        {
            Autoplay = true, Seed = seed, Matches = 2, Recorder = recorder, Party = players > 1 ? party : null, MaxSeconds = players > 1 ? 120f : null,
        });
        var knockout = engine.Service(KnockoutReplay.Make);
        int shown = 0;
        bool cameraKept = true;
        while (!runner.Done)
        {
            runner.TimedFrame();
            if (!watch) continue;
            engine.Scene.Render.PrepareDraw(engine.StepFraction);
            knockout.Record();
            if (shown > 0 || !knockout.HasClip) continue;
            shown++;
            // The panel's own frame has to run for its REPLAY to show.
            runner.TimedFrame();
            offered?.Invoke(engine);
            var camera = Camera.Main(engine.Scene)!.Transform;
            var before = (camera.LocalPosition, camera.LocalRotation);
            knockout.Request();
            while (knockout.Playing)
            {
                knockout.BeginDraw();
                each?.Invoke(engine, knockout);
                knockout.EndDraw();
                knockout.Advance(1f / 60f);
            }
            // Bit for bit: the keys steer by the camera.
            cameraKept = before == (camera.LocalPosition, camera.LocalRotation);
        }
        return new Run(runner.Report, replays, shown, cameraKept);
    }

    [Fact]
    public void TheKnockOut_PlaysInSlowMotion_FramingTheFightersInvolved_AndTheMatchGoesOnAsIfItHadNot()
    {
        const int seed = 3;
        int frames = 0;
        var involvedSeen = new HashSet<int>();
        var eyes = new List<System.Numerics.Vector3>();
        void Check(Engine engine, KnockoutReplay clip)
        {
            frames++;
            var scene = engine.Scene;
            Assert.True(scene.Render.ShowsRecorded);
            Assert.NotEmpty(scene.Render.Renderers);
            var camera = Camera.Main(scene)!;
            eyes.Add(camera.Transform.Position);
            var screen = engine.Screen;
            var (killer, victim) = clip.Involved;
            Assert.InRange(victim, 0, 4);
            // Until the kill (and a little after, as bodies fly), each one involved is in the picture, clear of its edges.
            if (clip.ClipTime > clip.KillTime + 0.3) return;
            foreach (int who in new[] { killer, victim })
            {
                if (who < 0) continue;
                involvedSeen.Add(who);
                var at = camera.WorldToScreenPoint(clip.HipsAt(who, clip.ClipTime));
                Assert.True(at.Z > 0f, $"fighter {who} behind the camera at {clip.ClipTime:F2}");
                Assert.InRange(at.X, screen.Width * 0.05f, screen.Width * 0.95f);
                Assert.InRange(at.Y, screen.Height * 0.05f, screen.Height * 0.95f);
            }
        }

        var plain = Play(seed, watch: false);
        var watched = Play(seed, watch: true, Check);

        Assert.Equal(1, watched.ClipsShown);
        Assert.True(watched.CameraKept, "the game camera moved");
        // Slow motion: about SecondsBefore + SecondsAfter of play over 1 / Speed as many drawn frames.
        int expected = (int)((KnockoutReplay.SecondsBefore + KnockoutReplay.SecondsAfter) / KnockoutReplay.Speed * 60);
        Assert.InRange(frames, expected * 0.8, expected * 1.05);
        Assert.NotEmpty(involvedSeen);
        // The camera glides: from one drawn frame to the next its move changes by millimetres, never in a jolt (step
        // poses taken for drawn ones made a stair of them; a hard closest distance, a kink of 2 cm).
        float jolt = 0f;
        for (int i = 2; i < eyes.Count; i++) jolt = MathF.Max(jolt, (eyes[i] - 2 * eyes[i - 1] + eyes[i - 2]).Length());
        Assert.True(jolt < 0.005f, $"the clip's camera jolts by {jolt:F4} m in a frame");
        Assert.Equal(plain.Report.Matches.Select(SessionReport.MatchJson), watched.Report.Matches.Select(SessionReport.MatchJson));
        Assert.Equal(plain.Replays.Count, watched.Replays.Count);
        for (int i = 0; i < plain.Replays.Count; i++)
        {
            Assert.Equal(plain.Replays[i].Entry, watched.Replays[i].Entry);
            Assert.Equal(plain.Replays[i].Frames, watched.Replays[i].Frames);
        }
    }

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.S)]
    public void AFall_IsWatchedOnTheVictimAlone_TillItDropsBelowTheEdge(Key walk)
    {
        var world = new GameWorld(seed: 2);
        var knockout = world.Engine.Service(KnockoutReplay.Make);
        world.Step();
        world.Tap();
        Assert.True(world.RunUntil(() => world.Manager.Touch.ActiveSelf, 10));
        // Walking one way without stopping takes the player over the edge.
        world.Engine.Input.PressKey(walk);
        for (int i = 0; i < 60 * 30 && !knockout.HasClip; i++)
        {
            world.Step();
            world.Engine.Scene.Render.PrepareDraw(world.Engine.StepFraction);
            knockout.Record();
        }
        Assert.True(world.Manager.FailPanel.ActiveSelf);
        Assert.Equal((-1, 0), knockout.Involved);

        knockout.Request();
        int inFrame = 0, frames = 0;
        var camera = Camera.Main(world.Engine.Scene)!;
        var screen = world.Engine.Screen;
        while (knockout.Playing)
        {
            knockout.BeginDraw();
            var hips = knockout.HipsAt(0, knockout.ClipTime);
            var at = camera.WorldToScreenPoint(hips);
            if (hips.Y > -1f)
            {
                frames++;
                if (at.Z > 0 && at.X > screen.Width * 0.1f && at.X < screen.Width * 0.9f && at.Y > screen.Height * 0.1f && at.Y < screen.Height * 0.9f) inFrame++;
            }
            knockout.EndDraw();
            knockout.Advance(1f / 60f);
        }
        Assert.True(frames > 60, $"only {frames} frames of the clip before the fall");
        Assert.Equal(frames, inFrame);
    }

    [Fact]
    public void APartyRound_OffersItsKnockOut_OnTheRoundPanel_AndPlaysOnAsIfItHadNot()
    {
        const int seed = 3;
        bool offered = false;
        int frames = 0;
        void Offered(Engine engine)
        {
            var panel = engine.Scene.FindAll<PartyMatch>(includeInactive: true).Single().RoundPanel;
            Assert.True(panel.ActiveSelf, "the clip came before the round panel");
            offered = panel.GetComponent<KnockoutReplayButton>()!.Replay.ActiveSelf;
        }
        var plain = Play(seed, watch: false, players: 2);
        var watched = Play(seed, watch: true, (_, clip) =>
        {
            frames++;
            Assert.InRange(clip.Involved.Victim, 0, 4);
        }, players: 2, Offered);

        Assert.Equal(1, watched.ClipsShown);
        Assert.True(offered, "the round panel did not offer REPLAY");
        Assert.True(frames > 60, $"only {frames} frames of the clip");
        Assert.True(watched.CameraKept, "the game camera moved");
        Assert.Equal(plain.Report.Matches.Select(SessionReport.MatchJson), watched.Report.Matches.Select(SessionReport.MatchJson));
        Assert.Equal(plain.Replays.Select(r => r.Frames), watched.Replays.Select(r => r.Frames));
    }
}
