using Ragbrawl.Content;
using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Tests.Faults;

/// <summary>
/// A stalled clock (a frame of 2 s, as after a minimised window or a debugger stop) and a repeated one (a frame of 0 s)
/// in the middle of a live match: no body goes through the floor, nothing loops for ever, the match still ends.
/// </summary>
[Collection(GameCollection.Name)]
public class ClockFaultTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Frame lengths that break the clock every so often, by frame index.</summary>
    public static TheoryData<string, float, int> Clocks => new()
    {
        { "a 2 s stall every 10 frames", 2f, 10 },
        { "a 2 s stall every other frame", 2f, 2 },
        { "a repeated (0 s) frame after every frame", 0f, 2 },
        { "a repeated (0 s) frame every 3 frames", 0f, 3 },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void BrokenClockDuringAMatch_NoTunnelling_NoEndlessLoop_TheMatchStillEnds(string clock, float badDelta, int every)
    {
        var engine = new Engine(GameScene.Build, new EngineServices { Seed = 11 });
        var runner = new SessionRunner(engine, new SessionSettings { Autoplay = true, Matches = 1, MaxSeconds = 150, Seed = 11 });
        var above = new Dictionary<Rigidbody, bool>(ReferenceEqualityComparer.Instance);
        int badFrames = 0;
        for (long frame = 0; !runner.Done; frame++)
        {
            Assert.True(frame < 200_000, $"{clock}: the match never ended");
            // The clock breaks only once the match is live, where bodies move fastest.
            bool live = Gamemanager.ea is { HasStarted: true } gm && gm.Touch.ActiveSelf;
            float dt = live && frame % every == every - 1 ? badDelta : Frame;
            double before = engine.Time.GameSeconds;
            runner.BeforeFrame();
            engine.Frame(dt);
            runner.AfterFrame();
            if (dt != Frame) badFrames++;

            if (dt == 0f)
            {
                Assert.Equal(before, engine.Time.GameSeconds);
                Assert.Equal(0, engine.StepsLastFrame);
            }
            else Assert.InRange(engine.StepsLastFrame, 0, Engine.MaxStepsPerFrame);
            if (runner.Done) break;
            AssertNoneThroughTheFloor(engine.Scene, above, clock);
        }

        var match = Assert.Single(runner.Report.Matches);
        Assert.True(match.Outcome is "win" or "fail", $"{clock}: {match.Outcome} after {match.GameSeconds:F1} s");
        Assert.True(badFrames > 20, $"{clock}: only {badFrames} broken frames");
        Assert.Equal(0, runner.Monitor.NonFiniteBodies);
        Assert.Equal(0, runner.Monitor.FarBodies);
    }

    /// <summary>A body over the floor last frame is not under its top now, unless it went off an edge.</summary>
    private static void AssertNoneThroughTheFloor(Scene scene, Dictionary<Rigidbody, bool> above, string clock)
    {
        const float inside = Arena.Size / 2f - 0.5f;
        var bodies = scene.Physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // A lost limb's body keeps hanging from its joint with no collider left: nothing of it can go through anything.
            if (!rb.AttachedColliders.Any(c => c.IsActiveAndEnabled && !c.IsTrigger)) continue;
            var p = rb.Transform.Position;
            bool over = MathF.Abs(p.X) < inside && MathF.Abs(p.Z) < inside;
            if (over && above.TryGetValue(rb, out bool wasAbove) && wasAbove)
                Assert.True(p.Y > -0.25f, $"{clock}: \"{rb.GameObject.Name}\" of \"{rb.Transform.Root.GameObject.Name}\" went through the floor to {p}");
            above[rb] = over && p.Y > 0f;
        }
    }
}
