using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Render;

public class CameraTests
{
    private static (Engine Engine, Camera Camera) CameraAtOrigin(Action<Scene>? more = null)
    {
        Camera? cam = null;
        var engine = new Engine(scene =>
        {
            var go = scene.Create("Main Camera");
            go.Tag = "MainCamera";
            cam = go.AddComponent<Camera>(c => c.FieldOfView = 60f);
            more?.Invoke(scene);
        });
        return (engine, cam!);
    }

    [Theory]
    // Straight ahead lands in the middle; +X to the right and +Y up, as the game's numbers read.
    [InlineData(0f, 0f, 10f, 960f, 540f)]
    [InlineData(1f, 0f, 10f, 960f + 540f * 0.1732051f, 540f)]
    [InlineData(-1f, 0f, 10f, 960f - 540f * 0.1732051f, 540f)]
    [InlineData(0f, 1f, 10f, 960f, 540f + 540f * 0.1732051f)]
    // The top edge of a 60° view at 10 m is tan(30°) × 10 up.
    [InlineData(0f, 5.773503f, 10f, 960f, 1080f)]
    public void WorldToScreenPoint_IsMirroredPerspective_OriginBottomLeft(float x, float y, float z, float sx, float sy)
    {
        var (_, cam) = CameraAtOrigin();
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 1);
        Assert.Equal(sy, p.Y, 1);
        Assert.Equal(z, p.Z, 3);
    }

    [Fact]
    public void WorldToScreenPoint_FollowsTheCameraPose_AndTheEngineScreen()
    {
        var (engine, cam) = CameraAtOrigin();
        engine.Screen = new ScreenSize(1280, 720);
        // Turned to face +X from 5 m behind a point: the point is dead ahead.
        cam.Transform.Position = new Vector3(-5f, 2f, 3f);
        cam.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var ahead = cam.WorldToScreenPoint(new Vector3(5f, 2f, 3f));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 3);
        // Facing +X, the camera's right is −Z: a point further along −Z shows to the right.
        Assert.True(cam.WorldToScreenPoint(new Vector3(5f, 2f, 0f)).X > 640f);
        // Behind the camera the depth is negative, and nothing is NaN in the camera's own plane.
        Assert.True(cam.WorldToScreenPoint(new Vector3(-10f, 2f, 3f)).Z < 0f);
        var inPlane = cam.WorldToScreenPoint(new Vector3(-5f, 3f, 3f));
        Assert.True(float.IsFinite(inPlane.X) && float.IsFinite(inPlane.Y));
    }

    [Fact]
    public void Main_IsTheFirstEnabledCameraTaggedMainCamera()
    {
        Camera? second = null, untagged = null;
        var (engine, first) = CameraAtOrigin(scene =>
        {
            untagged = scene.Create("Other").AddComponent<Camera>();
            var go = scene.Create("Gameplay Camera");
            go.Tag = "MainCamera";
            second = go.AddComponent<Camera>();
        });
        var scene = engine.Scene;
        Assert.Same(first, Camera.Main(scene));

        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main(scene));

        second!.Enabled = false;
        Assert.Null(Camera.Main(scene));

        // A tag given at run time counts at once.
        untagged!.GameObject.Tag = "MainCamera";
        Assert.Same(untagged, Camera.Main(scene));

        first.GameObject.SetActive(true);
        Assert.Same(untagged, Camera.Main(scene));
        scene.Destroy(untagged.GameObject);
        engine.Frame(1 / 60f);
        Assert.Same(first, Camera.Main(scene));
    }
}
