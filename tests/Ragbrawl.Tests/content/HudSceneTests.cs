/*
 * Checks where HUD elements appear and when they leave, on the full game scene run through
 * GameWorld. Two tests tap to play, run 3.6 seconds into the match and end it through the manager,
 * then look at the active flags or at the winner's place on screen. The third plays no match: it
 * switches panels and praise templates on by hand and compares their laid-out rectangles.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Content;

[Collection(GameCollection.Name)]
public class HudSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HealthBarsAndPraise_LeaveWithTheEndPanels(bool win)
    {
        var world = new GameWorld();
        world.Tap();
        world.Run(3.6);
        var bars = world.Parts.Hud.HealthBarParent;
        Assert.True(bars.ActiveInHierarchy);
        // The last kill's praise word is still rising as the panel comes up.
        world.Manager.addGoodjob();
        world.Step();
        var praise = world.Parts.Hud.GoodjobText.Transform.Parent!.GameObject;
        Assert.True(praise.ActiveInHierarchy);

        // Both endings must hide the same two objects, and within the single frame stepped
        // afterwards.
        if (win) world.Manager.Winned();
        else world.Manager.Failled();
        world.Step();
        Assert.False(bars.ActiveInHierarchy);
        Assert.False(praise.ActiveInHierarchy);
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
        // On a screen 1280 wide this allows x from 64 to about 427.
        Assert.InRange(at.X, screen.Width * 0.05f, screen.Width / 3f);
        Assert.InRange(at.Y, 0f, screen.Height);
    }

    [Fact]
    public void APraisePopUp_OnAnEndPanel_ClearsItsTitle_AndItsButtons()
    {
        var world = new GameWorld();
        world.Step();
        var hud = world.Parts.Hud;
        foreach (var panel in new[] { hud.WinPanel, hud.FailPanel }) panel.SetActive(true);
        foreach (var template in new[] { hud.NiceText, hud.HeadshotText, hud.PerfectText, hud.GoodjobText }) template.SetActive(true);
        var ui = world.Engine.Scene.Ui;
        // No frame runs after the objects are switched on, so the layout is forced here before
        // rectangles are read.
        ui.Layout();
        UiRect RectOf(Transform t) => ui.Nodes.First(n => n.Transform == t).ScreenRect;
        foreach (var template in new[] { hud.NiceText, hud.HeadshotText, hud.PerfectText, hud.GoodjobText })
        {
            var praise = RectOf(template.Transform);
            foreach (var panel in new[] { hud.WinPanel, hud.FailPanel })
                for (int i = 0; i < panel.Transform.ChildCount; i++)
                {
                    var part = panel.Transform.GetChild(i);
                    if (part.Name == "CoinCounter" || !part.GameObject.ActiveSelf) continue;
                    var r = RectOf(part);
                    // The comparisons are strict, so touching edges pass: a part ending at x 200
                    // beside praise starting at 200 does not overlap.
                    bool overlap = r.Min.X < praise.Max.X && praise.Min.X < r.Max.X && r.Min.Y < praise.Max.Y && praise.Min.Y < r.Max.Y;
                    Assert.False(overlap, $"{template.Name} at {praise.Min}-{praise.Max} runs into {panel.Name}/{part.Name} at {r.Min}-{r.Max}");
                }
        }
    }
}
