/*
 * Checks that after a match is won or lost, pointer, key and second-panel input start no touch,
 * turn no heading and strike no blow. The world is first brought to live play with the human
 * armed, and an extra panel is shown to take a press. Then the match is ended and each kind of
 * input is tried in turn.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Presentation;

[Collection(GameCollection.Name)]
public class SteeringLockTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnceTheMatchIsOver_NoPointerKeyOrPanelSteersOrStrikes(bool won)
    {
        var world = new GameWorld();
        world.Step();
        world.Tap();
        Assert.True(world.RunUntil(() => world.Manager.Touch.ActiveSelf, 5));
        world.Step();
        var touch = world.Manager.touch;
        var input = world.Engine.Input;
        // An unarmed release never strikes, so without a weapon the strike checks below would pass
        // even with no lock.
        world.Human.Items = true;
        // Another player's panel, as a party game has one for each fighter it steers: the lock is not the first panel's.
        var other = world.Engine.Scene.Create("Panel2").AddComponent<Touch>(t => t.Ply = world.Manager.Players[1]);
        other.OnPointerDown(new PointerEvent(new Vector2(100f, 100f), default, 1));
        Assert.True(other.IsTouch);
        other.Lift();

        if (won) world.Manager.Winned();
        else world.Manager.Failled();
        // Read after the ending, so a change made by the ending itself is not blamed on the
        // pointer.
        float heading = touch.Direction;

        input.PressPointer(new Vector2(960f, 300f));
        world.Step();
        input.MovePointer(new Vector2(1200f, 300f));
        world.Step();
        Assert.False(touch.IsTouch);
        Assert.Equal(heading, touch.Direction);
        input.ReleasePointer();
        world.Step();

        input.PressKey(Key.D);
        world.Step();
        Assert.False(touch.IsTouch);
        input.PressKey(Key.Space);
        world.Step();
        input.ReleaseKey(Key.Space);
        input.ReleaseKey(Key.D);
        world.Step();
        Assert.True(touch.IsHit, "a release after the end struck");
        Assert.Equal(0, touch.PendingInvokes("HitActive"));

        other.OnPointerDown(new PointerEvent(new Vector2(100f, 100f), default, 1));
        Assert.False(other.IsTouch);
    }
}
