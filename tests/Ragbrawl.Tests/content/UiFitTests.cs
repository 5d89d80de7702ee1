/*
 * Opens one screen after another in a single world of the given size and has AssertInside lay out
 * the UI and check its nodes each time. Panels and buttons are switched on directly, so no match
 * has to be played.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Content;

/// <summary>The title, the end panels, the pause menu and its settings screen fit whatever window they are laid out in.</summary>
[Collection(GameCollection.Name)]
public class UiFitTests
{
    [Theory]
    [InlineData(640, 480)]
    [InlineData(640, 700)]
    [InlineData(1920, 480)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1600)]
    public void EveryScreen_LiesInsideTheWindow(int width, int height)
    {
        var world = new GameWorld();
        // The size is replaced before the first frame, so nothing is stepped at the default size.
        world.Engine.Screen = new ScreenSize(width, height);
        world.Step();
        var pause = world.Engine.Scene.FindAll<PauseController>(includeInactive: true).Single();
        AssertInside(world, "title");
        world.Parts.Hud.FailPanel.SetActive(true);
        world.Parts.Hud.Retry.GameObject.SetActive(true);
        AssertInside(world, "fail panel");
        // The fail panel is hidden before the win panel is shown, but the win panel stays on
        // beneath the pause menu and settings.
        world.Parts.Hud.FailPanel.SetActive(false);
        world.Parts.Hud.WinPanel.SetActive(true);
        world.Parts.Hud.Next.GameObject.SetActive(true);
        AssertInside(world, "win panel");
        pause.PauseGame();
        AssertInside(world, "pause menu");
        pause.OpenSettings();
        AssertInside(world, "settings screen");
    }

    /// <summary>
    /// Layout runs first because the active objects have changed since the last frame. One pixel of
    /// slack is allowed on each side, so at width 640 a right edge of 641 still passes.
    /// </summary>
    private static void AssertInside(GameWorld world, string screen)
    {
        var ui = world.Engine.Scene.Ui;
        ui.Layout();
        var size = world.Engine.Screen;
        foreach (var node in ui.Nodes)
        {
            var r = node.ScreenRect;
            bool inside = r.Min.X >= -1f && r.Min.Y >= -1f && r.Max.X <= size.Width + 1f && r.Max.Y <= size.Height + 1f;
            Assert.True(inside, $"{screen} at {size.Width} x {size.Height}: {node.Transform.Name} at {r.Min} to {r.Max}");
        }
    }
}
