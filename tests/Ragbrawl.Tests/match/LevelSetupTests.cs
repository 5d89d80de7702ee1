/*
 * Tests how a match is set up, at two levels. Some tests build a whole GameWorld, change a level's
 * objects or the stored numbers before the first Step, then read what the manager, the roster and
 * the store hold. The others use the Catalogue helper, which builds a bare Engine round one
 * LevelManager, and read the play list made from its text. Edits come before the first Step so
 * that the level's own setup sees them.
 */
using System.Numerics;
using Ostra;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Match;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need: PrefManager
/// and LevelManager.instance are static, so parallel worlds would overwrite each other's.
/// </summary>
[Collection(GameCollection.Name)]
public class LevelSetupTests
{
    [Fact]
    public void ShownLevel_RegistersItsPointsAfter0Point1_InChildOrder_InactiveOnesToo_AndSetsTheHumansHealth()
    {
        var world = new GameWorld(before: s => { s.SetInt("once", 2); s.SetInt("Level", 1); });
        var level = world.Parts.Levels[1];
        level.PlayerHealt = 70;
        // Switched off but still a child, so the comparison with Children below fails if
        // registration skips inactive points.
        level.TargetParent.GetChild(2).GameObject.SetActive(false);
        world.Step();
        var m = world.Manager;
        // One step is shorter than the 0.1 delay, so nothing may be registered yet.
        Assert.Empty(m.TargetTrigger);
        world.Run(0.1);
        Assert.Equal(level.TargetParent.Children, m.TargetTrigger);
        Assert.Equal(level.ItemsParent.Children, m.Items);
        Assert.Equal(70f, m.PLAYER.Health);
    }

    [Fact]
    public void LevelWithoutTargets_LeavesTheListEmpty()
    {
        var world = new GameWorld();
        // Detaching child 0 moves the next one into its place, so the loop always takes index 0
        // until none is left.
        var targets = world.Parts.Levels[0].TargetParent;
        while (targets.ChildCount > 0) targets.GetChild(0).SetParent(null);
        world.Step();
        // Runs past the 0.1 delay. The filled Items list then shows that registration did happen
        // and simply found no targets.
        world.Run(0.2);
        Assert.Empty(world.Manager.TargetTrigger);
        Assert.NotEmpty(world.Manager.Items);
    }

    [Fact]
    public void InstPlayer_MovesTheRosterRootToItself()
    {
        var world = new GameWorld();
        var marker = world.Parts.Levels[0].Transform.Find("PlayersAt")!;
        marker.Position = new Vector3(1.5f, 0f, -2f);
        world.Step();
        Assert.Equal(new Vector3(1.5f, 0f, -2f), world.Parts.Roster.Position);
    }

    private static (LevelManager Catalogue, List<string> Errors) Catalogue(string list, int entries = 3)
    {
        LevelManager? catalogue = null;
        var errors = new List<string>();
        var log = new GameLog();
        log.AddSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        // No frame is run before levelArray is read, so the entries and the text have to be set in
        // the AddComponent callback.
        _ = new Engine(scene => catalogue = scene.Create("levels").AddComponent<LevelManager>(m =>
        {
            for (int i = 0; i < entries; i++) m.levels.Add(new LevelManager.LEVEL { levelName = "L" + i, staticcoinRevenue = i });
            m.defaultLevelList = list;
        }), new EngineServices { Log = log });
        return (catalogue!, errors);
    }

    /// <summary>
    /// With three entries, a number out of range is passed over and reading goes on: "-1,1" gives
    /// L1. Text that is no int, an empty piece or an overflow included, ends the list there and
    /// logs an error: "1,two,0" keeps 1 and loses the 0.
    /// </summary>
    [Theory]
    [InlineData("0", new[] { 0 }, false)]
    [InlineData("2,0,2", new[] { 2, 0, 2 }, false)]
    [InlineData("-1,1", new[] { 1 }, false)]
    [InlineData("1,7", new[] { 1 }, false)]
    [InlineData("0, 1", new[] { 0, 1 }, false)]
    [InlineData(" +2 ,1", new[] { 2, 1 }, false)]
    [InlineData("0,,1", new[] { 0 }, true)]
    [InlineData("1,", new[] { 1 }, true)]
    [InlineData("1,two,0", new[] { 1 }, true)]
    [InlineData("99999999999,0", new int[0], true)]
    public void InitLevelList_BuildsThePlayListFromTheText(string text, int[] expected, bool error)
    {
        var (catalogue, errors) = Catalogue(text);
        Assert.Same(catalogue, LevelManager.instance);
        Assert.Equal(expected.Select(i => "L" + i), catalogue.levelArray.Select(l => l.levelName));
        Assert.Equal(error, errors.Count == 1);
    }

    /// <summary>
    /// Indices from 1 up to entries - 1 are appended to whatever text is there, unchecked: "5" with
    /// 3 entries becomes "5,1,2", and with one entry nothing is added.
    /// </summary>
    [Theory]
    [InlineData("0", 3, "0,1,2")]
    [InlineData("0", 1, "0")]
    [InlineData("5", 3, "5,1,2")]
    public void SetDefaultList_AppendsEveryFurtherIndex(string start, int entries, string expected)
    {
        var (catalogue, _) = Catalogue(start, entries);
        Assert.True(catalogue.RunOperation("SetDefaultList"));
        Assert.Equal(expected, catalogue.defaultLevelList);
    }

    [Fact]
    public void PrefManager_ReadsAndWritesItsFourKeys_WithDefault0()
    {
        var store = new KeyValueStore(null, new GameLog());
        PrefManager.Bind(store);
        Assert.Equal(0, PrefManager.level);
        PrefManager.coin = 1;
        PrefManager.level = 2;
        PrefManager.scene = 3;
        PrefManager.attempNum = 4;
        Assert.Equal(new[] { 1, 2, 3, 4 }, new[] { "_coin", "_level", "_scene", "_attempNum" }.Select(k => store.GetInt(k)));
    }

    /// <summary>
    /// Two counters part ways here: the stored "Level" wraps back to 0, while PrefManager.level
    /// goes on to 3.
    /// </summary>
    [Fact]
    public void ThreeNextsFromAFreshInstall_ShowLevel0Again_AndCountThree()
    {
        var world = new GameWorld();
        world.Step();
        for (int i = 0; i < 3; i++)
        {
            world.Manager.NextButton();
            world.Step(2);
        }
        Assert.Equal(0, world.Store.GetInt("Level"));
        Assert.Equal(3, PrefManager.level);
        Assert.True(world.Parts.Levels[0].GameObject.ActiveSelf);
    }
}
