/*
 * Checks how bodies behave as members of a fighter: whether ragdolls under a shared parent
 * collide, and whether a trigger on a body works again after the body was switched off. Both tests
 * build a scene, step it briefly and judge by the final distance or by the lines of a ContactLog.
 */
using System.Numerics;
using Ragbrawl.Platform;
using static Ragbrawl.Tests.Physics.PhysicsScene;

namespace Ragbrawl.Tests.Physics;

public class RagdollRootTests
{
    /// <summary>A fighter's root: marks where one ragdoll's colliders end.</summary>
    private sealed class Root : Behaviour, IRagdollRoot
    {
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void RagdollsUnderOneRosterParent_CollideWhenTheirRootsAreMarked(bool marked, bool pushedApart)
    {
        Rigidbody? a = null, b = null;
        var engine = Build(s =>
        {
            var roster = s.Create("roster");
            var rootA = s.Create("fighterA", roster.Transform);
            var rootB = s.Create("fighterB", roster.Transform);
            if (marked)
            {
                rootA.AddComponent<Root>();
                rootB.AddComponent<Root>();
            }
            a = Ball(s, "a", new Vector3(0, 5, 0), parent: rootA.Transform);
            // Two balls of radius 0.5 with centres 0.5 apart start deep inside each other. If they
            // may collide they are pushed towards a distance of 1; if not they stay at 0.5, and
            // 0.9 tells the two apart.
            b = Ball(s, "b", new Vector3(0.5f, 5, 0), parent: rootB.Transform);
            // Without gravity nothing but a contact can change their distance.
            a.UseGravity = b.UseGravity = false;
        });
        engine.Steps(30);
        Assert.Equal(pushedApart, Vector3.Distance(a!.Position, b!.Position) > 0.9f);
    }

    [Fact]
    public void TriggerOnABody_SurvivesTheBodyLeavingTheWorld_AndEntersAgainWhenBack()
    {
        ContactLog? zone = null;
        GameObject? fighter = null;
        var engine = Build(s =>
        {
            fighter = s.Create("fighter");
            // Kinematic, so the fighter stays over the post and each new entry comes from
            // switching it, not from motion.
            fighter.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            var sensor = s.Create("sensor", fighter.Transform);
            sensor.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
            zone = sensor.AddComponent<ContactLog>();
            var post = s.Create("post");
            post.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        });
        engine.Steps(2);
        fighter!.SetActive(false);
        engine.Steps(2);
        fighter.SetActive(true);
        engine.Steps(2);
        // One entry for each time the body joins the world. Switching off adds no exit line, and
        // the exact comparison would catch one.
        Assert.Equal(new[] { "sensor enter post", "sensor enter post" }, zone!.Lines);
    }
}
