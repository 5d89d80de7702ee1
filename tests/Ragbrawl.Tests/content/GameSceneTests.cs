/*
 * Checks the game scene as built, before a match starts: fighters, levels, spawn points, HUD and
 * cameras. It pins down the layers, tags, child order and active flags that game rules look up by
 * position or name, so a change in the scene builder shows up here. Each test makes its own
 * GameWorld, and those that depend on start-up code step it once before looking.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Content;

[Collection(GameCollection.Name)]
public class GameSceneTests
{
    [Fact]
    public void Scene_HasFiveRagdollsOnTheirOwnLayers_InTheShapeTheRulesRead()
    {
        var world = new GameWorld();
        var fighters = world.Parts.Fighters;
        // The order matters as well as the values: fighter 0 is the human on layer 3, and the four
        // AI fighters follow.
        Assert.Equal(new[] { 3, 8, 11, 14, 15 }, fighters.Select(f => f.Root.Layer));
        Assert.Equal(new[] { false, true, true, true, true }, fighters.Select(f => f.Player.IsAi));
        foreach (var rig in fighters)
        {
            var p = rig.Player;
            // Hips and chest are reached by child index, so inserting an object ahead of either
            // one breaks this lookup.
            var hips = rig.Root.Transform.GetChild(0);
            Assert.Same(p.myRb, hips.GetComponent<Rigidbody>());
            Assert.NotNull(hips.GetComponent<CapsuleCollider>());
            Assert.NotNull(hips.GetChild(0).GetComponent<Rigidbody>());
            Assert.Same(p.Pecho, hips.GetChild(0).GetComponent<ConfigurableJoint>());
            Assert.True(p.Life && p.IsRight_ARM && p.IsLeft_ARM && p.IsLoss);
            Assert.False(p.Enabled);
            // Every body part and sensor carries the fighter's layer, so contacts tell friend from foe; only the agent
            // (9) and the beacon agents sense (10) differ.
            foreach (var c in rig.Root.GetComponentsInChildren<Collider>(includeInactive: true))
                Assert.True(c.GameObject.Layer == rig.Layer || c.GameObject.Layer is 9 or 10, c.GameObject.Name + " " + c.GameObject.Layer);
            var tags = rig.Root.GetComponentsInChildren<Collider>(includeInactive: true).Select(c => c.GameObject.Tag).ToHashSet();
            // The first set is the required subset; colliders may carry other tags besides these
            // four.
            Assert.Superset(new HashSet<string> { "RIGHTARM", "LEFTARM", "RIGHTHIPS", "LEFTHIPS" }, tags);
            Assert.Equal("RIGHTARM", p.RightArm.GameObject.Tag);
            Assert.Equal("LEFTARM", p.LeftArm.GameObject.Tag);
            Assert.Equal(new[] { 2, 2, 2, 2 }, new[] { p.Combine1.Count, p.Combine2.Count, p.Combine3.Count, p.Combine4.Count });
            Assert.All(p.Combine1.Concat(p.Combine2).Concat(p.Combine3).Concat(p.Combine4), c => Assert.False(c.ActiveSelf));
            // An agent must exist for AI fighters and be absent for the human.
            Assert.Equal(rig.IsAi, p.NavMESH != null);
            if (p.NavMESH != null) Assert.Equal(9, p.NavMESH.GameObject.Layer);
            Assert.False(p.HitCollider1.ActiveSelf);
            Assert.False(p.HitCollider2.ActiveSelf);
            Assert.False(p.MyAnim.GameObject.ActiveSelf);
        }
        // The human waits in view with the hips held still, while the AI fighters' roots are off.
        // That is why the collider searches above include inactive objects.
        Assert.True(fighters[0].Hips.IsKinematic);
        Assert.True(fighters[0].Root.ActiveSelf);
        Assert.All(fighters.Skip(1), f => Assert.False(f.Root.ActiveSelf));
    }

    [Fact]
    public void Scene_HasThreeDifferentLevels_WithTargetsAndHiddenSpawnPoints()
    {
        var world = new GameWorld();
        var levels = world.Parts.Levels;
        Assert.Equal(3, levels.Count);
        // The list and the children of LevelsParent must run in the same order, so that one index
        // means the same level in both.
        Assert.Equal(levels.Select(l => l.Transform), Enumerable.Range(0, 3).Select(i => world.Manager.LevelsParent.GetChild(i)));
        foreach (var level in levels)
        {
            Assert.True(level.TargetParent.ChildCount >= 4);
            Assert.True(level.ItemsParent.ChildCount >= 3);
            Assert.False(level.ItemsParent.GameObject.ActiveSelf);
        }
        // Each level's obstacle positions are joined into one string, and the set drops
        // duplicates, so three entries mean no two layouts match.
        var layouts = levels.Select(l => string.Join(";", l.Transform.Find("Obstacles")!.Children.Select(o => o.Position.ToString()))).ToHashSet();
        Assert.Equal(3, layouts.Count);
    }

    [Fact]
    public void SpawnPoints_GetTheirWeaponsWhenTheyFirstShow_OneOfEachKind_Hidden()
    {
        var world = new GameWorld();
        world.Step();
        var items = world.Parts.Levels[0].ItemsParent;
        static Transform Holder(Transform point) => point.GetChild(0);
        // A frame has already run, yet the holders are empty because the points' parent is still
        // inactive.
        Assert.All(items.Children, p => Assert.Equal(0, Holder(p).ChildCount));

        // The weapons are checked with no frame in between, so activation itself has to build
        // them.
        items.GameObject.SetActive(true);
        foreach (var point in items.Children)
        {
            var weapons = Holder(point).Children.Select(w => w.GetComponent<Item>()!).ToList();
            // Child order must match the enum order, because weapons are also looked up with the
            // kind's number as child index.
            Assert.Equal(Enum.GetValues<WeaponKind>().Select(k => k.ToString()), weapons.Select(w => w.Name));
            Assert.All(weapons, w => Assert.Same(point.GetComponent<ItemPoint>(), w.item));
        }
        world.Step();
        // The point's start shows one of them; the others stay hidden, and a second showing builds nothing more.
        Assert.All(items.Children, p => Assert.Single(Holder(p).Children, w => w.GameObject.ActiveSelf));
        // A second off and on must leave four weapons per point, not eight.
        items.GameObject.SetActive(false);
        items.GameObject.SetActive(true);
        Assert.All(items.Children, p => Assert.Equal(4, Holder(p).ChildCount));
        // The levels not played never build theirs.
        Assert.All(world.Parts.Levels[1].ItemsParent.Children, p => Assert.Equal(0, Holder(p).ChildCount));
    }

    [Fact]
    public void Scene_WiresTheHud_WithTheCountdownAndPanelsHidden()
    {
        var world = new GameWorld();
        world.Step();
        var m = world.Manager;
        Assert.Equal("5 / 5", m.txt.Text);
        Assert.True(m.GameplayPanel.ActiveSelf);
        Assert.False(m.timerParent.ActiveSelf);
        Assert.True(m.uc.GameObject.ActiveSelf);
        Assert.False(m.iki.GameObject.ActiveSelf || m.bir.GameObject.ActiveSelf || m.sifir.GameObject.ActiveSelf);
        Assert.False(m.WinPanel.ActiveSelf || m.FailPanel.ActiveSelf || m.Touch.ActiveSelf || m.BulletImgParent.ActiveSelf);
        // One health bar per fighter, and each bar's first child must be the one that carries the
        // image.
        Assert.Equal(5, m.HealtImg.Count);
        Assert.All(m.HealtImg, bar => Assert.NotNull(bar.GetChild(0).GetComponent<Image>()));
        // The scene opens on FakeCamera, with DefaultCamera switched off.
        Assert.True(m.FakeCamera.GameObject.ActiveSelf);
        Assert.False(m.DefaultCamera.GameObject.ActiveSelf);
        Assert.Null(m.FakeCamera.Parent);
        Assert.True(m.DefaultCamera.ChildCount > 0, "the win shot needs the camera's first child");
    }

    [Fact]
    public void Scene_BuildsTheSameWayTwice()
    {
        // Writes one line per object in scene order, so a changed order fails as well as a changed
        // name, layer, tag, flag or position.
        static string Dump(GameWorld w) => string.Join("\n", w.Engine.Scene.AllObjects().Select(o =>
            $"{o.Name} {o.Layer} {o.Tag} {o.ActiveSelf} {o.Transform.Position}"));
        // Both worlds use seed 3, so any difference would come from something other than the seed.
        Assert.Equal(Dump(new GameWorld(seed: 3)), Dump(new GameWorld(seed: 3)));
    }
}
