/*
 * Checks the decorative scenery of each level: it spins and scrolls while its level is shown, and
 * has no colliders. The stored level is written before the world is built, and one step makes the
 * manager show it. Rotations and texture offsets are then compared after 30 more steps.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Content;

[Collection(GameCollection.Name)]
public class CosmeticsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EachLevel_HasSpinningAndScrollingScenery_OutOfTheFight(int level)
    {
        var world = new GameWorld(before: s => { s.SetInt("once", 2); s.SetInt("Level", level); });
        world.Step(); // the match manager shows the stored level
        var root = world.Parts.Levels[level].Transform.Find("Cosmetics")!;
        var spinners = root.GameObject.GetComponentsInChildren<Rotate>();
        var scrollers = root.GameObject.GetComponentsInChildren<OffsetMaterial>();
        Assert.NotEmpty(spinners);
        Assert.NotEmpty(scrollers);
        // Inactive objects are searched too, so a hidden collider would also fail.
        Assert.Empty(root.GameObject.GetComponentsInChildren<Collider>(includeInactive: true));

        // Rotations are copied to a list now; a lazy query would read the later values and compare
        // them with themselves.
        var turn = spinners.Select(s => s.Transform.LocalRotation).ToList();
        world.Step(30);
        for (int i = 0; i < spinners.Count; i++) Assert.NotEqual(turn[i], spinners[i].Transform.LocalRotation);
        foreach (var s in scrollers)
        {
            var material = s.GetComponent<MeshRenderer>()!.Material;
            Assert.NotNull(material.MainTexture);
            Assert.True(material.MainTextureOffset.X > 0.1f);
            Assert.Equal(0f, material.MainTextureOffset.Y);
        }
        // Only the level shown moves its scenery.
        var other = world.Parts.Levels[(level + 1) % 3].Transform.Find("Cosmetics")!;
        // The modulo wraps level 2 round to level 0. Zero offsets here also show that the levels
        // do not scroll one shared material.
        Assert.All(other.GameObject.GetComponentsInChildren<OffsetMaterial>(includeInactive: true),
            s => Assert.Equal(Vector2.Zero, s.GetComponent<MeshRenderer>()!.Material.MainTextureOffset));
    }
}
