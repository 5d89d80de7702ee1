/*
 * Runs tweens on scene objects in steps of 1/60 s and checks where transforms stand and when
 * completion callbacks fire. OneObject builds the scene, Run turns seconds into frames, and the
 * Start and Read pair lets one theory cover four tween kinds. The other tests deal with easing,
 * rotation direction, chaining, punches and the ways a tween ends early. Timing depends on the
 * frame count, so durations are chosen with whole frames in mind.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Time;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The captured variable is filled while the Engine constructor builds the scene. After a
    /// reload the returned transform still belongs to the old scene.
    /// </summary>
    private static (Engine engine, Transform t) OneObject(Vector3 position = default)
    {
        Transform? t = null;
        var engine = new Engine(scene => t = scene.Create("o", null, position).Transform);
        return (engine, t!);
    }

    /// <summary>
    /// Rounds to the nearest whole frame, so 0.05 s is 3 frames and 0.25 s is 15. A plain cast
    /// could drop a frame when the quotient falls just under a whole number.
    /// </summary>
    private static void Run(Engine engine, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) engine.Frame(Frame);
    }

    public static TheoryData<TweenKind, Vector3> Kinds => new()
    {
        { TweenKind.Move, new Vector3(3.3f, -1.7f, 0.1f) },
        { TweenKind.LocalMove, new Vector3(-2f, 5f, 1.25f) },
        { TweenKind.Rotate, new Vector3(10f, 250f, 0f) },
        { TweenKind.Scale, new Vector3(0.2f, 0.2f, 0.2f) },
    };

    /// <summary>
    /// Must stay in step with Read below: the last arm of both takes scale, so a kind added to the
    /// data but not here would be tested as a scale tween.
    /// </summary>
    private static Tween Start(Transform t, TweenKind kind, Vector3 to, float seconds) => kind switch
    {
        TweenKind.Move => t.TweenMove(to, seconds),
        TweenKind.LocalMove => t.TweenLocalMove(to, seconds),
        TweenKind.Rotate => t.TweenRotate(to, seconds),
        _ => t.TweenScale(to, seconds),
    };

    private static Vector3 Read(Transform t, TweenKind kind) => kind switch
    {
        TweenKind.Move => t.Position,
        TweenKind.LocalMove => t.LocalPosition,
        TweenKind.Rotate => t.EulerAngles,
        _ => t.LocalScale,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Tween_WaitsForItsDelay_MovesPartway_AndLandsExactlyOnItsEndValue(TweenKind kind, Vector3 to)
    {
        var (engine, t) = OneObject(new Vector3(1f, 2f, 3f));
        // A parent that moves and turns makes world and local values differ.
        var parent = engine.Scene.Create("p");
        parent.Transform.Position = new Vector3(0.5f, 0f, 0f);
        parent.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        t.SetParent(parent.Transform);
        // Read after reparenting, because the parent's offset and turn affect what some of these
        // properties return.
        var start = Read(t, kind);
        int completions = 0;
        // Motion starts at 0.25 s and ends at 0.75 s. The three runs take 12, 18 and 15 frames,
        // which puts the checks before the start, halfway through the motion, and at the end.
        var tween = Start(t, kind, to, 0.5f).SetDelay(0.25f).OnComplete(() => completions++);

        Run(engine, 0.2f);
        Assert.Equal(start, Read(t, kind));
        Run(engine, 0.3f);
        Assert.NotEqual(start, Read(t, kind));
        Assert.Equal(0, completions);
        Run(engine, 0.25f);

        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // World values under a turned parent go through the parent's inverse, so they land within rounding.
        if (kind == TweenKind.Rotate) Assert.True(Mathx.Angle(Mathx.Euler(to), t.Rotation) < 1e-3f);
        else if (kind == TweenKind.Move) Assert.True(Vector3.Distance(to, t.Position) < 1e-5f);
        else Assert.Equal(to, Read(t, kind));
        // Running on shows that the callback does not fire again and that the finished tween has
        // left the scene's list.
        Run(engine, 0.5f);
        Assert.Equal(1, completions);
        Assert.Equal(0, engine.Scene.Tweens.Count);
    }

    /// <summary>
    /// The third number is the yaw at half time. From 0 to 270 the short way is 90 degrees
    /// backwards, so the midpoint is -45, which is 315; from 350 to 10 it passes through 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(170f, 200f, 185f)]
    [InlineData(0f, 270f, 315f)]
    public void Rotate_TakesTheShortestWay(float fromYaw, float toYaw, float midYaw)
    {
        var (engine, t) = OneObject();
        t.EulerAngles = new Vector3(0f, fromYaw, 0f);
        // Linear easing makes half the time equal half the angle; the default ease would be
        // further along.
        t.TweenRotate(new Vector3(0f, toYaw, 0f), 1f).SetEase(Ease.Linear);
        Run(engine, 0.5f);
        // Compares through DeltaAngle, so a yaw just under 360 counts as close to 0.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(midYaw, t.EulerAngles.Y)) < 0.01f, $"yaw {t.EulerAngles.Y}");
        Run(engine, 0.5f);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(toYaw, t.EulerAngles.Y)) < 1e-3f);
    }

    [Fact]
    public void DefaultEase_IsOutQuad_AndNamedEasesAndCurvesReplaceIt()
    {
        var (engine, t) = OneObject();
        var other = engine.Scene.Create("b").Transform;
        var third = engine.Scene.Create("c").Transform;
        t.TweenLocalMove(new Vector3(1f, 0f, 0f), 1f);
        other.TweenLocalMove(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        third.TweenLocalMove(new Vector3(1f, 0f, 0f), 1f).SetEase(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f)));
        Run(engine, 0.5f);
        // Out-quad at half time gives 1 - 0.5 × 0.5 = 0.75. The curve already reaches its top at
        // 0.5, so the third object has arrived while the linear one is halfway.
        Assert.Equal(0.75f, t.LocalPosition.X, 1e-4f);
        Assert.Equal(0.5f, other.LocalPosition.X, 1e-4f);
        Assert.Equal(1f, third.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void Completions_RunInTheFrameTheTweenEnds_InOrderOfMaking_AndChainedTweensStartFromWhereTheFirstLanded()
    {
        var (engine, t) = OneObject();
        var log = new List<string>();
        var ring = new Vector3(0f, 100f, 0f);
        var counter = new Vector3(500f, 500f, 0f);
        // The coin reward's shape: to the ring after a delay, then on to the counter.
        for (int i = 0; i < 3; i++)
        {
            // A copy for each pass: the callbacks run after the loop, when a captured i would be 3
            // for all of them.
            int n = i;
            var icon = engine.Scene.Create("icon" + n).Transform;
            // Icon n reaches the ring at (n + 1) × 0.05 s. Its callback then starts a second tween
            // with a 1 s delay and 0.1 s of motion, so icon 0 reaches the counter at 1.15 s.
            icon.TweenMove(ring, 0.05f).SetDelay(n * 0.05f).OnComplete(() =>
            {
                log.Add($"ring {n} at {engine.Time.GameSeconds:F3}");
                icon.TweenMove(counter, 0.1f).SetDelay(1f).OnComplete(() => log.Add($"counter {n} at {engine.Time.GameSeconds:F3}"));
            });
        }
        var a = engine.Scene.Create("a").Transform;
        // Ends in the same frame as icon 0's first tween but was made later, so its entry must
        // come second.
        a.TweenScale(2f, 0.05f).OnComplete(() => log.Add("scale a"));

        Run(engine, 1.5f);
        Assert.Equal(new[]
        {
            "ring 0 at 0.050", "scale a", "ring 1 at 0.100", "ring 2 at 0.150",
            "counter 0 at 1.150", "counter 1 at 1.200", "counter 2 at 1.250",
        }, log);
        Assert.Equal(counter, engine.Scene.Find("icon2")!.Transform.Position);
    }

    [Fact]
    public void DestroyedObject_EndsItsTweenSilently_AndKillStopsWhereItIs()
    {
        var (engine, t) = OneObject();
        var other = engine.Scene.Create("k").Transform;
        bool called = false;
        t.TweenMove(Vector3.One, 0.5f).OnComplete(() => called = true);
        var killed = other.TweenMove(Vector3.One, 0.5f).OnComplete(() => called = true);
        Run(engine, 0.1f);
        // Neither ending may call back: one tween loses its target, the other is killed and leaves
        // its object where it stood.
        engine.Scene.Destroy(t.GameObject);
        killed.Kill();
        var stoppedAt = other.Position;
        Run(engine, 1f);
        Assert.False(called);
        Assert.Equal(stoppedAt, other.Position);
        Assert.Equal(0, engine.Scene.Tweens.Count);
    }

    /// <summary>
    /// Elasticity sets how far the scale swings below its start. At 0 it must not dip at all beyond
    /// rounding; at 1 the lowest value must lie between 0.5 and 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.486f)]
    [InlineData(0f)]
    public void PunchScale_SwingsOutAndBack_ToExactlyTheStartingScale(float elasticity)
    {
        var (engine, t) = OneObject();
        var start = new Vector3(1.5f, 1.5f, 1.5f);
        t.LocalScale = start;
        bool done = false;
        t.TweenPunchScale(Vector3.One, 0.64f, vibrato: 6, elasticity: elasticity).OnComplete(() => done = true);
        float max = float.MinValue, min = float.MaxValue;
        // The 0.64 s last 38.4 frames, so 38 frames leave the punch running and the one after the
        // loop ends it. Sampling each frame catches the extremes, which a check at the end would
        // miss.
        for (int i = 0; i < 38; i++)
        {
            engine.Frame(Frame);
            max = MathF.Max(max, t.LocalScale.X);
            min = MathF.Min(min, t.LocalScale.X);
        }
        engine.Frame(Frame);
        Assert.True(done);
        Assert.Equal(start, t.LocalScale);
        // A full punch of 1 on top of 1.5 would reach 2.5; the lower bound leaves room for the
        // peak falling between two frames.
        Assert.InRange(max, 2.2f, 2.5f);
        Assert.InRange(min, start.X - elasticity - 1e-4f, start.X - elasticity * 0.5f + 1e-4f);
    }

    [Fact]
    public void PunchOverARunningPunch_StillComesBackToTheOriginalScale()
    {
        var (engine, t) = OneObject();
        int done = 0;
        t.TweenPunchScale(Vector3.One, 0.64f, vibrato: 6, elasticity: 0.486f).OnComplete(() => done++);
        Run(engine, 0.05f);
        Assert.True(t.LocalScale.X > 1.5f);
        t.TweenPunchScale(Vector3.One, 0.64f, vibrato: 6, elasticity: 0.486f).OnComplete(() => done++);
        // Starting the second punch completes the first at once, callback included, before any
        // frame runs. Otherwise the second would take the swollen scale as its start and return to
        // that instead of one.
        Assert.Equal(1, done);
        Run(engine, 1f);
        Assert.Equal(2, done);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void ZeroDuration_LandsInTheNextPass_AndAFinishedTweenCanBeCompletedEarly()
    {
        var (engine, t) = OneObject();
        int n = 0;
        t.TweenScale(3f, 0f).OnComplete(() => n++);
        engine.Frame(Frame);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        var early = t.TweenLocalMove(new Vector3(0f, 9f, 0f), 10f).OnComplete(() => n++);
        // Complete lands the value and calls back within the call, hence the checks without a
        // frame between. The frame after it must not count the completion twice.
        early.Complete();
        Assert.Equal(new Vector3(0f, 9f, 0f), t.LocalPosition);
        Assert.Equal(2, n);
        engine.Frame(Frame);
        Assert.Equal(2, n);
    }

    [Fact]
    public void Reload_DropsRunningTweens()
    {
        var (engine, t) = OneObject();
        bool called = false;
        t.TweenMove(Vector3.One, 0.1f).OnComplete(() => called = true);
        // The tween had time to finish in the frames below, so a silent callback shows that the
        // reload dropped it.
        engine.ReloadScene();
        engine.Frame(Frame);
        Run(engine, 0.5f);
        Assert.False(called);
        Assert.Equal(0, engine.Scene.Tweens.Count);
    }
}
