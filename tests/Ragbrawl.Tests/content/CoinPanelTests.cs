using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Content;

[Collection(GameCollection.Name)]
public class CoinPanelTests
{
    [Fact]
    public void Win_FliesTheCoins_CountsThemIntoTheCorner_ThenPopsTheNextButton()
    {
        var world = new GameWorld();
        var panel = world.Parts.Hud.WinPanel;
        var slider = panel.GetComponent<CoinSlider>()!;
        var next = world.Parts.Hud.Next.GameObject;
        Assert.False(next.ActiveSelf);
        Assert.Equal(ImageShape.Circle, slider.CoinIcon.Shape);

        world.Tap();
        world.Run(3.6);
        world.Manager.Winned();
        int before = panel.Transform.ChildCount;
        world.Run(0.7);
        // The burst: ten more coins on the panel, each a coin with its face.
        Assert.Equal(before + 10, panel.Transform.ChildCount);
        var flying = panel.Transform.GetChild(before);
        Assert.Equal("CoinIcon", flying.Name);
        Assert.Equal(ImageShape.Circle, flying.GetComponent<Image>()!.Shape);
        Assert.True(flying.ChildCount >= 2);

        world.Run(1.6);
        Assert.Equal(before, panel.Transform.ChildCount);
        Assert.Equal("0", slider.coinTextinPanel.Text);
        Assert.Equal("200", slider.coinTextinCorner.Text);
        Assert.False(next.ActiveSelf);
        Assert.True(panel.GetComponent<Image>()!.Color.A > 0.6f);

        world.Run(2.0);
        Assert.True(next.ActiveInHierarchy);
        Assert.Equal(Vector3.One, next.Transform.LocalScale);
        // The corner coin pulsed back to its own size.
        Assert.Equal(Vector3.One, slider.EffectObject!.Transform.LocalScale);
    }
}
