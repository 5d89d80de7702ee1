/*
 * Checks how keys and a gamepad work the touch panel in a live match. Held keys or the left stick
 * act as a finger on the panel, with a heading taken relative to the gameplay camera, and letting
 * go ends the touch without a blow. Space and the pad's south button make the release that
 * attacks. A real pointer already on the panel keeps control over the keys.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Presentation;

[Collection(GameCollection.Name)]
public class TouchKeysTests
{
    /// <summary>
    /// The tap starts the match and the panel comes on some time later, so each case waits for it
    /// before feeding input.
    /// </summary>
    private static GameWorld Live()
    {
        // The follow camera leaves its rotation alone, so a case can turn it; "Frame the fight" holds its yaw at 0.
        var world = new GameWorld(settings: new GameSettings { CameraMode = CameraMode.Follow });
        world.Step();
        world.Tap();
        Assert.True(world.RunUntil(() => world.Manager.Touch.ActiveSelf, 5));
        world.Step();
        return world;
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 0f)]
    [InlineData(new[] { Key.D }, 0f, 90f)]
    [InlineData(new[] { Key.Down }, 0f, 180f)]
    [InlineData(new[] { Key.A }, 0f, -90f)]
    [InlineData(new[] { Key.W, Key.D }, 0f, 45f)]
    [InlineData(new[] { Key.Up }, 90f, 90f)]
    [InlineData(new[] { Key.Left }, 90f, 0f)]
    public void Keys_SteerTheTouchPanel_RelativeToTheGameplayCamera(Key[] keys, float cameraYaw, float heading)
    {
        var world = Live();
        var camera = world.Manager.DefaultCamera;
        camera.Rotation = Mathx.Euler(40f, cameraYaw, 0f);
        foreach (var k in keys) world.Engine.Input.PressKey(k);
        world.Step();
        var touch = world.Manager.touch;
        Assert.True(touch.IsTouch);
        // Compared as a difference of angles, so -90 and 270 count as the same heading. For Left
        // at a camera yaw of 90, the key's own -90 plus the yaw gives 0.
        Assert.Equal(0f, Mathx.DeltaAngle(heading, touch.Direction), 2);
        foreach (var k in keys) world.Engine.Input.ReleaseKey(k);
        world.Step();
        Assert.False(touch.IsTouch);
    }

    [Fact]
    public void Stick_SteersLikeTheKeys_AndIgnoresItsDeadZone()
    {
        var world = Live();
        var pad = world.Engine.Input.Gamepad;
        pad.Connected = true;
        // This push is about 0.14 long and must count as a stick at rest, while the 0.9 push below
        // must steer.
        pad.LeftStick = new System.Numerics.Vector2(0.1f, 0.1f);
        world.Step();
        Assert.False(world.Manager.touch.IsTouch);
        pad.LeftStick = new System.Numerics.Vector2(0f, -0.9f);
        world.Step();
        Assert.True(world.Manager.touch.IsTouch);
        Assert.Equal(180f, world.Manager.touch.Direction, 2);
    }

    [Fact]
    public void ReleasingTheKeys_DoesNotAttack_ButSpaceDoes()
    {
        var world = Live();
        var human = world.Human;
        var touch = world.Manager.touch;
        human.Items = true;
        var input = world.Engine.Input;
        input.PressKey(Key.W);
        world.Step();
        input.ReleaseKey(Key.W);
        world.Step();
        // IsHit is true while an attack is ready and turns false when one is made. The human is
        // armed, so a missing weapon is not what holds the blow back.
        Assert.True(touch.IsHit);

        input.PressKey(Key.W);
        world.Step();
        input.PressKey(Key.Space);
        world.Step();
        Assert.False(touch.IsHit);
        Assert.Equal(1, touch.PendingInvokes("HitActive"));
        input.ReleaseKey(Key.Space);
        world.Step();
        // Still holding W: the finger goes down again and the walk goes on.
        Assert.True(touch.IsTouch);
    }

    [Fact]
    public void Gamepad_A_IsTheReleaseAttack()
    {
        var world = Live();
        world.Human.Items = true;
        var pad = world.Engine.Input.Gamepad;
        pad.Connected = true;
        pad.SetButton(GamepadButton.South, true);
        // No key or stick is held, so the button has to strike from a standstill.
        world.Step();
        Assert.False(world.Manager.touch.IsHit);
    }

    [Fact]
    public void AHeldPointer_IsLeftAlone_AndWStaysAWalkingKey()
    {
        var world = Live();
        var touch = world.Manager.touch;
        touch.OnPointerDown(new PointerEvent(new(100, 100), default, 0));
        touch.OnDrag(new PointerEvent(new(200, 100), default, 0));
        world.Engine.Input.PressKey(Key.W);
        world.Step();
        // The drag from (100, 100) to (200, 100) points right, which is 90, and the W pressed
        // afterwards must not replace it.
        Assert.Equal(90f, touch.Direction, 2);
        Assert.True(TouchKeys.ClaimsKey(Key.W));
        Assert.False(TouchKeys.ClaimsKey(Key.H));
    }
}
