/*
 * Checks the gameplay camera in a full game world, in both of its modes: holding a fixed offset to
 * the human, and framing all the fighters. Each test starts the match with a tap, runs simulated
 * time, and compares camera positions or projected screen points. The framing tests go through
 * Spread, which pins the fighters so that only the camera still has to settle. In both modes a win
 * must stop the mode's own movement and leave the camera on the win shot.
 */
using System.Numerics;
using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Tests.Content;

[Collection(GameCollection.Name)]
public class CameraFollowSceneTests
{
    [Fact]
    public void FollowMode_KeepsTheOffsetToTheHuman_UntilTheWinFreezesIt()
    {
        var world = new GameWorld(settings: new GameSettings { CameraMode = CameraMode.Follow });
        var camera = world.Parts.GameplayCamera;
        var follow = camera.GetComponent<CameraFollow>()!;
        var hips = world.Parts.Fighters[0].Hips.Transform;
        Assert.Same(hips, follow.target);

        world.Tap();
        world.Run(3.6);
        Assert.Same(camera, Camera.Main(world.Engine.Scene));
        var offset = camera.Transform.Position - hips.Position;
        // The tolerance is loose because the hips are still free to move; once they are pinned
        // below, it tightens to 0.1.
        Assert.True(Vector3.Distance(offset, follow.target_Offset) < 0.5f);

        // Kinematic hips are not moved by physics, so the 3-unit shift is all the camera has to
        // catch up with.
        hips.GetComponent<Rigidbody>()!.IsKinematic = true;
        hips.Position += new Vector3(3f, 0f, 0f);
        world.Run(2);
        Assert.True(Vector3.Distance(hips.Position + follow.target_Offset, camera.Transform.Position) < 0.1f);

        // Read before the win, so the expected place is fixed before anything reacts to it.
        var shot = world.Human.WinnedCameraTarget.Position;
        world.Manager.Winned();
        Assert.False(follow.Enabled);
        world.Run(0.7);
        // Only the win shot moves the camera now: it lands on the win target instead of being pulled after the hips.
        Assert.True(Vector3.Distance(shot, camera.Transform.Position) < 1e-3f);
    }

    /// <summary>The live match with every fighter in, each pinned (kinematic) where the case puts it.</summary>
    private static GameWorld Spread(params Vector3[] at)
    {
        var world = new GameWorld();
        world.Tap();
        // Pinning waits until all fighters are active and play has begun; if that takes over 10
        // seconds the test fails here.
        Assert.True(world.RunUntil(() => world.Manager.Players.TrueForAll(p => p.GameObject.ActiveInHierarchy) && world.Manager.IsPlay, 10));
        for (int i = 0; i < at.Length; i++)
        {
            var hips = world.Parts.Fighters[i].Hips;
            hips.IsKinematic = true;
            // Layouts are given at floor level, and the hips go 1 unit above that.
            hips.Transform.Position = at[i] + new Vector3(0f, 1f, 0f);
        }
        // Gives the camera time to settle on the new layout before anyone measures it.
        world.Run(3);
        return world;
    }

    /// <summary>
    /// Positions follow fighter order, so the first vector in each row is the human's.
    /// </summary>
    public static TheoryData<Vector3[]> Layouts => new()
    {
        // Huddled in the middle, the human among them.
        new[] { new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(-1, 0, 1), new Vector3(0.5f, 0, 1.5f), new Vector3(-1.5f, 0, -0.5f) },
        // In the four corners, the human at the near edge: the near corners were below the old camera's picture.
        new[] { new Vector3(0, 0, -9), new Vector3(-9, 0, 9), new Vector3(9, 0, 9), new Vector3(-9, 0, -9), new Vector3(9, 0, -9) },
        // The human alone in a far corner, the others in the opposite one.
        new[] { new Vector3(8, 0, 8), new Vector3(-8, 0, -8), new Vector3(-7, 0, -9), new Vector3(-9, 0, -7), new Vector3(-8.5f, 0, -8.5f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void FrameTheFight_KeepsEveryHeadInView_WithTheYawStraight(Vector3[] at)
    {
        var world = Spread(at);
        var camera = world.Parts.GameplayCamera;
        // FightCamera is found by asking for CameraFollow, so it must remain a subclass; code that
        // looks up the base type gets whichever is attached.
        Assert.IsType<FightCamera>(camera.GetComponent<CameraFollow>());
        // The meter returns a player's index, or -1 when everyone is in view.
        Assert.Equal(-1, OnScreenMeter.FirstOutOfView(camera, world.Manager.Players, world.Engine.StepFraction));
        Assert.Equal(0f, camera.Transform.EulerAngles.Y, 3);
        // Never farther than the human can be read from.
        var toHuman = world.Human.Head.Transform.Position - camera.Transform.Position;
        // The dot product measures depth along the view direction, not the straight-line distance.
        Assert.InRange(Vector3.Dot(toHuman, camera.Transform.Forward), 8.5f, camera.GetComponent<FightCamera>()!.MaxDistance + 0.5f);
    }

    [Fact]
    public void FrameTheFight_KeepsTheHuman_WhenAnEnemyIsTooFarToFrame_AndMarksThatOne()
    {
        // Player 1 stands 66 units beyond the human, while the other three stay within 2 units of
        // them.
        var world = Spread(new Vector3(0, 0, -6), new Vector3(0, 0, 60), new Vector3(1, 0, -5), new Vector3(-1, 0, -5), new Vector3(0, 0, -4));
        var camera = world.Parts.GameplayCamera;
        var human = camera.WorldToScreenPoint(world.Human.Head.Transform.Position, OnScreenMeter.View);
        Assert.InRange(human.X, 0f, 1280f);
        Assert.InRange(human.Y, 0f, 720f);
        var far = camera.WorldToScreenPoint(world.Manager.Players[1].Head.Transform.Position, OnScreenMeter.View);
        // Screen Y grows upwards, so a value above the 720-pixel view height is past the top edge.
        Assert.True(far.Y > 720f, $"the far enemy should be past the top of the picture, at {far}");
        Assert.Equal(1, OnScreenMeter.FirstOutOfView(camera, world.Manager.Players, world.Engine.StepFraction));

        var markers = world.Engine.Scene.FindAll<EdgeMarkers>().Single();
        // One enemy is out of view, so the first marker alone is lit.
        Assert.True(markers.Markers[0].GameObject.ActiveSelf);
        Assert.All(markers.Markers.Skip(1), m => Assert.False(m.GameObject.ActiveSelf));
        // At the top edge, pointing up.
        var screen = world.Engine.Screen;
        Assert.True(markers.Markers[0].Position.Y > screen.Height * 0.9f);
        Assert.True(markers.Pointers[0].Position.Y > markers.Markers[0].Position.Y);
    }

    [Fact]
    public void FrameTheFight_TheWinFreezesIt_AndFollowModeTakesOverLive()
    {
        var world = Spread(new Vector3(0, 0, -1), new Vector3(-9, 0, 9), new Vector3(9, 0, 9), new Vector3(-9, 0, -9), new Vector3(9, 0, -9));
        var camera = world.Parts.GameplayCamera;
        var follow = camera.GetComponent<CameraFollow>()!;
        // Changed on the running world, so the camera has to pick up the new mode without a
        // rebuild.
        world.Engine.Settings.CameraMode = CameraMode.Follow;
        world.Run(3);
        var hips = world.Parts.Fighters[0].Hips.Transform;
        Assert.True(Vector3.Distance(hips.Position + follow.target_Offset, camera.Transform.Position) < 0.1f);

        // Back to framing with no frame in between, so the win has to freeze this mode too, not
        // just follow mode.
        world.Engine.Settings.CameraMode = CameraMode.FrameTheFight;
        var shot = world.Human.WinnedCameraTarget.Position;
        world.Manager.Winned();
        world.Run(0.7);
        Assert.True(Vector3.Distance(shot, camera.Transform.Position) < 1e-3f);
    }
}
