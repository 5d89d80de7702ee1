/*
 * Checks that CosmeticExpiry gives removal timers to the manager's torn-part and projectile
 * templates, so that copies made from them vanish. The first test builds a bare scene with one
 * template of each case: without a timer, with its own timer, and live in the scene. The second
 * checks the real game scene, where the templates must be inactive and carry a positive timer.
 */
using System.Numerics;
using Ragbrawl.Content;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Content;

[Collection(GameCollection.Name)]
public class CosmeticExpiryTests
{
    [Fact]
    public void TemplatesOutOfPlay_GetTimedRemoval_LiveOnesAreLeftAlone()
    {
        Gamemanager manager = null!;
        GameObject arm = null!, bullet = null!, live = null!;
        var log = new GameLog();
        var warnings = new List<string>();
        log.AddSink((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); });
        var engine = new Engine(scene =>
        {
            var holder = scene.Create("Templates");
            // The inactive holder is what puts the arm and the bullet out of play; the hips below
            // have no such parent and count as live.
            holder.SetActive(false);
            arm = scene.Create("RightArm", holder.Transform);
            bullet = scene.Create("Shotgunbullet", holder.Transform);
            bullet.AddComponent<DeleteObj>(d => d.timer = 1.5f);
            live = scene.Create("Hips");
            var off = scene.Create("ManagerOff");
            off.SetActive(false);
            manager = off.AddComponent<Gamemanager>(m =>
            {
                m.RightArm = arm.Transform;
                m.Shotgunbullet = bullet;
                m.Hips = live.Transform;
            });
            // Attach comes after the manager's fields are set, because it finds the templates
            // through them.
            CosmeticExpiry.Attach(manager, log);
        }, new EngineServices { Log = log });

        Assert.Equal(CosmeticExpiry.PartSeconds, arm.GetComponent<DeleteObj>()!.timer);
        // The builder's own timer stands.
        Assert.Equal(1.5f, Assert.Single(bullet.GetComponents<DeleteObj>()).timer);
        Assert.Null(live.GetComponent<DeleteObj>());
        // One warning in total: the live template is reported rather than given a timer that would
        // delete it.
        Assert.Single(warnings);

        // The copy is made outside the inactive holder, so its timer runs while the template's
        // stays still. The loop goes 0.2 s past the limit.
        var copy = engine.Scene.Clone(arm, Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < (CosmeticExpiry.PartSeconds + 0.2f) * 60; i++) engine.Frame(1 / 60f);
        Assert.True(copy.IsDestroyed);
        Assert.False(arm.IsDestroyed);
    }

    [Fact]
    public void GameScene_EveryTornPartAndProjectileTemplate_Expires_AndNoneIsLive()
    {
        var world = new GameWorld();
        var m = world.Manager;
        foreach (var template in new[] { m.RightLeg.GameObject, m.LeftLeg.GameObject, m.RightArm.GameObject, m.LeftArm.GameObject, m.Head.GameObject, m.Hips.GameObject, m.Shotgunbullet, m.ShotballBullet })
        {
            Assert.False(template.ActiveInHierarchy, template.Name);
            Assert.True(template.GetComponent<DeleteObj>()!.timer > 0f, template.Name);
        }
    }
}
