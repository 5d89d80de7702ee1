/*
 * Checks how an AI fighter chooses what to chase: a target point, an enemy, or a spawn point with
 * a weapon. Build makes an arena with the fighter under test, a living enemy, a corpse and the
 * points; the tests then call Player methods directly. Results are read from Target, from the
 * arena's log and from the number of pending invokes, since TargetControll and SelectItem both
 * schedule their own next run. Where the timing of those runs matters, the test advances the
 * arena's clock.
 */
using System.Numerics;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Combat;

namespace Ragbrawl.Tests.Fighter;

[Collection(GameCollection.Name)]
public class TargetingTests
{
    /// <summary>
    /// The null placeholders are filled in by Build's callback, so a World is usable only once
    /// Build has returned it.
    /// </summary>
    private sealed class World
    {
        public WeaponsArena Arena = null!;
        public Player Ai = null!;
        public Player Enemy = null!;
        public Player Fallen = null!;
        public List<ItemPoint> Spawns = new();
        public List<Transform> Targets = new();
    }

    /// <summary>
    /// The seed fixes the arena's random draws. Target points lie at z = 6 and spawn points at z =
    /// -6, each row spaced 3 apart.
    /// </summary>
    private static World Build(int spawns = 2, int targets = 3, int seed = 5)
    {
        var w = new World();
        w.Arena = new WeaponsArena((a, _) =>
        {
            a.AddFighter(ai: false);
            w.Ai = a.AddFighter(ai: true);
            w.Enemy = a.AddFighter(ai: true, new Vector3(4, 0, 0));
            w.Fallen = a.AddFighter(ai: true, new Vector3(-4, 0, 0));
            for (int i = 0; i < targets; i++) w.Targets.Add(a.AddTargetPoint(new Vector3(i * 3, 0, 6)));
            for (int i = 0; i < spawns; i++) w.Spawns.Add(a.AddSpawnPoint(new Vector3(i * 3, 0, -6)));
        }, seed);
        // Death is recorded in three places that have to agree: both flags on the player and the
        // killedPlayers list. The list holds the fighter's own Transform, while the tests chase
        // its myRb.Transform.
        w.Fallen.Life = false;
        w.Fallen.IsKill = true;
        w.Arena.Gm.killedPlayers.Add(w.Fallen.Transform);
        return w;
    }

    [Fact]
    public void AddTarget_DetachesTheAgentWhereItStands_AndPicksATargetPoint()
    {
        var w = Build();
        var agent = w.Ai.NavMESH!.Transform;
        // The fighter is moved before the call, so the agent's expected position shows that it is
        // released at the current place and not where it was built.
        w.Ai.Transform.Position = new Vector3(1, 0, 2);
        w.Ai.AddTarget();
        Assert.Null(agent.Parent);
        Assert.Equal(new Vector3(1, 0, 2), agent.Position);
        Assert.Contains(w.Ai.Target!, w.Targets);
    }

    /// <summary>
    /// Per run of the check: what the fighter chases, whether it is armed, and how many SelectItem draws the run
    /// makes (seen as retries, since no spawn point has a weapon waiting) and the lines it logs.
    /// </summary>
    [Theory]
    [InlineData("enemy", true, 0, new[] { "Cadera" })]
    [InlineData("enemy", false, 1, new[] { "Cadera" })]
    [InlineData("fallen", true, 1, new[] { "Cadera", "Olu Cadera secmis İteme yolla " })]
    [InlineData("fallen", false, 2, new[] { "Cadera", "Olu Cadera secmis İteme yolla " })]
    [InlineData("point", false, 0, new string[0])]
    [InlineData("spawn", false, 0, new string[0])]
    [InlineData("none", false, 0, new string[0])]
    public void TargetControll_SendsUnarmedOrCorpseChasersForWeapons(string chasing, bool armed, int draws, string[] lines)
    {
        var w = Build();
        // With every point empty, a draw cannot change the target and ends in a scheduled retry,
        // which is why pending SelectItem calls count the draws.
        foreach (var s in w.Spawns) s.item = false;
        w.Ai.Items = armed;
        w.Ai.Target = chasing switch
        {
            "enemy" => w.Enemy.myRb.Transform,
            "fallen" => w.Fallen.myRb.Transform,
            "point" => w.Targets[0],
            "spawn" => w.Spawns[0].Transform,
            _ => null,
        };
        var before = w.Ai.Target;
        w.Arena.Log.Clear();

        w.Ai.TargetControll();

        Assert.Equal(lines, w.Arena.Log);
        // Being unarmed while chasing a fighter costs one draw and chasing a corpse costs one
        // more, so an unarmed corpse chaser makes 1 + 1 = 2. Points and no target cost none, even
        // unarmed.
        Assert.Equal(draws, w.Ai.PendingInvokes("SelectItem"));
        Assert.Equal(1, w.Ai.PendingInvokes("TargetControll"));
        Assert.Same(before, w.Ai.Target);
    }

    [Fact]
    public void TargetControll_OnACorpseWhileUnarmed_DrawsTwice_TheSecondDrawWins()
    {
        // Same seed, same spawn points: a replica of the engine's random shows which draws the run made.
        var w = Build(spawns: 5, seed: 11);
        w.Ai.Target = w.Fallen.myRb.Transform;
        // The replica matches only while nothing draws from the arena's random before
        // TargetControll; a new draw during setup would shift both numbers.
        var replica = new GameRandom(11);
        int first = replica.Range(0, 5), second = replica.Range(0, 5);

        w.Ai.TargetControll();

        Assert.Same(w.Spawns[second].Transform, w.Ai.Target);
        // Guards the test itself: if both draws gave the same index, the check above could not
        // tell which one won. Another seed must keep them different.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void TargetControll_RepeatsEverySecond_AlsoAfterDeath()
    {
        var w = Build();
        w.Ai.Target = w.Enemy.myRb.Transform;
        // Armed and chasing a living enemy, each run logs one line and makes no draw, so the lines
        // count the runs.
        w.Ai.Items = true;
        w.Ai.TargetControll();
        w.Ai.Life = false;
        w.Ai.IsKill = true;
        w.Arena.Log.Clear();
        // Covers the repeats at 1, 2 and 3 seconds; the extra 0.01 keeps the third one inside. The
        // first, direct run was cleared from the log.
        w.Arena.Run(3.01f);
        Assert.Equal(3, w.Arena.Log.Count(l => l == "Cadera"));
        Assert.Equal(1, w.Ai.PendingInvokes("TargetControll"));
    }

    [Fact]
    public void SelectItem_RetriesEmptyPoints_Every012s_UntilOneHasAWeapon()
    {
        var w = Build(spawns: 3);
        foreach (var s in w.Spawns) s.item = false;
        var start = w.Targets[1];
        w.Ai.Target = start;

        w.Ai.SelectItem();
        // Half a second holds about four retries at 0.12 s, and none of them may touch the target.
        w.Arena.Run(0.5f);
        Assert.Same(start, w.Ai.Target);
        // One chain only: each retry schedules the next.
        Assert.Equal(1, w.Ai.PendingInvokes("SelectItem"));

        w.Spawns[2].item = true;
        // Ten seconds leave room for some 80 random draws among three points, ample to hit the
        // only filled one.
        w.Arena.Run(10f);
        Assert.Same(w.Spawns[2].Transform, w.Ai.Target);
        Assert.Equal(0, w.Ai.PendingInvokes("SelectItem"));
    }

    [Fact]
    public void SelectItem_StopsWithoutRetry_OnAPointWithoutItemPoint_OrWithNoPoints()
    {
        var w = Build(spawns: 1);
        // A target point carries no ItemPoint, so the draw finds nothing it could wait for and the
        // chain ends.
        w.Arena.Gm.Items[0] = w.Targets[0];
        w.Ai.SelectItem();
        Assert.Equal(0, w.Ai.PendingInvokes("SelectItem"));
        Assert.Null(w.Ai.Target);

        w.Arena.Gm.Items.Clear();
        w.Ai.SelectItem();
        Assert.Equal(0, w.Ai.PendingInvokes("SelectItem"));
    }

    [Fact]
    public void Select_TARGET_NeverPicksThePointJustReached()
    {
        var w = Build(targets: 2);
        // The choice is random, so a single call could miss the reached point by luck; forty calls
        // make that very unlikely.
        for (int i = 0; i < 40; i++)
        {
            w.Ai.Select_TARGET(w.Targets[0]);
            Assert.Same(w.Targets[1], w.Ai.Target);
        }
        // The only candidate is the point reached: bounded, and the target stays.
        w.Arena.Gm.TargetTrigger.RemoveAt(1);
        w.Ai.Select_TARGET(w.Targets[0]);
        Assert.Same(w.Targets[1], w.Ai.Target);

        w.Ai.SelectEnemy(w.Enemy.myRb.Transform);
        Assert.Same(w.Enemy.myRb.Transform, w.Ai.Target);
    }

    [Fact]
    public void ItemControllerReady_OpensTheSensorAfter035s()
    {
        var w = Build();
        w.Ai.ItemControl.once = false;
        w.Ai.ItemControllerReady();
        // The stops at 0.33 and 0.36 s bracket the 0.35 s delay from both sides.
        w.Arena.RunUntil(0.33);
        Assert.False(w.Ai.ItemControl.once);
        w.Arena.RunUntil(0.36);
        Assert.True(w.Ai.ItemControl.once);
    }

    [Fact]
    public void EnableItems_HidesAllSevenModels()
    {
        var w = Build();
        var models = new[] { w.Ai.BaseballBat_Left, w.Ai.BaseballBat_Right, w.Ai.Chair_Left, w.Ai.Chair_Right, w.Ai.ShotGun_Left, w.Ai.ShotGun_Right, w.Ai.ShotBall };
        foreach (var m in models) m.GameObject.SetActive(true);
        w.Ai.EnableItems();
        Assert.All(models, m => Assert.False(m.GameObject.ActiveSelf));
        // A second call on models already hidden must change nothing.
        w.Ai.EnableItems();
        Assert.All(models, m => Assert.False(m.GameObject.ActiveSelf));
    }
}
