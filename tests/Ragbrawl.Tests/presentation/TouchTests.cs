/*
 * Drives the touch panel directly with pointer events in a live match and checks what it does to
 * the human fighter. A press fixes the point that drags are measured from, and the heading moves
 * the fighter on the physics steps. A release stops it and, if it is alive, armed and ready, also
 * attacks, which spends both hit zones until the pending HitActive call re-arms them a second
 * later. Lift ends a touch without that attack.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Presentation;

/// <summary>
/// The panel is also reached through the static Touch.eaTouch, and xUnit does not run test classes
/// of one collection in parallel with each other.
/// </summary>
[Collection(GameCollection.Name)]
public class TouchTests
{
    [Theory]
    [InlineData(0f, 100f, 0f)]
    [InlineData(100f, 0f, 90f)]
    [InlineData(0f, -100f, 180f)]
    [InlineData(-100f, 0f, -90f)]
    [InlineData(100f, 100f, 45f)]
    [InlineData(-100f, -100f, 225f)]
    [InlineData(0f, 0f, 90f)]
    public void DirectionFactor_MapsTheDragOntoAHeading(float dx, float dy, float heading)
    {
        var from = new Vector2(500f, 300f);
        // The heading is 90 minus the drag's mathematical angle and is not wrapped: (-100, 0) has
        // the angle 180 and gives -90, while (-100, -100) has -135 and gives 225. A drag of no
        // length has the angle 0 and so gives 90.
        Assert.Equal(heading, Touch.DirectionFactor(from, from + new Vector2(dx, dy)), 3);
    }

    /// <summary>The real scene at the moment the match goes live, the human armed with a bat.</summary>
    private static (GameWorld World, Touch Touch, Player Human) Live()
    {
        var world = new GameWorld();
        world.Step();
        world.Tap();
        Assert.True(world.RunUntil(() => world.Manager.Touch.ActiveSelf, 5));
        world.Step();
        var human = world.Human;
        human.Items = true;
        return (world, world.Manager.touch, human);
    }

    private static PointerEvent At(float x, float y) => new(new Vector2(x, y), Vector2.Zero, 0);

    [Fact]
    public void PressAndDrag_SetTheHeadingFromThePressPoint_AndAPressAloneKeepsIt()
    {
        var (_, touch, _) = Live();
        Assert.Same(touch, Touch.eaTouch);
        touch.OnPointerDown(At(400, 300));
        Assert.True(touch.IsTouch);
        Assert.Equal(new Vector3(400, 300, 0), touch.FirstPosition);
        touch.OnDrag(At(500, 300));
        Assert.Equal(90f, touch.Direction, 3);
        // Measured from the press at (400, 300) this points straight down, 180; measured from the
        // previous drag point (500, 300) it would be 225.
        touch.OnDrag(At(400, 200));
        Assert.Equal(180f, touch.Direction, 3);
        touch.OnPointerUp(At(400, 200));
        touch.OnPointerDown(At(900, 900));
        Assert.Equal(180f, touch.Direction, 3);
    }

    [Fact]
    public void EveryPhysicsStep_DrivesTheHumanFighter()
    {
        var (world, touch, human) = Live();
        touch.OnPointerDown(At(400, 300));
        touch.OnDrag(At(500, 300));
        world.Step(2);
        Assert.True(human.MyAnim.Enabled);
        touch.OnPointerUp(At(500, 300));
        world.Step(2);
        Assert.False(human.MyAnim.Enabled);
    }

    /// <summary>
    /// Each value but None breaks one of the conditions for an attack and leaves the others met, so
    /// a failing case names the check that was lost.
    /// </summary>
    public enum Block { None, Dead, Unarmed, Cooling, MeleeSpent, RangedSpent }

    [Theory]
    [InlineData(Block.None, true)]
    [InlineData(Block.Dead, false)]
    [InlineData(Block.Unarmed, false)]
    [InlineData(Block.Cooling, false)]
    [InlineData(Block.MeleeSpent, false)]
    [InlineData(Block.RangedSpent, false)]
    public void Release_AttacksOnlyWhenAliveArmedAndBothZonesReady(Block block, bool attacks)
    {
        var (_, touch, human) = Live();
        var melee = human.HitCollider1.GetComponent<HitTrigger>()!;
        var ranged = human.HitCollider2.GetComponent<HitTrigger>()!;
        if (block == Block.Dead) human.Life = false;
        if (block == Block.Unarmed) human.Items = false;
        if (block == Block.Cooling) touch.IsHit = false;
        if (block == Block.MeleeSpent) melee.once = false;
        if (block == Block.RangedSpent) ranged.once = false;
        // Switched on by hand so that the last check can see the attack switch it off.
        human.HitCollider1.SetActive(true);

        touch.OnPointerDown(At(10, 10));
        touch.OnPointerUp(At(10, 10));

        Assert.False(touch.IsTouch);
        Assert.Equal(attacks ? 1 : 0, touch.PendingInvokes("HitActive"));
        if (!attacks) return;
        Assert.False(melee.once || ranged.once || touch.IsHit);
        // HIT switches the melee zone off even with no weapon flag set.
        Assert.False(human.HitCollider1.ActiveSelf);
    }

    [Fact]
    public void ReleaseAttack_ReArmsBothZonesOneSecondLater_AndReleasesMeanwhileOnlyStop()
    {
        var (world, touch, human) = Live();
        var melee = human.HitCollider1.GetComponent<HitTrigger>()!;
        var ranged = human.HitCollider2.GetComponent<HitTrigger>()!;
        touch.OnPointerDown(At(10, 10));
        touch.OnPointerUp(At(10, 10));
        world.Run(0.5);
        touch.OnPointerDown(At(10, 10));
        touch.OnPointerUp(At(10, 10));
        Assert.Equal(1, touch.PendingInvokes("HitActive"));
        // This ends about 1.02 seconds after the first release but only 0.52 after the second. Had
        // the second release restarted the wait, the zones would still be spent here.
        world.Run(0.52);
        Assert.True(melee.once && ranged.once && touch.IsHit);
    }

    [Fact]
    public void Lift_EndsTheTouch_AndLeavesTheAttackArmed()
    {
        var (_, touch, human) = Live();
        touch.OnPointerDown(At(10, 10));
        touch.Lift();
        Assert.False(touch.IsTouch);
        // An ordinary release would have cleared both flags, since the fighter is alive, armed and
        // ready.
        Assert.True(touch.IsHit && human.HitCollider1.GetComponent<HitTrigger>()!.once);
    }

    [Fact]
    public void AfterTheMatch_ThePanelStillDrivesTheFighter_SoItCoastsToAStop()
    {
        var (world, touch, human) = Live();
        touch.OnPointerDown(At(10, 10));
        touch.OnDrag(At(10, 100));
        world.Step(3);
        world.Manager.Failled();
        // Ending the match lifts the finger by itself; the two steps after it show that the panel
        // still runs and brings the walk to a stop.
        Assert.False(touch.IsTouch);
        world.Step(2);
        Assert.False(human.MyAnim.Enabled);
    }
}
