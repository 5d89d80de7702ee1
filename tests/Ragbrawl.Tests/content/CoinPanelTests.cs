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

        // The pile's place reads what was won; the coins reach the saved balance with the completion.
        Assert.Equal(0, world.Store.GetInt("_coin"));
        Assert.Equal("+200", panel.Transform.Find("CoinsWon")!.GetComponent<Label>()!.Text);
        Assert.True(panel.Transform.Find("CoinsWon")!.GameObject.ActiveSelf);
        Assert.False(slider.coinTextinPanel.GameObject.ActiveSelf);

        world.Run(2.0);
        Assert.Equal(200, world.Store.GetInt("_coin"));
        Assert.True(next.ActiveInHierarchy);
        Assert.Equal(Vector3.One, next.Transform.LocalScale);
        // The corner coin pulsed back to its own size.
        Assert.Equal(Vector3.One, slider.EffectObject!.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0, 200)]
    [InlineData(1000, 1200)]
    [InlineData(int.MaxValue - 50, int.MaxValue)]
    public void TheBalance_StartsFromTheSavedCoins_ShowsOnTheTitle_AndGrowsByTheCoinsWon(int saved, int after)
    {
        var world = new GameWorld(before: s => s.SetInt("_coin", saved));
        world.Step();
        string Text(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var title = world.Parts.Hud.GameplayPanel.Transform.Find("CoinCounter")!.Find("OwnedCoins")!.GetComponent<Label>()!;
        Assert.Equal(Text(saved), title.Text);
        var slider = world.Parts.Hud.WinPanel.GetComponent<CoinSlider>()!;
        world.Tap();
        world.Run(3.6);
        world.Manager.Winned();
        world.Step();
        // The corner counts in the reward's floats, whole up to 2^24 coins; past that only the saved balance is exact.
        if (saved < 1 << 24) Assert.Equal(Text(saved), slider.coinTextinCorner.Text);
        Assert.True(world.RunUntil(() => world.Parts.Hud.Next.GameObject.ActiveSelf, 6));
        Assert.Equal(after, world.Store.GetInt("_coin"));
        // Next reloads: the new title reads the new balance.
        world.Manager.NextButton();
        world.Step();
        title = world.Parts.Hud.GameplayPanel.Transform.Find("CoinCounter")!.Find("OwnedCoins")!.GetComponent<Label>()!;
        Assert.Equal(Text(after), title.Text);
    }
}
