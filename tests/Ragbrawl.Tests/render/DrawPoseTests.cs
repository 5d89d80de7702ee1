/*
 * Checks that drawing between physics steps shows bodies part of the way from the previous step
 * pose to the last one, while transforms keep the last step's values. Most cases start from
 * Drifter, run whole steps to build up two poses, then run a fraction of a step so that
 * StepFraction lies between 0 and 1. PrepareDraw then works out what renderers and anchored
 * interface elements show, and must run before their draw values are read. Jumps, switches and
 * moves made between steps must show at once, without blending.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Render;

/// <summary>Bodies drawn between their last two step poses, while the game keeps seeing the step poses.</summary>
public class DrawPoseTests
{
    private static readonly Vec3Tolerance Near = new(1e-4f);

    /// <summary>A weightless ball drifting along +X at 2 m/s (4 cm a step) and turning about Y, with a piece riding on it.</summary>
    private static (Engine Engine, Rigidbody Ball, MeshRenderer Piece) Drifter()
    {
        // The engine's constructor runs the scene callback, so both variables are set before the
        // first frame uses them.
        Rigidbody? ball = null;
        MeshRenderer? piece = null;
        var engine = new Engine(scene =>
        {
            var go = scene.Create("ball");
            go.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
            go.AddComponent<MeshRenderer>();
            // Without gravity or angular drag the drift and spin stay even, so every step covers
            // the same 4 cm.
            ball = go.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.AngularDrag = 0f; });
            var child = scene.Create("piece", go.Transform);
            child.Transform.LocalPosition = new Vector3(0, 0, 1);
            piece = child.AddComponent<MeshRenderer>();
        }, new EngineServices { Seed = 1 });
        engine.Frame(GameTime.FixedStep);
        ball!.Velocity = new Vector3(2, 0, 0);
        ball.AngularVelocity = new Vector3(0, 1, 0);
        // Two steps in motion, so that both stored poses come from the drift and not from the ball
        // at rest.
        engine.Frame(GameTime.FixedStep);
        engine.Frame(GameTime.FixedStep);
        return (engine, ball, piece!);
    }

    [Fact]
    public void DrawPose_BlendsTheLastTwoStepPoses_ByTheStepFraction_WhileTheTransformStaysAtTheStep()
    {
        var (engine, ball, piece) = Drifter();
        var before = ball.Transform.Position;
        var turnBefore = ball.Transform.Rotation;
        engine.Frame(GameTime.FixedStep);
        var after = ball.Transform.Position;
        var turnAfter = ball.Transform.Rotation;
        var pieceAfter = piece.Transform.Position;
        // Guards the checks below: had the ball hardly moved, a blended pose and an unblended one
        // would look alike.
        Assert.True(after.X - before.X > 0.03f);

        // A quarter of a step later no step has run: the game still sees the last step, the drawing is a quarter on.
        engine.Frame(GameTime.FixedStep / 4f);
        // With 4 cm a step, the ball is now drawn 1 cm past the earlier pose and 3 cm behind its
        // transform.
        Assert.Equal(0.25f, engine.StepFraction, 3);
        Assert.Equal(after, ball.Transform.Position);
        engine.Scene.Render.PrepareDraw(engine.StepFraction);
        Assert.True(ball.TryGetDrawPose(engine.StepFraction, out var p, out var q));
        Assert.Equal(Vector3.Lerp(before, after, 0.25f), p, Near);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, Quaternion.Slerp(turnBefore, turnAfter, 0.25f))) > 0.99999f);
        var ballRenderer = ball.GetComponent<MeshRenderer>()!;
        Assert.Equal(p, ballRenderer.DrawMatrix.Translation, Near);
        // What rides on the body turns and moves with the blended pose, keeping its place on it.
        Assert.Equal(p + Vector3.Transform(new Vector3(0, 0, 1), q), piece.DrawMatrix.Translation, Near);
        // Preparing the drawing must not write to transforms, or the game would read blended
        // positions.
        Assert.Equal(pieceAfter, piece.Transform.Position);

        // The ends: at 0 the pose before, at 1 the last step's (which is the transform).
        Assert.True(ball.TryGetDrawPose(0f, out p, out _));
        Assert.Equal(before, p, Near);
        Assert.True(ball.TryGetDrawPose(1f, out p, out _));
        Assert.Equal(after, p, Near);
    }

    public static TheoryData<string> Snaps => new() { "teleport", "kinematic", "recreated" };

    /// <summary>Whatever puts a body somewhere by other means than its motion is drawn there at once, never swept to.</summary>
    [Theory]
    [MemberData(nameof(Snaps))]
    public void DrawPose_SnapsAfterAJump_ASwitchOrARebuild(string cause)
    {
        var (engine, ball, _) = Drifter();
        switch (cause)
        {
            case "teleport": ball.Transform.Position += new Vector3(0, 0, 5); break;
            case "kinematic": ball.IsKinematic = true; break;
            case "recreated": ball.Enabled = false; ball.Enabled = true; break;
        }
        engine.Frame(GameTime.FixedStep);
        // Coming back from kinematic is a switch as well, so this case takes one more step and is
        // judged on the first dynamic one.
        if (cause == "kinematic")
        {
            ball.IsKinematic = false;
            engine.Frame(GameTime.FixedStep);
        }
        engine.Frame(GameTime.FixedStep / 2f);
        // The result is ignored because only the pose matters here: even when the method returns
        // false, it hands back the transform's own.
        ball.TryGetDrawPose(engine.StepFraction, out var p, out _);
        // A blend across the 5 m teleport would put the ball 2.5 m short at half a step.
        Assert.Equal(ball.Transform.Position, p, Near);

        // From the next step on it blends again.
        engine.Frame(GameTime.FixedStep / 2f);
        // Set again so that each cause ends with the same 4 cm step, whatever it did to the
        // motion. Half a step on, the drawing then trails by 2 cm, well over the 1 cm asked for
        // below.
        ball.Velocity = new Vector3(2, 0, 0);
        engine.Frame(GameTime.FixedStep);
        engine.Frame(GameTime.FixedStep / 2f);
        Assert.True(ball.TryGetDrawPose(engine.StepFraction, out p, out _));
        Assert.True(ball.Transform.Position.X - p.X > 0.01f);
    }

    [Fact]
    public void DrawPose_KeepsBlending_ThroughSmallPerStepTurnsByTheGame_ButShowsAMoveBetweenStepsAsItIs()
    {
        var (engine, ball, _) = Drifter();
        // A fighter's steering turns its hips a few degrees each step, before the simulation runs.
        var turner = ball.GameObject.AddComponent<StepTurner>();
        engine.Frame(GameTime.FixedStep);
        engine.Frame(GameTime.FixedStep);
        engine.Frame(GameTime.FixedStep / 2f);
        Assert.True(ball.TryGetDrawPose(engine.StepFraction, out _, out _));

        turner.Enabled = false;
        // No step follows this move, so the stored step poses no longer lead to where the ball is,
        // and blending them would hide the move.
        ball.Transform.Position += new Vector3(0, 0.2f, 0);
        engine.Scene.Render.PrepareDraw(engine.StepFraction);
        Assert.False(ball.TryGetDrawPose(engine.StepFraction, out var p, out _));
        // Compared without a tolerance: the pose handed back is the transform's position itself,
        // not a blend that comes close to it.
        Assert.Equal(ball.Transform.Position, p);
        Assert.Equal(ball.Transform.Position, ball.GetComponent<MeshRenderer>()!.DrawMatrix.Translation);
    }

    [Fact]
    public void KinematicBody_HeldUnderADynamicOne_IsDrawnWithItsCarrier()
    {
        var (engine, ball, _) = Drifter();
        var held = engine.Scene.Create("bat", ball.Transform);
        held.Transform.LocalPosition = new Vector3(1, 0, 0);
        held.AddComponent<BoxCollider>();
        held.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var bat = held.AddComponent<MeshRenderer>();
        engine.Frame(GameTime.FixedStep);
        engine.Frame(GameTime.FixedStep);
        engine.Frame(GameTime.FixedStep / 2f);
        engine.Scene.Render.PrepareDraw(engine.StepFraction);
        var ballDrawn = ball.GetComponent<MeshRenderer>()!.DrawMatrix;
        // The bat's place on the ball, put through the ball's drawn matrix, gives where it must
        // appear. Blending the bat by itself or leaving it at its step pose would make it slide in
        // the hand.
        var expected = Vector3.Transform(new Vector3(1, 0, 0), ballDrawn);
        Assert.Equal(expected, bat.DrawMatrix.Translation, Near);
        // Shows that the match above is not just both objects being drawn at their step poses.
        Assert.NotEqual(bat.Transform.Position, bat.DrawMatrix.Translation);
    }

    [Fact]
    public void UiElementAnchoredOverABody_IsDrawnShiftedWithIt_WhileItsLayoutRectStays()
    {
        var (engine, ball, _) = Drifter();
        var scene = engine.Scene;
        var cameraObject = scene.Create("camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0, 2, -8);
        var camera = cameraObject.AddComponent<Camera>();
        var canvas = scene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var bar = scene.Create("bar", canvas.Transform);
        bar.AddComponent<RectTransform>(r => r.DrawAnchor = ball.Transform);
        bar.AddComponent<Image>();
        var fill = scene.Create("fill", bar.Transform);
        // The fill gets no anchor of its own, so its shift has to come from the bar above it.
        fill.AddComponent<RectTransform>();
        fill.AddComponent<Image>();
        engine.Frame(GameTime.FixedStep);
        engine.Frame(GameTime.FixedStep / 2f);
        // Placed from the step pose, as game code sees it, so the half step still missing has to
        // come from the draw offset.
        bar.Transform.Position = camera.WorldToScreenPoint(ball.Transform.Position);

        scene.Render.PrepareDraw(engine.StepFraction);
        scene.Ui.Layout();
        ball.TryGetDrawPose(engine.StepFraction, out var drawn, out _);
        var shift = camera.WorldToScreenPoint(drawn) - camera.WorldToScreenPoint(ball.Transform.Position);
        // Without a visible shift the comparisons below would pass on offsets of nearly zero.
        Assert.True(MathF.Abs(shift.X) > 1f);
        var nodes = scene.Ui.Nodes.Where(n => n.Transform == bar.Transform || n.Transform == fill.Transform).ToList();
        Assert.Equal(2, nodes.Count);
        foreach (var n in nodes)
        {
            Assert.Equal(new Vector2(shift.X, shift.Y), n.DrawOffset, new Vec2Near(1e-2f));
            Assert.Equal(n.ScreenRect with { Min = n.ScreenRect.Min + n.DrawOffset }, n.DrawRect);
        }
        // Where the game put it is where pointer hits still find it.
        Assert.Equal(new Vector2(bar.Transform.Position.X, bar.Transform.Position.Y), nodes[0].ScreenRect.Center, new Vec2Near(1e-2f));
    }

    private sealed class Vec2Near(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Turns its object by 0.2 radians, about 11 degrees, around the world's vertical axis on each
    /// physics step. It writes to the transform directly, which the body must take as steering and
    /// not as a jump.
    /// </summary>
    private sealed class StepTurner : Behaviour
    {
        protected override void FixedUpdate() =>
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f) * Transform.Rotation;
    }
}
