/*
 * Runs small visual behaviours on a bare Engine: a following camera, a spinner, a scrolling
 * texture, timed removal and a joint target driven by another transform. Most tests build a scene
 * in the callback given to the Engine, carry the objects out through captured locals, step with
 * Frame and compare the result with hand-worked numbers. The callback has run by the time the
 * constructor returns, so objects can be changed before the first frame. That first frame also
 * starts the components, which matters wherever a start value or a timer is checked.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Presentation;

public class CosmeticTests
{
    private const float Dt = 1 / 60f;

    /// <summary>
    /// Returns a rig that has already run its start-up frame, so the follow has taken its offset
    /// from where the camera and target stand: (0, 5, -8) minus the origin.
    /// </summary>
    private static (Engine engine, Transform camera, Transform target, CameraFollow follow) FollowRig(float speed)
    {
        Transform camera = null!, target = null!;
        CameraFollow follow = null!;
        var engine = new Engine(scene =>
        {
            target = scene.Create("fighter").Transform;
            camera = scene.Create("camera", null, new Vector3(0, 5, -8)).Transform;
            // The scene's offset (9, 9, 9) differs from the real one on purpose: were it used, the
            // goal in the first test would be (13, 9, 11), not (4, 5, -6).
            follow = camera.GameObject.AddComponent<CameraFollow>(f => { f.target = target; f.FollowSpeed = speed; f.target_Offset = new Vector3(9, 9, 9); });
        });
        engine.Frame(Dt);
        return (engine, camera, target, follow);
    }

    /// <summary>
    /// The second column is the speed limited to 0..1, with NaN counted as 0, so a wild speed can
    /// neither overshoot the target nor poison the position.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void CameraFollow_ClosesAClampedShareOfTheGapEachFrame(float speed, float share)
    {
        var (engine, camera, target, _) = FollowRig(speed);
        // The offset is the one found at start, whatever the scene data said.
        var start = camera.Position;
        target.Position = new Vector3(4, 0, 2);
        engine.Frame(Dt);
        // Target (4, 0, 2) plus offset (0, 5, -8). With a share of 0.25 the camera goes from (0,
        // 5, -8) to (1, 5, -7.5), then to (1.75, 5, -7.125).
        var goal = new Vector3(4, 5, -6);
        var expected = start + (goal - start) * share;
        Assert.True(Vector3.Distance(expected, camera.Position) < 1e-4f, $"{camera.Position} vs {expected}");
        // The share does not depend on the frame's length.
        engine.Frame(0.2f);
        var second = expected + (goal - expected) * share;
        Assert.True(Vector3.Distance(second, camera.Position) < 1e-4f);
    }

    [Fact]
    public void CameraFollow_Disabled_FreezesTheCamera_AndNeverTurnsIt()
    {
        // Speed 1 closes the whole gap in one frame, which lets the positions below be compared
        // exactly.
        var (engine, camera, target, follow) = FollowRig(1f);
        camera.EulerAngles = new Vector3(30, 0, 0);
        var rotation = camera.Rotation;
        target.Position = new Vector3(1, 0, 0);
        engine.Frame(Dt);
        Assert.Equal(new Vector3(1, 5, -8), camera.Position);
        Assert.Equal(rotation, camera.Rotation);
        follow.Enabled = false;
        target.Position = new Vector3(7, 0, 0);
        engine.Frame(Dt);
        Assert.Equal(new Vector3(1, 5, -8), camera.Position);
    }

    [Fact]
    public void Rotate_SpinsAboutOwnZ_At350DegreesASecond()
    {
        Transform spinner = null!;
        var engine = new Engine(scene =>
        {
            // The mount is turned 90 degrees about Y so that the fan's own Z and the world's Z
            // differ; a spin about the world axis would fail the checks.
            var parent = scene.Create("mount");
            parent.Transform.EulerAngles = new Vector3(0, 90, 0);
            spinner = scene.Create("fan", parent.Transform).Transform;
            spinner.GameObject.AddComponent<Rotate>();
        });
        engine.Frame(0.1f); // start-up frame spins too
        engine.Frame(0.1f);
        // Two frames of 0.1 s at 350 degrees a second: 35 + 35 = 70.
        Assert.Equal(70f, spinner.LocalEulerAngles.Z, 2);
        Assert.Equal(0f, spinner.LocalEulerAngles.X, 2);
        // The axis is the object's own forward, wherever its parent turns it.
        Assert.True(Vector3.Distance(Vector3.UnitX, spinner.Forward) < 1e-4f);
    }

    [Fact]
    public void OffsetMaterial_StepsXByFrameTime_AndZeroesY()
    {
        MeshRenderer renderer = null!;
        var engine = new Engine(scene =>
        {
            var belt = scene.Create("belt");
            renderer = belt.AddComponent<MeshRenderer>();
            belt.AddComponent<OffsetMaterial>();
        });
        // Set before the first frame, so the step must build on the material's current X: 0.5 +
        // 0.33 * 0.05 = 0.5165, while the 0.7 in Y is overwritten with 0.
        renderer.Material.SetTextureOffset(TextureSlot.Main, new Vector2(0.5f, 0.7f));
        engine.Frame(0.05f);
        Assert.Equal(new Vector2(0.5f + 0.33f * 0.05f, 0f), renderer.Material.GetTextureOffset(TextureSlot.Main));
        // Another slot is left alone.
        Assert.Equal(Vector2.Zero, renderer.Material.GetTextureOffset(TextureSlot.Named("_BumpMap")));
    }

    [Fact]
    public void DeleteObj_RemovesItsObjectAfterTheTimer_ButOnlyCopiesOfAnInactiveTemplate()
    {
        GameObject template = null!;
        Scene built = null!;
        var engine = new Engine(scene =>
        {
            built = scene;
            template = scene.Create("bullet");
            scene.Create("trail", template.Transform);
            template.AddComponent<DeleteObj>(d => d.timer = 0.5f);
            // Switched off before any frame runs, so the template's own timer never starts; the
            // last assertion relies on this.
            template.SetActive(false);
        });
        engine.Frame(Dt);
        var copy = built.Clone(template, Vector3.Zero, Quaternion.Identity);
        copy.SetActive(true);
        engine.Frame(Dt); // start-up: the timer begins
        // 28 frames after start-up are about 0.467 s, short of the 0.5 s timer. The two frames
        // that follow bring it to 0.5 s.
        for (int i = 0; i < 28; i++) engine.Frame(Dt);
        Assert.False(copy.IsDestroyed);
        engine.Frame(Dt);
        engine.Frame(Dt);
        Assert.True(copy.IsDestroyed);
        Assert.True(copy.Transform.GetChild(0).GameObject.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }

    /// <summary>
    /// Angles above 180 fold to their negative equal, the result is kept 5 degrees inside each
    /// limit, and inverting flips the sign. So 190 becomes -170, is held at -25 by limits of -30
    /// and 30, and ends as 25 when inverted; exactly 180 is not folded.
    /// </summary>
    [Theory]
    [InlineData(190f, -30f, 30f, false, -25f)]
    [InlineData(190f, -30f, 30f, true, 25f)]
    [InlineData(181f, -200f, 200f, false, -179f)]
    [InlineData(180f, -200f, 200f, false, 180f)]
    [InlineData(20f, -30f, 30f, false, 20f)]
    [InlineData(20f, -30f, 30f, true, -20f)]
    [InlineData(340f, -90f, 90f, false, -20f)]
    [InlineData(45f, -3f, 3f, false, 0f)] // limits narrower than the margins: the middle, not a failure
    public void Piernasmov_FoldsClampsAndInverts(float localX, float min, float max, bool inverted, float expected)
    {
        Assert.Equal(expected, piernasmov.TargetFor(localX, new JointLimits { Min = min, Max = max }, inverted), 3);
    }

    [Fact]
    public void Piernasmov_WritesOnlyTheTarget_FromTheFollowedTransform()
    {
        HingeJoint hinge = null!;
        Transform thigh = null!;
        var engine = new Engine(scene =>
        {
            thigh = scene.Create("thigh").Transform;
            var leg = scene.Create("leg");
            hinge = leg.AddComponent<HingeJoint>(h =>
            {
                h.Spring = new JointSpring { Spring = 40f, Damper = 3f, TargetPosition = 0f };
                h.Limits = new JointLimits { Min = -30f, Max = 30f };
            });
            leg.AddComponent<piernasmov>(p => { p.hj = hinge; p.objetivo = thigh; p.invertido = true; });
        });
        // Beyond the limit on purpose: -40 is held at -25 and inverted to 25. The spring's
        // strength and damping must come through the same write unchanged.
        thigh.LocalEulerAngles = new Vector3(-40f, 0f, 0f);
        engine.Frame(Dt);
        Assert.Equal(40f, hinge.Spring.Spring);
        Assert.Equal(3f, hinge.Spring.Damper);
        Assert.Equal(25f, hinge.Spring.TargetPosition, 3);
    }
}
