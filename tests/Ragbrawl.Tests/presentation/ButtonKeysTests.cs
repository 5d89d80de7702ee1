using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Presentation;

[Collection(GameCollection.Name)]
public class ButtonKeysTests
{
    private static void Press(GameWorld world, Key key)
    {
        world.Engine.Input.PressKey(key);
        world.Step();
        world.Engine.Input.ReleaseKey(key);
        world.Step();
    }

    [Fact]
    public void Title_StartsOnEnterOrSpace_OnceShown_ButNotWhilePausedNorOnTheKeyThatResumes()
    {
        var world = new GameWorld();
        world.Step();
        var title = world.Parts.Hud.GameplayPanel;
        Press(world, Key.Enter);
        Assert.True(title.ActiveSelf);

        world.Run(0.7);
        Press(world, Key.Escape);
        Assert.Equal(0f, world.Engine.Time.TimeScale);
        Press(world, Key.Enter);
        Press(world, Key.Space);
        Assert.True(title.ActiveSelf);
        // The first arrow key selects the menu's Resume; its Enter must not start the level as well.
        Press(world, Key.Down);
        world.Engine.Input.PressKey(Key.Enter);
        world.Step();
        Assert.Equal(1f, world.Engine.Time.TimeScale);
        Assert.True(title.ActiveSelf);
        world.Engine.Input.ReleaseKey(Key.Enter);
        world.Step();

        Press(world, Key.Space);
        Assert.False(title.ActiveSelf);
    }

    [Fact]
    public void EndPanels_IgnoreAStrikeKeyMashedAsTheyOpen_ThenEnterRetries_AndThePadsANexts()
    {
        var world = new GameWorld();
        world.Step();
        world.Tap();
        Assert.True(world.RunUntil(() => world.Manager.Touch.ActiveSelf, 5));
        var failed = world.Manager;
        world.Human.MyKill();
        Assert.True(world.Manager.FailPanel.ActiveSelf);
        Press(world, Key.Space);
        Assert.Same(failed, world.Manager);

        world.Run(0.7);
        Press(world, Key.Enter);
        Assert.NotSame(failed, world.Manager);
        Assert.True(world.Parts.Hud.GameplayPanel.ActiveSelf);

        world.Manager.Winned();
        // The coin reward shows the button when it is done.
        Assert.True(world.RunUntil(() => world.Parts.Hud.Next.IsActiveAndEnabled, 10));
        world.Run(0.7);
        var pad = world.Engine.Input.Gamepad;
        pad.Connected = true;
        pad.SetButton(GamepadButton.South, true);
        world.Step();
        pad.SetButton(GamepadButton.South, false);
        world.Step();
        Assert.Equal(1, world.Store.GetInt("Level"));
    }
}
