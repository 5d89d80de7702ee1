/*
 * Checks what a landed blow does to the picture: a short hold of the frame, a flash on the struck
 * part and streaks behind shotgun pellets. Hits and kills are raised as scene events and take
 * effect at once, so holds and colours are read without a step in between. Time is then run on to
 * show that each effect ends and leaves nothing behind.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Presentation;

[Collection(GameCollection.Name)]
public class HitFeedbackTests
{
    /// <summary>
    /// Columns are the event, its cause, the number of limbs lost, whether shake is on, and the
    /// hold expected in seconds, where 0 means none.
    /// </summary>
    public static TheoryData<GameEventKind, KillCause, int, bool, float> Stops => new()
    {
        { GameEventKind.Kill, KillCause.Bat, 0, true, 0.075f },
        { GameEventKind.Kill, KillCause.Finisher, 0, true, 0.075f },
        { GameEventKind.LimbsLost, default, 1, true, 0.055f },
        // The whole body's burst comes with its kill; a fall is no blow; a plain hit does not stop the picture.
        { GameEventKind.LimbsLost, default, 4, true, 0f },
        { GameEventKind.Kill, KillCause.Fall, 0, true, 0f },
        { GameEventKind.Hit, default, 0, true, 0f },
        { GameEventKind.Kill, KillCause.Shotgun, 0, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void KillsAndTornLimbs_AskForAHitStop_UnlessShakeIsOff(GameEventKind kind, KillCause cause, int count, bool shake, float seconds)
    {
        var world = new GameWorld(settings: new GameSettings { CameraShake = shake });
        world.Step();
        world.Engine.Scene.Raise(new GameEvent { Kind = kind, Cause = cause, Count = count, Position = Vector3.Zero });
        // Take hands over the pending hold and clears it, so it can be read only once per event.
        Assert.Equal(seconds, world.Engine.Hold.Take(), 4);
    }

    [Fact]
    public void HitStops_ThatOverlap_HoldForTheLongest_AndNeverLongerThanTheCap()
    {
        // Requests do not add up: 0.05, 0.075 and 0.06 give 0.075, not 0.185. A NaN request must
        // not displace the one already pending.
        var hold = new FrameHold();
        hold.Request(0.05f);
        hold.Request(0.075f);
        hold.Request(0.06f);
        Assert.Equal(0.075f, hold.Take());
        Assert.Equal(0f, hold.Take());
        hold.Request(5f);
        hold.Request(float.NaN);
        Assert.Equal(FrameHold.MaxSeconds, hold.Take());
    }

    /// <summary>
    /// Strength is how far the colour moves towards the flash colour: a channel at 0.5 with a flash
    /// at 1 lights to 0.9 at 0.8, but only to 0.65 at 0.3.
    /// </summary>
    [Theory]
    [InlineData(false, 0.8f)]
    [InlineData(true, 0.3f)]
    public void AStruckPart_FlashesTowardsWhite_ThenTakesItsColourBack(bool calm, float strength)
    {
        var world = GameWorld.Live(new GameSettings { ReducedFlashing = calm });
        var rig = world.Parts.Fighters[2];
        var sleeve = rig.Player.SkinnedRIGHT_Arm.GetComponent<Renderer>()!;
        var fist = rig.RightForearm.GameObject.GetComponentsInChildren<Renderer>().First();
        var head = rig.Player.SkinnedHEAD.GetComponent<Renderer>()!;
        // Taken before the hit, as the reference for both the lit colour and the one restored.
        var (sleeveColour, fistColour, headColour) = (sleeve.Material.Color, fist.Material.Color, head.Material.Color);

        world.Engine.Scene.Raise(GameEvent.Hit(world.Human, rig.Player, WeaponKind.Bat, rig.RightUpperArm.Transform));
        var flash = world.Engine.Scene.FindAll<FeedbackPartFlash>().Single();
        var lit = sleeve.Material.Color;
        Assert.Equal(sleeveColour.R + (flash.FlashColor.R - sleeveColour.R) * strength, lit.R, 3);
        Assert.Equal(sleeveColour.B + (flash.FlashColor.B - sleeveColour.B) * strength, lit.B, 3);
        // The upper arm is the part struck: the forearm below it and the head keep their colours.
        Assert.Equal(fistColour, fist.Material.Color);
        Assert.Equal(headColour, head.Material.Color);

        // 0.2 s is longer than the flash, so the colour must be back exactly and no part still
        // counted as flashing.
        world.Run(0.2);
        Assert.Equal(sleeveColour, sleeve.Material.Color);
        Assert.Equal(0, flash.Flashing);
    }

    [Fact]
    public void AFlashedPart_RecolouredMeanwhile_KeepsItsNewColour()
    {
        var world = GameWorld.Live();
        var rig = world.Parts.Fighters[1];
        var head = rig.Player.SkinnedHEAD.GetComponent<Renderer>()!;
        world.Engine.Scene.Raise(GameEvent.Hit(world.Human, rig.Player, WeaponKind.Chair, rig.Head.Transform));
        var grey = new Rgba(0.4f, 0.4f, 0.4f);
        // Recoloured while the flash is still on, since no time has passed since the hit. When the
        // flash ends it must not put the old colour back over the grey.
        head.Material.Color = grey;
        world.Run(0.2);
        Assert.Equal(grey, head.Material.Color);
    }

    [Fact]
    public void AShotgunShot_TrailsABrightStreakBehindEachPellet_AlongItsFlight()
    {
        var world = GameWorld.Live();
        var human = world.Human;
        human.Is_SHOTGUN_RIGHT = true;
        human.SHOTGUN_RIGHT();
        // Gives the pick-up time to finish before firing; the 0.08 s after the shot then catches
        // the pellets in flight.
        world.Run(0.2);
        human.SHOTGUN_FIRE_1_RIGHT();
        world.Run(0.08);
        // A tracer can exist with its streak switched off, so only streaks active in the scene
        // count.
        var tracers = world.Engine.Scene.FindAll<FeedbackTracer>().Where(t => t.Streak.GameObject.ActiveInHierarchy).ToList();
        Assert.True(tracers.Count >= 3, $"{tracers.Count} streaks in the air");
        foreach (var t in tracers)
        {
            var dir = Vector3.Normalize(t.Pellet.Velocity);
            // A dot product above 0.99 allows about 8 degrees between the streak and the pellet's
            // velocity.
            Assert.True(Vector3.Dot(t.Streak.Forward, dir) > 0.99f, "a streak lies along its pellet's flight");
            Assert.True(t.Streak.LossyScale.Z > 0.5f, $"a streak {t.Streak.LossyScale.Z} m long");
            // It trails: its middle is behind the pellet.
            Assert.True(Vector3.Dot(t.Pellet.Transform.Position - t.Streak.Position, dir) > 0.2f);
        }
        world.Run(0.5);
        Assert.DoesNotContain(world.Engine.Scene.FindAll<FeedbackTracer>(), t => t.Streak.GameObject.ActiveInHierarchy);
    }
}
