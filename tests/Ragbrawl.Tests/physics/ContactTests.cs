/*
 * Checks what the physics world reports and which pairs it lets through: trigger enter and exit,
 * collision begin, layer rules, collision groups and fast falls onto a slab. Tests get an engine
 * from Build, whose callback has run by the time it returns, since the objects it stores in
 * captured locals are used straight after. A test then changes positions, layers or components and
 * calls engine.Steps, because such changes are judged only when a step runs. Results are read from
 * ContactLog lines, written as own name, event, other name, or from body positions.
 */
using System.Numerics;
using Ragbrawl.Platform;
using static Ragbrawl.Tests.Physics.PhysicsScene;

namespace Ragbrawl.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Places a 2 m trigger cube at the origin and a sphere of radius 0.25 at x = -5, both with a
    /// ContactLog. Along the x axis they overlap while the mover's x lies between -1.25 and 1.25,
    /// which is what the positions in the tests below rely on.
    /// </summary>
    private static (Engine engine, ContactLog zone, Transform mover) ZoneAndMover(bool moverIsTrigger, bool moverHasBody)
    {
        ContactLog? zone = null;
        Transform? mover = null;
        var engine = Build(s =>
        {
            var z = s.Create("zone");
            z.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
            zone = z.AddComponent<ContactLog>();
            var m = s.Create("mover");
            m.Transform.Position = new Vector3(-5, 0, 0);
            m.AddComponent<SphereCollider>(c => { c.Radius = 0.25f; c.IsTrigger = moverIsTrigger; });
            if (moverHasBody) m.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            m.AddComponent<ContactLog>();
            mover = m.Transform;
        });
        return (engine, zone!, mover!);
    }

    /// <summary>
    /// Sweeps the mover through the zone in small moves. The first flag makes the mover a trigger
    /// too, the second gives it a kinematic body; the reports must be the same in each combination
    /// listed.
    /// </summary>
    [Theory]
    [InlineData(false, true)]   // a kinematic body through a static trigger
    [InlineData(false, false)]  // a static collider moved by its transform (a navigation agent)
    [InlineData(true, false)]   // trigger against trigger
    public void Trigger_ReportsEnterAndExitOnce_ToBothObjects(bool moverIsTrigger, bool moverHasBody)
    {
        var (engine, zone, mover) = ZoneAndMover(moverIsTrigger, moverHasBody);
        var moverLog = mover.GameObject.GetComponent<ContactLog>()!;
        // The 21 positions run from -5 to 5 in half metres. The overlap lasts for i = 8 to 12 (x =
        // -1 to 1); at x = -1.5 and 1.5 a gap of 0.25 is left, so both ends are clean crossings.
        for (int i = 0; i <= 20; i++)
        {
            mover.Position = new Vector3(-5 + i * 0.5f, 0, 0);
            engine.Steps(1);
        }
        // The whole list is compared, so a second enter during the five overlapping steps would
        // fail here as well.
        Assert.Equal(new[] { "zone enter mover", "zone exit mover" }, zone.Lines);
        Assert.Equal(new[] { "mover enter zone", "mover exit zone" }, moverLog.Lines);
    }

    [Fact]
    public void ScriptedContacts_AreToldInTheNextStep_AsRealOnes_ToRunningBehavioursThatHear()
    {
        var (engine, zone, mover) = ZoneAndMover(moverIsTrigger: false, moverHasBody: true);
        var physics = engine.Scene.Physics;
        var zoneCollider = zone.GetComponent<BoxCollider>()!;
        var moverCollider = mover.GameObject.GetComponent<SphereCollider>()!;
        var moverLog = mover.GameObject.GetComponent<ContactLog>()!;
        // The mover is still at x = -5, well outside the zone, so lines logged from here on can
        // come only from the scripted calls.
        engine.Steps(1);

        // Told in the step, not at the call; a trigger's side only; a collision to both sides.
        physics.ScriptTriggerEnter(zoneCollider, moverCollider);
        physics.ScriptCollision(zoneCollider, moverCollider);
        Assert.Empty(zone.Lines);
        engine.Steps(1);
        Assert.Equal(new[] { "zone enter mover", "zone hit mover" }, zone.Lines);
        // The mover has no enter line: ScriptTriggerEnter tells the object of its first argument
        // only, while ScriptCollision needs one call for both sides.
        Assert.Equal(new[] { "mover hit zone" }, moverLog.Lines);

        // Not to a behaviour switched off, nor to one whose trigger does not hear the other's layer, nor once a collider left.
        zone.Lines.Clear();
        // The log is off during the step that would deliver the exit and on again afterwards. The
        // empty list at the end therefore also shows that an undelivered event is dropped, not
        // held until the behaviour is back.
        zone.Enabled = false;
        physics.ScriptTriggerExit(zoneCollider, moverCollider);
        engine.Steps(1);
        zone.Enabled = true;
        // Clears just the mover's layer bit and keeps the others: for layer 0, 1 << 0 is 1 and the
        // mask becomes ~1.
        zoneCollider.TriggerLayers = ~(1 << mover.GameObject.Layer);
        physics.ScriptTriggerEnter(zoneCollider, moverCollider);
        engine.Steps(1);
        // The full mask is restored first, so that the disabled collider is the one thing left
        // that can stop the next event.
        zoneCollider.TriggerLayers = ~0;
        physics.ScriptTriggerEnter(zoneCollider, moverCollider);
        // Disabled after the call but before the step: whether the collider is still there is
        // judged on delivery, not when the event is queued.
        moverCollider.Enabled = false;
        engine.Steps(1);
        Assert.Empty(zone.Lines);
    }

    /// <summary>
    /// Leaving the world by a switch is not an exit. The pair is forgotten silently, so coming back
    /// counts as a new arrival although nothing has moved.
    /// </summary>
    [Fact]
    public void DisablingWhileInside_ForgetsWithoutExit_AndReEnablingEntersAgain()
    {
        var (engine, zone, mover) = ZoneAndMover(false, false);
        mover.Position = Vector3.Zero;
        engine.Steps(2);
        var zoneCollider = zone.GetComponent<BoxCollider>()!;
        zoneCollider.Enabled = false;
        engine.Steps(2);
        zoneCollider.Enabled = true;
        engine.Steps(2);
        // The same by deactivating the other object.
        mover.GameObject.SetActive(false);
        engine.Steps(2);
        mover.GameObject.SetActive(true);
        engine.Steps(2);
        // The three enters are the first arrival, the zone's collider coming back and the mover
        // being reactivated. An exit from either switch-off would appear between them.
        Assert.Equal(new[] { "zone enter mover", "zone enter mover", "zone enter mover" }, zone.Lines);
    }

    /// <summary>
    /// The trigger starts disabled and is switched on around a ball that has already gone to sleep,
    /// so the overlap must be found without any movement to prompt it.
    /// </summary>
    [Fact]
    public void Trigger_SeesASleepingBody()
    {
        Rigidbody? ball = null;
        ContactLog? zone = null;
        BoxCollider? box = null;
        var engine = Build(s =>
        {
            Floor(s);
            ball = Ball(s, "ball", new Vector3(0, 0.5f, 0));
            var z = s.Create("zone");
            box = z.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3, 3, 3); b.IsTrigger = true; b.Enabled = false; });
            zone = z.AddComponent<ContactLog>();
        });
        engine.Steps(150);
        // A precondition: with the ball still awake, the rest of the test would say nothing about
        // sleeping bodies.
        Assert.True(ball!.IsSleeping);
        box!.Enabled = true;
        engine.Steps(1);
        Assert.Contains("zone enter ball", zone!.Lines);
        // Being seen by a trigger must not wake the body either.
        Assert.True(ball.IsSleeping);
    }

    /// <summary>
    /// Jitter2 keeps no pair with a trigger in it; a trigger made solid around a body already inside must still
    /// touch it, from the next step, as if the two had just met.
    /// </summary>
    [Theory]
    [InlineData(false)] // a static lid
    [InlineData(true)]  // a lid on a kinematic body
    public void ATriggerMadeSolid_TouchesTheBodyAlreadyInsideIt(bool lidHasBody)
    {
        Rigidbody? ball = null;
        BoxCollider? lid = null;
        ContactLog? ballLog = null;
        var engine = Build(s =>
        {
            Floor(s);
            ball = Ball(s, "ball", new Vector3(0, 0.5f, 0));
            ballLog = ball.GameObject.AddComponent<ContactLog>();
            var l = s.Create("lid");
            // The lid spans y = 0.9 to 1.7 and the ball's top is at 1.0, so they overlap by 0.1
            // from the start.
            l.Transform.Position = new Vector3(0, 1.3f, 0);
            lid = l.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 0.8f, 2); b.IsTrigger = true; });
            if (lidHasBody) l.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        });
        engine.Steps(10);
        // The ball's log can also hold its contact with the floor and its entry into the lid, so
        // the test looks for this one line instead of expecting an empty list.
        Assert.DoesNotContain("ball hit lid", ballLog!.Lines);
        // Ten steps are few enough to leave the ball awake, which keeps sleep out of this case.
        Assert.False(ball!.IsSleeping);
        lid!.IsTrigger = false;
        engine.Steps(2);
        Assert.Contains("ball hit lid", ballLog.Lines);
    }

    /// <summary>
    /// The body has no collider of its own; its shape sits on a child object. One landing must
    /// reach the child, the body's object and the floor, once each, and name the right counterpart
    /// to each.
    /// </summary>
    [Fact]
    public void CollisionBegin_GoesToTheColliderObjectAndTheBodyObject_WithTheOtherSide()
    {
        ContactLog? bodyLog = null, partLog = null, floorLog = null;
        Rigidbody? rb = null;
        var engine = Build(s =>
        {
            var floor = Floor(s);
            floorLog = floor.AddComponent<ContactLog>();
            var go = s.Create("body");
            go.Transform.Position = new Vector3(0, 1.5f, 0);
            rb = go.AddComponent<Rigidbody>();
            bodyLog = go.AddComponent<ContactLog>();
            // The sphere's bottom starts at y = 1, so the fall to the floor's top at 0 is 1 m.
            var part = s.Create("part", go.Transform, Vector3.Zero);
            part.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            partLog = part.AddComponent<ContactLog>();
        });
        engine.Steps(60);
        Assert.Equal(new[] { "part hit floor" }, partLog!.Lines);
        Assert.Equal(new[] { "body hit floor" }, bodyLog!.Lines);
        // The floor is told of the part, which holds the collider, not of the body above it, and
        // gets one line although two objects on the other side are told.
        Assert.Equal(new[] { "floor hit part" }, floorLog!.Lines);

        var seenByPart = partLog.Collisions[0];
        // The floor has no body, so Rigidbody is null and Transform falls back to the collider's
        // own object. Seen from the floor below, Transform is the body's instead, while Collider
        // still names the part.
        Assert.Null(seenByPart.Rigidbody);
        Assert.Equal("floor", seenByPart.Transform.Name);
        Assert.InRange(seenByPart.ContactPoint.Y, -0.1f, 0.1f);
        // The floor comes up at the falling body: about √(2 g h) for a 1 m drop.
        Assert.InRange(seenByPart.RelativeVelocity.Y, 3.5f, 5f);

        var seenByFloor = floorLog.Collisions[0];
        Assert.Same(rb, seenByFloor.Rigidbody);
        Assert.Same(rb!.Transform, seenByFloor.Transform);
        Assert.Equal("part", seenByFloor.Collider.Name);
        // Relative velocity is the other side's minus one's own, so the sign flips between the two
        // views. With g = 9.81, √(2 · 9.81 · 1) is about 4.43, which fits both ranges.
        Assert.InRange(seenByFloor.RelativeVelocity.Y, -5f, -3.5f);
    }

    /// <summary>
    /// Two balls drop from the same height, one on a layer that ignores the floor's. The second
    /// shows that the floor does hold, and is later moved to the same layer.
    /// </summary>
    [Fact]
    public void LayerMatrix_LetsAPairPassThrough_AndALayerChangeTakesEffectAtTheNextStep()
    {
        Rigidbody? ghost = null, solid = null;
        var engine = Build(s =>
        {
            s.Physics.SetLayerCollision(8, 0, false);
            Floor(s);
            ghost = Ball(s, "ghost", new Vector3(0, 1, 0));
            ghost.GameObject.Layer = 8;
            solid = Ball(s, "solid", new Vector3(3, 1, 0));
        });
        // Set as (8, 0) and read as (0, 8): the matrix is symmetric. The next check shows that
        // layer 8 still collides with itself.
        Assert.False(engine.Scene.Physics.GetLayerCollision(0, 8));
        Assert.True(engine.Scene.Physics.GetLayerCollision(8, 8));
        engine.Steps(60);
        Assert.True(ghost!.Position.Y < -1f);
        Assert.Equal(0.5f, solid!.Position.Y, 1);
        // The ball is resting on the floor by now, so the layer change has to release a contact
        // that already exists.
        solid.GameObject.Layer = 8;
        engine.Steps(60);
        Assert.True(solid.Position.Y < -1f);
    }

    // A pair switched off while touching lets go at once: the contact it had is not kept being solved.
    [Fact]
    public void LayerMatrix_SwitchedOffWhileTouching_LetsTheRestingBodyFallThrough()
    {
        Rigidbody? ball = null;
        var engine = Build(s =>
        {
            // The shelf's top is at 1 + 0.1 = 1.1, so a ball of radius 0.5 rests with its centre
            // at 1.6. There is no floor beneath to catch it later.
            var shelf = Box(s, "shelf", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
            shelf.IsKinematic = true;
            shelf.GameObject.Layer = 6;
            ball = Ball(s, "ball", new Vector3(0, 1.7f, 0));
            ball.GameObject.Layer = 5;
        });
        engine.Steps(60);
        Assert.Equal(1.6f, ball!.Position.Y, 1);
        engine.Scene.Physics.SetLayerCollision(5, 6, false);
        engine.Steps(30);
        Assert.True(ball.Position.Y < 0.5f);
        // Switches the pair back on and reads it with the layers swapped, so both halves of the
        // matrix must have been restored.
        engine.Scene.Physics.SetLayerCollision(5, 6, true);
        Assert.True(engine.Scene.Physics.GetLayerCollision(6, 5));
    }

    /// <summary>
    /// Changes one property that makes a collider be rebuilt while the pair overlaps. The change
    /// must show up neither as an exit nor as a second enter.
    /// </summary>
    [Theory]
    [InlineData("mover's layer")]
    [InlineData("mover's centre")]
    [InlineData("mover's radius")]
    [InlineData("zone's centre")]
    public void AColliderRebuiltWhileInside_StaysInside_WithoutASecondEnter(string change)
    {
        // A rebuild takes the collider out of the world and puts it back at the next step: the overlap it had is
        // kept meanwhile, and ends with one exit when it really ends.
        var (engine, zone, mover) = ZoneAndMover(moverIsTrigger: false, moverHasBody: true);
        // Far enough inside that no change below ends the overlap: the largest shift is 0.1, and
        // the mover would have to pass x = 1.25 to leave.
        mover.Position = new Vector3(0.3f, 0, 0);
        engine.Steps(2);
        switch (change)
        {
            case "mover's layer": mover.GameObject.Layer = 5; break;
            case "mover's centre": mover.GameObject.GetComponent<SphereCollider>()!.Center = new Vector3(0.1f, 0, 0); break;
            case "mover's radius": mover.GameObject.GetComponent<SphereCollider>()!.Radius = 0.3f; break;
            default: zone.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0.1f, 0); break;
        }
        engine.Steps(3);
        mover.Position = new Vector3(5, 0, 0);
        engine.Steps(2);
        Assert.Equal(new[] { "zone enter mover", "zone exit mover" }, zone.Lines);
    }

    /// <summary>
    /// The layer matrix rules trigger pairs as it does solid ones: a pair switched off gives no
    /// enter, even at full overlap.
    /// </summary>
    [Fact]
    public void LayerMatrix_AlsoSilencesTriggers()
    {
        var (engine, zone, mover) = ZoneAndMover(false, false);
        engine.Scene.Physics.SetLayerCollision(0, 5, false);
        mover.GameObject.Layer = 5;
        mover.Position = Vector3.Zero;
        engine.Steps(2);
        Assert.Empty(zone.Lines);
        // Only the layer changes here, not the position, so the enter must come from testing the
        // unmoved pair again.
        mover.GameObject.Layer = 0;
        engine.Steps(1);
        Assert.Equal(new[] { "zone enter mover" }, zone.Lines);
    }

    /// <summary>
    /// TriggerLayers works per side, unlike the layer matrix: one object of an overlapping pair can
    /// be told while the other is not.
    /// </summary>
    [Fact]
    public void TriggerLayers_EachSideHearsOnlyWhatItNames_AndAChangeCountsAtTheNextStep()
    {
        var (engine, zone, mover) = ZoneAndMover(false, false);
        var moverLog = mover.GameObject.GetComponent<ContactLog>()!;
        var box = zone.GetComponent<BoxCollider>()!;
        box.TriggerLayers = LayerMask.Of(6);
        mover.GameObject.Layer = 5;
        mover.Position = Vector3.Zero;
        engine.Steps(3);
        // The mover hears the zone's layer 0, so the pair is tested, but the zone does not hear layer 5.
        Assert.Empty(zone.Lines);
        Assert.Equal(new[] { "mover enter zone" }, moverLog.Lines);

        // Both stand still: the new mask must not be answered from the last step's overlaps.
        box.TriggerLayers = LayerMask.Of(5, 6);
        engine.Steps(1);
        Assert.Equal(new[] { "zone enter mover" }, zone.Lines);
        // By now both sides hear each other, so one exit goes to each, although their enters came
        // in different steps.
        mover.Position = new Vector3(5, 0, 0);
        engine.Steps(1);
        Assert.Equal(new[] { "zone enter mover", "zone exit mover" }, zone.Lines);
        Assert.Equal(new[] { "mover enter zone", "mover exit zone" }, moverLog.Lines);
    }

    /// <summary>
    /// The zone has no ContactLog, so finding the overlap depends on the solid movers that hear its
    /// layer. The test removes these listeners one by one, then brings the last one back.
    /// </summary>
    [Fact]
    public void ATriggerThatHearsNothing_IsStillFoundBySolidsThatHearIt_WhileAnyOfThemIsLeft()
    {
        // A zone with no handler of its own looks for overlaps only while some solid collider hears its layer.
        var movers = new Transform[2];
        var engine = Build(s =>
        {
            s.Create("zone").AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
            for (int i = 0; i < movers.Length; i++)
            {
                var m = s.Create($"mover{i}");
                // The movers start 3 m apart along z and 5 m from the zone, so they touch neither
                // it nor each other.
                m.Transform.Position = new Vector3(-5, 0, 3 * i);
                m.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
                m.AddComponent<ContactLog>();
                movers[i] = m.Transform;
            }
        });
        engine.Steps(1);
        // One of two listeners leaves (no object made or removed, so nothing else is looked at again): the other still hears.
        movers[0].GameObject.GetComponent<SphereCollider>()!.Enabled = false;
        engine.Steps(1);
        movers[1].Position = Vector3.Zero;
        engine.Steps(1);
        Assert.Equal(new[] { "mover1 enter zone" }, movers[1].GameObject.GetComponent<ContactLog>()!.Lines);
        // The last one leaves and comes back.
        var last = movers[1].GameObject.GetComponent<SphereCollider>()!;
        // Disabled while inside the zone: no exit is logged, and for one step nobody hears the
        // zone. Switching the collider on must start the search again, which gives the second
        // enter.
        last.Enabled = false;
        engine.Steps(1);
        last.Enabled = true;
        engine.Steps(1);
        Assert.Equal(new[] { "mover1 enter zone", "mover1 enter zone" }, movers[1].GameObject.GetComponent<ContactLog>()!.Lines);
    }

    /// <summary>
    /// Zone and mover overlap from the start with no log on either, then a ContactLog is added to
    /// the zone. It must get an enter, or its later exit would have no partner.
    /// </summary>
    [Fact]
    public void APairNobodyHears_IsNotTested_AndAHandlerAddedInsideHearsItEnter()
    {
        GameObject? zone = null, mover = null;
        var engine = Build(s =>
        {
            zone = s.Create("zone");
            zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
            mover = s.Create("mover");
            mover.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        });
        engine.Steps(3);
        // Nothing moved since: the overlap is found afresh for the newcomer, as if the mover had just arrived.
        var log = zone!.AddComponent<ContactLog>();
        engine.Steps(1);
        Assert.Equal(new[] { "zone enter mover" }, log.Lines);
        mover!.Transform.Position = new Vector3(5, 0, 0);
        engine.Steps(1);
        Assert.Equal(new[] { "zone enter mover", "zone exit mover" }, log.Lines);
    }

    /// <summary>
    /// The beacon is a trigger without a log, so only the zone hears the pair. The flag swaps the
    /// order of creation, since the result must not depend on which of the two came first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASilentTrigger_IsFoundByTheTriggerThatHearsIt_WhicheverIsOlder(bool silentFirst)
    {
        // A trigger with no trigger hooks does not look for overlaps itself: the one that hears it must.
        ContactLog? zone = null;
        Transform? silent = null;
        var engine = Build(s =>
        {
            void Silent()
            {
                var m = s.Create("beacon");
                m.Transform.Position = new Vector3(-5, 0, 0);
                m.AddComponent<SphereCollider>(c => { c.Radius = 0.25f; c.IsTrigger = true; });
                silent = m.Transform;
            }
            if (silentFirst) Silent();
            var z = s.Create("zone");
            z.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
            zone = z.AddComponent<ContactLog>();
            if (!silentFirst) Silent();
        });
        // Outside, inside twice, outside: the second step at 0 shows that staying inside adds no
        // line.
        foreach (var x in new[] { -5f, 0f, 0f, 5f })
        {
            silent!.Position = new Vector3(x, 0, 0);
            engine.Steps(1);
        }
        Assert.Equal(new[] { "zone enter beacon", "zone exit beacon" }, zone!.Lines);
    }

    /// <summary>
    /// The cases are one shared group (no collision), a separate group for each root (collision)
    /// and a shared parent without a group (collision). A common parent alone does not exempt
    /// bodies from each other.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void BodiesUnderOneCollisionGroup_NeverCollide_LooseBodiesUnderOneParentDo(bool sameRoot, bool grouped, bool pushedApart)
    {
        Rigidbody? a = null, b = null;
        var engine = Build(s =>
        {
            var rootA = s.Create("fighterA");
            var rootB = sameRoot ? rootA : s.Create("fighterB");
            if (grouped)
            {
                rootA.AddComponent<CollisionGroup>();
                if (!sameRoot) rootB.AddComponent<CollisionGroup>();
            }
            a = Ball(s, "a", new Vector3(0, 5, 0), parent: rootA.Transform);
            // The balls have radius 0.5 and centres 0.5 apart, so they start deeply overlapped. If
            // they collide they are pushed to about 1 apart, otherwise they stay at 0.5; 0.9
            // separates the outcomes.
            b = Ball(s, "b", new Vector3(0.5f, 5, 0), parent: rootB.Transform);
            // Without gravity, only a contact between the two can change their distance.
            a.UseGravity = b.UseGravity = false;
        });
        engine.Steps(30);
        Assert.Equal(pushedApart, Vector3.Distance(a!.Position, b!.Position) > 0.9f);
    }

    /// <summary>
    /// Switches off a whole fighter whose sensor has a body inside it, steps on, and switches it
    /// back. As with a disabled collider, the log shows a second enter and no exit.
    /// </summary>
    [Fact]
    public void DeactivatingABodyWithTriggersOnIt_KeepsStepping_AndTheTriggerReentersWhenBack()
    {
        GameObject? root = null;
        ContactLog? log = null;
        var engine = Build(s =>
        {
            var fighter = s.Create("fighter");
            root = fighter;
            var hips = Ball(s, "hips", new Vector3(0, 5, 0), parent: fighter.Transform);
            hips.UseGravity = false;
            var sensor = s.Create("sensor", hips.Transform);
            // A radius of 3 reaches the other ball 2 m away, while the two solid balls have a 1 m
            // gap and do not push each other. The sensor also surrounds its own hips, which must
            // not appear in the log.
            sensor.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 3f; });
            log = sensor.AddComponent<ContactLog>();
            Ball(s, "other", new Vector3(2, 5, 0)).UseGravity = false;
        });
        engine.Steps(5);
        root!.SetActive(false);
        engine.Steps(5);
        root.SetActive(true);
        engine.Steps(5);
        Assert.Equal(new[] { "sensor enter other", "sensor enter other" }, log!.Lines);
    }

    /// <summary>
    /// No CollisionGroup is used here. Hips of different fighters collide in spite of the common
    /// roster above them, but a body placed directly under another body does not collide with it.
    /// </summary>
    [Fact]
    public void FightersUnderOneRoster_MeetEachOther_ButNotTheirOwnParts()
    {
        // The game's layout: a roster object, a fighter root each, the main body under it and a part under that.
        Rigidbody? a = null, b = null, aPart = null;
        var engine = Build(s =>
        {
            var roster = s.Create("Players");
            a = Ball(s, "hipsA", new Vector3(0, 5, 0), parent: s.Create("fighterA", roster.Transform).Transform);
            b = Ball(s, "hipsB", new Vector3(0.8f, 5, 0), parent: s.Create("fighterB", roster.Transform).Transform);
            aPart = Ball(s, "armA", new Vector3(-0.5f, 5, 0), parent: a.Transform);
            a.UseGravity = b.UseGravity = aPart.UseGravity = false;
        });
        engine.Steps(30);
        Assert.True(Vector3.Distance(a!.Position, b!.Position) > 0.95f);
        // The arm starts 0.5 from its hips, well inside the 1 m at which two such balls just
        // touch. A collision between them would push the distance past 0.6.
        Assert.True(Vector3.Distance(a.Position, aPart!.Position) < 0.6f);
    }

    /// <summary>
    /// Shoots a small body down at a slab whose top is at y = -40 and bottom at -42. At 200 m/s a
    /// step of 1/60 s would cover 3.3 m, enough to jump the slab between two steps.
    /// </summary>
    [Theory]
    // The catch basin under the arena, a floor tile, and a slab wider than the whole run can reach.
    [InlineData(400f, "ball", 200f)]
    [InlineData(400f, "limb", 200f)]
    [InlineData(400f, "box", 150f)]
    [InlineData(20f, "ball", 200f)]
    [InlineData(2400f, "limb", 120f)]
    public void ABodyAtTheSpeedCap_LandsOnATwoMetreSlab_InsteadOfPassingThrough(float width, string shape, float speed)
    {
        // Where a step ends relative to the slab decides whether a discrete test even sees it: try several.
        for (float start = -30f; start < -26f; start += 0.5f)
        {
            Rigidbody? body = null;
            var engine = Build(s =>
            {
                var slab = s.Create("slab");
                slab.Transform.Position = new Vector3(0, -41, 0);
                slab.AddComponent<BoxCollider>(b => b.Size = new Vector3(width, 2f, width));
                var go = s.Create(shape);
                go.Transform.Position = new Vector3(3, start, 7);
                switch (shape)
                {
                    case "ball": go.AddComponent<SphereCollider>(c => c.Radius = 0.12f); break;
                    case "limb": go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.065f; c.Height = 0.3f; }); break;
                    default: go.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.6f, 0.2f)); break;
                }
                body = go.AddComponent<Rigidbody>(r => r.Mass = 2f);
            });
            engine.Steps(1);
            body!.Velocity = new Vector3(0, -speed, 0);
            // Tracks the deepest centre position seen after a step, so a body that sinks in and is
            // pushed back out is noticed even if it ends up resting correctly.
            float lowest = float.MaxValue;
            for (int i = 0; i < 120; i++)
            {
                engine.Steps(1);
                lowest = MathF.Min(lowest, body.Position.Y);
            }
            // Resting on the top at y = -40, sunk a few centimetres at most on the way in.
            Assert.True(lowest > -40.1f, $"from {start}: went down to {lowest}");
            // The resting height depends on shape and pose: about -39.88 for the ball, -39.7 for
            // the box standing and -39.9 for it lying flat. The upper limit also catches a body
            // that has not come down.
            Assert.InRange(body.Position.Y, -40f, -39.6f);
        }
    }
}
