/*
 * Checks that the level stored in the key-value store decides the look and the number shown.
 * Values are written through GameWorld's before callback, since the store has to hold them when
 * the scene is built. The scene is then stepped and its cameras, floor renderer and labels are
 * read back.
 */
using Ragbrawl.Content;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Content;

[Collection(GameCollection.Name)]
public class LevelLookTests
{
    [Fact]
    public void EachLevel_HasItsOwnFloorBlocksAndSky_AndShowsItsSkyWithIt()
    {
        var looks = Levels.All.Select(l => l.Palette).ToList();
        // Three distinct values are expected per property, so two of three levels sharing a floor
        // colour would give 2 and fail.
        Assert.Equal(3, looks.Select(p => p.Floor).Distinct().Count());
        Assert.Equal(3, looks.Select(p => p.Sky).Distinct().Count());
        Assert.Equal(3, looks.Select(p => p.BlockStyle).Distinct().Count());
        Assert.Equal(3, looks.Select(p => p.FloorPattern).Distinct().Count());

        for (int level = 0; level < 3; level++)
        {
            int shown = level;
            var world = new GameWorld(before: s => { s.SetInt("once", 2); s.SetInt("Level", shown); });
            world.Step();
            Assert.Equal(looks[level].Sky, world.Parts.GameplayCamera.Background);
            Assert.Equal(looks[level].Sky, world.Parts.IntroCamera.Background);
            // The level's floor is drawn with it, and only its own.
            var floors = world.Engine.Scene.FindAll<Renderer>().Where(r => r.Name == "Top").ToList();
            Assert.Single(floors);
            Assert.Equal(looks[level].Floor, floors[0].Material.Color);
        }
    }

    /// <summary>
    /// The stored value counts from zero and the text from one: 4 gives LEVEL 5.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1")]
    [InlineData(4, "LEVEL 5")]
    public void TheTitleAndThePlay_ShowTheRunningLevelNumber(int passed, string text)
    {
        var world = new GameWorld(before: s => s.SetInt("_level", passed));
        world.Step();
        Assert.Equal(text, world.Parts.Hud.GameplayPanel.Transform.Find("LevelText")!.GetComponent<Label>()!.Text);
        world.Tap();
        // The badge's parent becomes active only some time after the tap, so the test waits up to
        // 5 game seconds for it.
        Assert.True(world.RunUntil(() => world.Manager.PlayerValueTextParent.ActiveSelf, 5));
        world.Step();
        var badge = world.Manager.PlayerValueTextParent.Transform.Find("LevelBadge")!.Find("LevelText")!.GetComponent<Label>()!;
        Assert.True(badge.IsActiveAndEnabled);
        Assert.Equal(text, badge.Text);
    }
}
