using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Content;

[Collection(GameCollection.Name)]
public class HudSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HealthBars_LeaveWithTheEndPanels(bool win)
    {
        var world = new GameWorld();
        world.Tap();
        world.Run(3.6);
        var bars = world.Parts.Hud.HealthBarParent;
        Assert.True(bars.ActiveInHierarchy);

        if (win) world.Manager.Winned();
        else world.Manager.Failled();
        world.Step();
        Assert.False(bars.ActiveInHierarchy);
    }

    [Fact]
    public void VictoryShot_PutsTheWinnerInTheLeftThird_ClearOfThePanelsMiddle()
    {
        var world = new GameWorld();
        world.Tap();
        world.Run(3.6);
        world.Manager.Winned();
        world.Run(0.7);
        var camera = Camera.Main(world.Engine.Scene)!;
        var hips = world.Parts.Fighters[0].Hips.Transform.Position;
        var screen = world.Engine.Screen;
        var at = camera.WorldToScreenPoint(hips);
        Assert.InRange(at.X, screen.Width * 0.05f, screen.Width / 3f);
        Assert.InRange(at.Y, 0f, screen.Height);
    }
}
