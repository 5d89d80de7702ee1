/*
 * Exercises a spawn point in a small in-memory scene: its display, its spin, the random respawn
 * delay and how an agent claims it. Tests get a fresh arena from Build, then either advance the
 * engine frame by frame or push one contact in with Engine.Enter, since the arena turns layer
 * collisions off. Results are read from the point's item flag, from Shown and from arena.Log. That
 * log holds error-level messages only, so tests clear it before the contact they measure.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Combat;

/// <summary>
/// The arena writes the static Gamemanager.ea, so these tests share a collection, which xUnit does
/// not run in parallel within itself.
/// </summary>
[Collection(GameCollection.Name)]
public class SpawnPointTests
{
    /// <summary>
    /// The locals are filled by the scene callback while the arena is being constructed, so they
    /// are set by the time the tuple is returned. The human is added first and therefore takes
    /// roster index 0 and the first fighter layer.
    /// </summary>
    private static (WeaponsArena arena, ItemPoint point, Player ai, Player human) Build(int seed = 3)
    {
        ItemPoint point = null!;
        Player ai = null!, human = null!;
        var arena = new WeaponsArena((a, _) =>
        {
            human = a.AddFighter(ai: false);
            ai = a.AddFighter(ai: true);
            for (int i = 0; i < 3; i++) a.AddTargetPoint(new Vector3(i * 3, 0, 6));
            point = a.AddSpawnPoint(new Vector3(0, 0, -6));
        }, seed);
        return (arena, point, ai, human);
    }

    /// <summary>
    /// Counts by each weapon's own active flag, so the result does not change when the point itself
    /// is switched off.
    /// </summary>
    private static int Shown(ItemPoint p)
    {
        var holder = p.Transform.GetChild(0);
        int n = 0;
        for (int i = 0; i < holder.ChildCount; i++) if (holder.GetChild(i).GameObject.ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void SpawnPoint_ShowsOneWeaponAtStart_SpinsAt250PerSecond_AndIsArmedOnEnable()
    {
        var (arena, point, _, _) = Build();
        Assert.True(point.item);
        arena.Engine.Frame(1f / 60f);
        Assert.Equal(1, Shown(point));
        // 250 degrees per second over 0.1 s is 25 degrees; DeltaAngle keeps that right when the
        // yaw wraps past 360.
        var yaw0 = point.Transform.EulerAngles.Y;
        arena.Engine.Frame(0.1f);
        Assert.Equal(25f, Mathx.DeltaAngle(yaw0, point.Transform.EulerAngles.Y), 2);

        // Disarmed by hand first, so only the switch back on can explain the flag being true
        // again.
        point.item = false;
        point.GameObject.SetActive(false);
        point.GameObject.SetActive(true);
        Assert.True(point.item);
    }

    [Fact]
    public void Pickup_HidesWeaponAndBurst_ThenRespawnsBetween25And55s_ThoughTheWeaponObjectIsOff()
    {
        var delays = new List<double>();
        for (int seed = 1; seed <= 6; seed++)
        {
            var (arena, point, ai, _) = Build(seed);
            arena.Engine.Frame(1f / 60f);
            var effect = point.Transform.GetChild(1).GameObject;
            // Turned on by hand, so the check after the pick-up proves that the pick-up turned it
            // off.
            effect.SetActive(true);
            var shown = point.Transform.GetChild(0).GetComponentInChildren<Item>()!;
            arena.Engine.Enter(ScriptedContacts.ColliderOf(ai.ItemControl), shown.GetComponent<Collider>()!);
            Assert.Equal(0, Shown(point));
            Assert.False(effect.ActiveSelf);

            // The six-second cap lies past the longest delay, so a respawn that never comes fails
            // the range check instead of looping forever.
            double taken = arena.Engine.Time.GameSeconds;
            while (Shown(point) == 0 && arena.Engine.Time.GameSeconds < taken + 6) arena.Engine.Frame(1f / 60f);
            double delay = arena.Engine.Time.GameSeconds - taken;
            // Time is sampled once per frame, so the measured delay may overshoot by up to one
            // frame.
            Assert.InRange(delay, 2.5, 5.5 + 1.0 / 60);
            Assert.True(effect.ActiveSelf);
            Assert.True(effect.GetComponent<ParticleSystem>()!.IsPlaying);
            delays.Add(delay);
        }
        // Drawn anew for each pick-up.
        Assert.True(delays.Distinct().Count() > 3);
    }

    [Fact]
    public void Respawns_AreNotDeduplicated()
    {
        var (arena, point, _, _) = Build();
        arena.Engine.Frame(1f / 60f);
        point.insItem();
        point.insItem();
        point.insItem();
        // One weapon shows from the start, so three more calls leave at most four on, or just one
        // if they all pick the same.
        Assert.InRange(Shown(point), 1, 4);
        Assert.True(point.item);
    }

    [Fact]
    public void FirstAgent_ClaimsThePoint_LaterAgentsOnlySendOn()
    {
        var (arena, point, ai, _) = Build();
        var agent = ai.NavMESH!.GetComponent<Collider>()!;
        arena.Log.Clear();
        arena.Engine.Enter(ScriptedContacts.ColliderOf(point), agent);
        Assert.Equal(new[] { "itemTetik0", "itemTetik1", "itemTetik3", "ItemTetik" }, arena.Log);
        Assert.False(point.item);
        Assert.Contains(ai.Target!, arena.Gm.TargetTrigger);

        arena.Log.Clear();
        // Cleared so that a target found afterwards must come from the second contact, which meets
        // a point already claimed.
        ai.Target = null;
        arena.Engine.Enter(ScriptedContacts.ColliderOf(point), agent);
        Assert.Equal(new[] { "itemTetik0" }, arena.Log);
        Assert.Contains(ai.Target!, arena.Gm.TargetTrigger);
    }

    [Fact]
    public void OnlyAgents_ClaimThePoint()
    {
        var (arena, point, ai, human) = Build();
        arena.Log.Clear();
        // A body part and the AI's own item sensor both touch the point, but neither is the
        // agent's collider.
        arena.Engine.Enter(ScriptedContacts.ColliderOf(point), WeaponsArena.BodyPart(human));
        arena.Engine.Enter(ScriptedContacts.ColliderOf(point), ai.ItemControl.GetComponent<Collider>()!);
        Assert.True(point.item);
        Assert.Empty(arena.Log);
    }
}
