using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Content;

[Collection(GameCollection.Name)]
public class CameraFollowSceneTests
{
    [Fact]
    public void GameplayCamera_FollowsTheHuman_UntilTheWinFreezesIt()
    {
        var world = new GameWorld();
        var camera = world.Parts.GameplayCamera;
        var follow = camera.GetComponent<CameraFollow>()!;
        var hips = world.Parts.Fighters[0].Hips.Transform;
        Assert.Same(hips, follow.target);

        world.Tap();
        world.Run(3.6);
        Assert.Same(camera, Camera.Main(world.Engine.Scene));
        var offset = camera.Transform.Position - hips.Position;
        Assert.True(Vector3.Distance(offset, follow.target_Offset) < 0.5f);

        hips.GetComponent<Rigidbody>()!.IsKinematic = true;
        hips.Position += new Vector3(3f, 0f, 0f);
        world.Run(2);
        Assert.True(Vector3.Distance(hips.Position + follow.target_Offset, camera.Transform.Position) < 0.1f);

        var shot = world.Human.WinnedCameraTarget.Position;
        world.Manager.Winned();
        Assert.False(follow.Enabled);
        world.Run(0.7);
        // Only the win shot moves the camera now: it lands on the win target instead of being pulled after the hips.
        Assert.True(Vector3.Distance(shot, camera.Transform.Position) < 1e-3f);
    }
}
