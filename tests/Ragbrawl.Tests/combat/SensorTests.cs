/*
 * Checks how the trigger sensors choose an AI fighter's target, open its hit zones and count
 * falls. Build makes an arena with four fighters, three target points, a spawn point and a crate
 * without a fighter; most tests then report single contacts through Engine.Enter and read the
 * fighter's Target. What a sensor does turns on shared state: whether the fighter holds Items, who
 * is marked dead or killed, and the manager's killedPlayers list. The last test uses real trigger
 * overlaps instead, to tie the blinking of a target point's box to repeated entries.
 */
using System.Numerics;
using Ragbrawl.Content;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Combat;

[Collection(GameCollection.Name)]
public class SensorTests
{
    private sealed class World
    {
        public WeaponsArena Arena = null!;
        public Player Human = null!;
        public Player Ai = null!;
        public Player Other = null!;
        public Player Last = null!;
        public List<Transform> Targets = new();
        public ItemPoint Spawn = null!;
        public GameObject Stranger = null!;
    }

    private static World Build()
    {
        var w = new World();
        w.Arena = new WeaponsArena((a, s) =>
        {
            // The order of these calls matters: the tests for the last living other expect Last
            // first, then Other, once Last is down.
            w.Human = a.AddFighter(ai: false);
            w.Ai = a.AddFighter(ai: true);
            w.Other = a.AddFighter(ai: true);
            w.Last = a.AddFighter(ai: true);
            for (int i = 0; i < 3; i++) w.Targets.Add(a.AddTargetPoint(new Vector3(i * 3, 0, 6)));
            w.Spawn = a.AddSpawnPoint(new Vector3(0, 0, -6));
            // A prop on a fighter layer with no fighter above it.
            w.Stranger = s.Create("Crate");
            w.Stranger.Layer = WeaponsArena.Layers[2];
            w.Stranger.AddComponent<BoxCollider>();
        });
        return w;
    }

    /// <summary>
    /// The sensor is looked up by name as a direct part of the fighter's body, whereas the agent
    /// below is reached through NavMESH.
    /// </summary>
    private static SelectEnemy SensorOf(Player p) => p.myRb.Transform.Find("SelectEnemy")!.GetComponent<SelectEnemy>()!;

    private static NavmeshPLY AgentOf(Player p) => p.NavMESH!.GetComponent<NavmeshPLY>()!;

    private static Collider AgentCollider(Player p) => p.NavMESH!.GetComponent<Collider>()!;

    [Fact]
    public void SelectEnemy_AimsAnArmedFighter_OnlyOnceSomeoneHasFallen()
    {
        var w = Build();
        var sensor = SensorOf(w.Ai);
        var start = w.Targets[0];
        w.Ai.Target = start;
        w.Ai.Items = true;

        // Armed, but nobody has fallen yet: the target must not move.
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(sensor), WeaponsArena.BodyPart(w.Other));
        Assert.Same(start, w.Ai.Target);

        // Only the list gets an entry; Last itself is not marked as down. With someone fallen but
        // the fighter unarmed, the target must still hold.
        w.Arena.Gm.killedPlayers.Add(w.Last.Transform);
        w.Ai.Items = false;
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(sensor), WeaponsArena.BodyPart(w.Other));
        Assert.Same(start, w.Ai.Target);

        // Both conditions now hold, so the same contact finally aims at the body of the fighter
        // that was touched.
        w.Ai.Items = true;
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(sensor), WeaponsArena.BodyPart(w.Other));
        Assert.Same(w.Other.myRb.Transform, w.Ai.Target);
    }

    [Fact]
    public void SelectEnemy_OwnLayerOrNonFighterLayer_ChangesNothing()
    {
        var w = Build();
        var sensor = SensorOf(w.Ai);
        w.Ai.Target = w.Targets[0];
        w.Ai.Items = true;
        // Armed and with a fallen fighter listed, the sensor would aim at an enemy, so only the
        // layer can explain an unchanged target.
        w.Arena.Gm.killedPlayers.Add(w.Last.Transform);

        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(sensor), WeaponsArena.BodyPart(w.Ai));
        Assert.Same(w.Targets[0], w.Ai.Target);

        var floor = w.Arena.Scene.Create("Floor").AddComponent<BoxCollider>();
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(sensor), floor);
        Assert.Same(w.Targets[0], w.Ai.Target);
    }

    [Fact]
    public void SelectEnemy_NoFighterOrDeadFighter_SendsToARandomTargetPoint_ArmedOrNot()
    {
        foreach (bool armed in new[] { false, true })
        {
            var w = Build();
            var sensor = SensorOf(w.Ai);
            w.Ai.Items = armed;
            // The spawn point is not among the target points, so the check passes only if the
            // contact really changed the target. The choice is random, hence a test of membership
            // and not of one point.
            w.Ai.Target = w.Spawn.Transform;
            w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(sensor), w.Stranger.GetComponent<Collider>()!);
            Assert.Contains(w.Ai.Target!, w.Targets);

            // Reset again, or the target left by the crate would satisfy the second check by
            // itself.
            w.Ai.Target = w.Spawn.Transform;
            w.Other.Life = false;
            w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(sensor), WeaponsArena.BodyPart(w.Other));
            Assert.Contains(w.Ai.Target!, w.Targets);
        }
    }

    [Fact]
    public void TargetPoint_SendsUnarmedForAWeapon_AndArmedAtTheLastLivingOther()
    {
        var w = Build();
        var point = w.Targets[0].GetComponent<Target>()!;
        w.Arena.Log.Clear();
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(point), AgentCollider(w.Ai));
        // The whole log is compared, so the order of the lines, their double spaces and their
        // trailing spaces all count.
        Assert.Equal(new[] { "CubeTarget", "CubeTarget  player script var", "Slahi yok " }, w.Arena.Log);
        // Unarmed, the fighter is sent to the spawn point, the only place in this arena where a
        // weapon appears.
        Assert.Same(w.Spawn.Transform, w.Ai.Target);

        w.Arena.Log.Clear();
        w.Ai.Items = true;
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(point), AgentCollider(w.Ai));
        Assert.Equal(new[] { "CubeTarget", "CubeTarget  player script var", "Son admaa saldir " }, w.Arena.Log);
        Assert.Same(w.Last.myRb.Transform, w.Ai.Target);

        // The last one falls: the one before it in the roster is the target now.
        w.Last.IsKill = true;
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(point), AgentCollider(w.Ai));
        Assert.Same(w.Other.myRb.Transform, w.Ai.Target);

        // Everyone else down: the target stays.
        w.Other.IsKill = true;
        w.Human.IsKill = true;
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(point), AgentCollider(w.Ai));
        // Other is down too by now, yet stays the target: with no candidate left, the old value is
        // kept and not cleared.
        Assert.Same(w.Other.myRb.Transform, w.Ai.Target);
    }

    [Fact]
    public void TargetPoint_IgnoresAnythingButAgents()
    {
        var w = Build();
        var point = w.Targets[0].GetComponent<Target>()!;
        w.Arena.Log.Clear();
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(point), WeaponsArena.BodyPart(w.Ai));
        // This object has the agents' layer but no agent script, so passing the layer check alone
        // must not be enough.
        var loose = w.Arena.Scene.Create("LooseAgent");
        loose.Layer = ItemPoint.AgentLayer;
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(point), loose.AddComponent<SphereCollider>());
        // Even the first log line is missing, which shows that both contacts are turned away
        // before any handling starts.
        Assert.Empty(w.Arena.Log);
        Assert.Null(w.Ai.Target);
    }

    [Fact]
    public void TargetTrigger_BlinksItsBoxEvery2s_FromStart()
    {
        var w = Build();
        var box = w.Targets[0].GetComponent<BoxCollider>()!;
        // The box starts on and flips at 2, 4, 6 and 8 s, so it is off from 2 to 4, on to 6, off
        // to 8, then on. The first four samples lie 0.05 s either side of a flip. Times must rise,
        // since the arena only runs forward.
        var expected = new (double t, bool on)[] { (1.95, true), (2.05, false), (3.95, false), (4.05, true), (6.05, false), (8.05, true) };
        foreach (var (t, on) in expected)
        {
            w.Arena.RunUntil(t);
            Assert.True(on == box.Enabled, $"at {t} s the box should be {(on ? "on" : "off")}");
        }
        // With no box to switch, the timer must carry on: after the first tick at 2 s one call is
        // still pending.
        var bare = w.Arena.Scene.Create("Bare").AddComponent<TargetTrigger>();
        w.Arena.Run(2.1f);
        Assert.Equal(1, bare.PendingInvokes("ColliderActive"));
    }

    [Fact]
    public void Agent_Armed_TurnsOnTheLastLivingOther_AndOpensBothZones()
    {
        var w = Build();
        var agent = AgentOf(w.Ai);
        var beacon = w.Other.myRb.Transform.Find("AgentBeacon")!.GetComponent<Collider>()!;
        Assert.Equal(WeaponSensors.BeaconLayer, beacon.GameObject.Layer);
        w.Ai.Items = true;
        w.Ai.Is_BASEBALL_RIGHT = true;
        w.Arena.Log.Clear();

        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(agent), beacon);

        // The beacon touched belongs to Other, but the target is Last: the contact only starts the
        // search and does not pick who is chosen.
        Assert.Same(w.Last.myRb.Transform, w.Ai.Target);
        Assert.True(w.Ai.HitCollider1.ActiveSelf);
        // Both zones open although the fighter's flag is for a bat, a melee weapon.
        Assert.True(w.Ai.HitCollider2.ActiveSelf);
        // Three matches the number of other fighters standing: Human, Other and Last.
        Assert.Equal(3, w.Arena.Log.Count(l => l == "Navmesh Enemy Secti!"));
    }

    [Fact]
    public void Agent_Armed_WithNobodyElseStanding_ChangesNothing()
    {
        var w = Build();
        // Other's beacon is still touched below, so the sensor does react to the contact but finds
        // nobody to turn on.
        foreach (var p in new[] { w.Human, w.Other, w.Last }) p.IsKill = true;
        w.Ai.Items = true;
        w.Ai.Target = w.Targets[1];
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(AgentOf(w.Ai)), w.Other.myRb.Transform.Find("AgentBeacon")!.GetComponent<Collider>()!);
        Assert.Same(w.Targets[1], w.Ai.Target);
        Assert.False(w.Ai.HitCollider1.ActiveSelf);
        Assert.False(w.Ai.HitCollider2.ActiveSelf);
    }

    [Fact]
    public void Agent_Unarmed_GoesToARandomTargetPoint_AndIgnoresOtherLayers()
    {
        var w = Build();
        var agent = AgentOf(w.Ai);
        w.Ai.Target = w.Spawn.Transform;
        // A body part is on a fighter layer, not the beacon's, so this contact must leave the
        // target alone.
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(agent), WeaponsArena.BodyPart(w.Other));
        Assert.Same(w.Spawn.Transform, w.Ai.Target);
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(agent), w.Other.myRb.Transform.Find("AgentBeacon")!.GetComponent<Collider>()!);
        Assert.Contains(w.Ai.Target!, w.Targets);
    }

    [Fact]
    public void GroundKill_FreezesAnAi_LeavesTheHumanFree_IgnoresOthers()
    {
        var w = Build();
        var volume = w.Arena.Scene.Create("KillVolume");
        volume.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        var kill = volume.AddComponent<GroundKill>();
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(kill), WeaponsArena.BodyPart(w.Ai));
        Assert.True(w.Ai.myRb.IsKinematic);
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(kill), WeaponsArena.BodyPart(w.Human));
        // The human's body stays free to move, yet the fall is counted like the AI's, which makes
        // two.
        Assert.False(w.Human.myRb.IsKinematic);
        Assert.Equal(2, w.Arena.Stats.FallKills);

        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(kill), w.Stranger.GetComponent<Collider>()!);
        // Other is a living fighter, so moving its body off the fighter layers is the one thing
        // that keeps it from being frozen and counted.
        w.Other.myRb.GameObject.Layer = 1;
        w.Arena.Engine.Enter(ScriptedContacts.ColliderOf(kill), WeaponsArena.BodyPart(w.Other));
        Assert.False(w.Other.myRb.IsKinematic);
        Assert.Equal(2, w.Arena.Stats.FallKills);
    }

    [Fact]
    public void TargetPoint_WithRealTriggers_ReportsAParkedAgentAgainEachTimeItsBoxComesBack()
    {
        Player ai = null!;
        var arena = new WeaponsArena((a, s) =>
        {
            // Real trigger overlaps between agents and the target point's box, nothing else.
            s.Physics.SetLayerCollision(0, ItemPoint.AgentLayer, true);
            a.AddFighter(ai: false);
            ai = a.AddFighter(ai: true);
            a.AddTargetPoint(new Vector3(0, 0, 6));
            a.AddSpawnPoint(new Vector3(0, 0, -6));
        });
        ai.Items = true;
        // The agent stands inside the point from the start: one entry, then one each time the box is back on.
        ai.NavMESH!.Transform.SetParent(null);
        ai.NavMESH.Transform.Position = new Vector3(0, 0, 6);
        var entries = new List<double>();
        arena.Log.Clear();
        while (arena.Engine.Time.GameSeconds < 9.0)
        {
            // Counting before and after each frame records the time once per frame with a new
            // entry, to within 1/60 s.
            int before = arena.Log.Count(l => l == "CubeTarget");
            arena.Engine.Frame(1f / 60f);
            if (arena.Log.Count(l => l == "CubeTarget") > before) entries.Add(arena.Engine.Time.GameSeconds);
        }
        // The agent never moves, so the entries come from the box alone: on at the start, off at 2
        // s, back at 4 s, off at 6 s and back at 8 s. The 9 s limit ends the run before another
        // flip.
        Assert.Equal(3, entries.Count);
        Assert.InRange(entries[0], 0, 0.1);
        Assert.InRange(entries[1], 4.0, 4.1);
        Assert.InRange(entries[2], 8.0, 8.1);
    }
}
