/*
 * Drives weapon pick-ups by scripted contacts and checks what they leave on the fighter, the
 * weapon, the display and the statistics. Setup builds an arena with one human fighter, one AI
 * fighter and a spawn point, and Touch reports a weapon entering the fighter's item sensor. A
 * pick-up closes that sensor by clearing ItemControl.once, so a test that wants a second one must
 * first open it again, either directly or through ItemControllerReady.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Combat;

[Collection(GameCollection.Name)]
public class PickupTests
{
    public enum Hands { Both, LeftOnly, None }

    /// <summary>What a pick-up leaves: the one flag set (null: none), the open zone, ammunition, Items.</summary>
    public static TheoryData<WeaponKind, Hands, string?, int, int, bool> Cases => new()
    {
        // kind, hands, flag set, open zone (1 melee, 2 ranged), ammunition, Items
        { WeaponKind.Bat, Hands.Both, "Is_BASEBALL_RIGHT", 1, 0, true },
        { WeaponKind.Bat, Hands.LeftOnly, "Is_BASEBALL_LEFT", 1, 0, true },
        { WeaponKind.Bat, Hands.None, null, 1, 0, false },
        { WeaponKind.Chair, Hands.Both, "Is_CHAIR_RIGHT", 1, 0, true },
        { WeaponKind.Chair, Hands.LeftOnly, "Is_CHAIR_LEFT", 1, 0, true },
        { WeaponKind.Chair, Hands.None, null, 1, 0, false },
        { WeaponKind.Shotgun, Hands.Both, "Is_SHOTGUN_RIGHT", 2, 4, true },
        { WeaponKind.Shotgun, Hands.LeftOnly, "Is_SHOTGUN_LEFT", 2, 4, true },
        { WeaponKind.Shotgun, Hands.None, null, 2, 0, false },
        { WeaponKind.Shotball, Hands.Both, "Is_SHOTBALL", 2, 2, true },
        { WeaponKind.Shotball, Hands.None, "Is_SHOTBALL", 2, 2, true },
    };

    /// <summary>
    /// These must match public field names of Player: they are looked up by reflection, so a
    /// renamed field fails when the test runs, not when it compiles. A flag missing from this list
    /// is neither preset nor checked.
    /// </summary>
    private static readonly string[] FlagNames =
        { "Is_BASEBALL_RIGHT", "Is_BASEBALL_LEFT", "Is_CHAIR_RIGHT", "Is_CHAIR_LEFT", "Is_SHOTGUN_RIGHT", "Is_SHOTGUN_LEFT", "Is_SHOTBALL" };

    private static bool Flag(Player p, string name) => (bool)typeof(Player).GetField(name)!.GetValue(p)!;

    private static void SetAllFlags(Player p, bool value)
    {
        foreach (var n in FlagNames) typeof(Player).GetField(n)!.SetValue(p, value);
    }

    /// <summary>
    /// The second fighter is of the opposite kind, so the arena holds one human and one AI
    /// whichever of them is under test.
    /// </summary>
    private static (WeaponsArena arena, Player p, ItemPoint point) Setup(bool ai, Hands hands)
    {
        Player p = null!;
        ItemPoint point = null!;
        var arena = new WeaponsArena((a, _) =>
        {
            p = a.AddFighter(ai);
            a.AddFighter(!ai);
            point = a.AddSpawnPoint(new Vector3(3, 0, 0));
        });
        // One frame so start-ups have run (the point shows a weapon of its own), as in a live match.
        arena.Engine.Frame(GameTime.FixedStep);
        // LeftOnly gives right false and left true; None gives false for both.
        p.IsRight_ARM = hands == Hands.Both;
        p.IsLeft_ARM = hands != Hands.None;
        return (arena, p, point);
    }

    /// <summary>
    /// The weapon is activated first because the point may be showing another one, and contacts
    /// reach running behaviours only. The entry is then reported by hand, so no distance or
    /// movement is involved.
    /// </summary>
    private static void Touch(Player p, Item weapon)
    {
        weapon.GameObject.SetActive(true);
        p.Scene.Engine.Enter(ScriptedContacts.ColliderOf(p.ItemControl), weapon.GetComponent<Collider>()!);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pickup_SetsFlagsZonesAndAmmunition(WeaponKind kind, Hands hands, string? flag, int zone, int ammo, bool armed)
    {
        foreach (bool ai in new[] { false, true })
        {
            var (arena, p, point) = Setup(ai, hands);
            // Stale flags from an earlier weapon: every pick-up but a left-hand chair rewrites Is_SHOTBALL, and the
            // guns keep Is_CHAIR_LEFT; a pick-up with no hand touches no flag at all.
            SetAllFlags(p, true);
            var weapon = WeaponsArena.WeaponAt(point, kind);
            Touch(p, weapon);

            bool noHand = flag == null;
            foreach (var name in FlagNames)
            {
                // The "or" belongs to the "is" pattern, so Is_CHAIR_LEFT stays set for both guns.
                // A left-hand shotgun thus ends with Is_SHOTGUN_LEFT and the stale Is_CHAIR_LEFT,
                // while a right-hand bat ends with Is_BASEBALL_RIGHT alone.
                bool expected = noHand || name == flag
                    || (name == "Is_CHAIR_LEFT" && kind is WeaponKind.Shotgun or WeaponKind.Shotball)
                    || (name == "Is_SHOTBALL" && kind == WeaponKind.Chair && hands == Hands.LeftOnly);
                Assert.True(expected == Flag(p, name), $"{kind} {hands} ai={ai}: {name} should be {expected}");
            }
            Assert.Equal(armed, p.Items);
            // The zone follows the weapon's kind, not the hands: a bat touched with no arms still
            // opens zone 1 although Items stays false.
            Assert.Equal(zone == 1, p.HitCollider1.ActiveSelf);
            Assert.Equal(zone == 2, p.HitCollider2.ActiveSelf);
            int shells = kind == WeaponKind.Shotgun ? p.ShotgunBulletValue : kind == WeaponKind.Shotball ? p.ShotballBulletValue : 0;
            Assert.Equal(ammo, shells);

            // The marker of the zone is the human fighter's only; so is the ammunition display.
            Assert.Equal(!ai && zone == 1, p.HitArea1.GameObject.ActiveSelf);
            Assert.Equal(!ai && zone == 2, p.HitArea2.GameObject.ActiveSelf);
            bool display = !ai && ammo > 0;
            Assert.Equal(display, arena.Ammo.ActiveSelf);
            // A human's shotgun shows "= 4"; with no hand the ammunition is 0, so even the human's
            // label stays empty.
            Assert.Equal(display ? "= " + ammo : "", arena.AmmoLabel.Text);

            // Taken either way: hidden at the point, the sensor closed, a respawn pending.
            Assert.False(weapon.GameObject.ActiveSelf);
            Assert.False(p.ItemControl.once);
            Assert.Equal(1, weapon.PendingInvokes("addItem"));
            // A touch without a hand uses up the weapon but is not counted as a pick-up.
            Assert.Equal(armed ? 1 : 0, arena.Stats.PickupsOf(kind));
        }
    }

    [Fact]
    public void Pickup_ArmsTheHeldMeleeModel_AndFreesTheCannonBody()
    {
        var (_, p, point) = Setup(ai: true, Hands.Both);
        p.BaseballBat_Right.once = false;
        Touch(p, WeaponsArena.WeaponAt(point, WeaponKind.Bat));
        Assert.True(p.BaseballBat_Right.once);

        // The bat closed the sensor; without reopening it the chair would be ignored.
        p.ItemControl.once = true;
        // With the right arm gone the chair goes to the left hand, so it is the left model that
        // must be armed.
        p.IsRight_ARM = false;
        p.Chair_Left.once = false;
        Touch(p, WeaponsArena.WeaponAt(point, WeaponKind.Chair));
        Assert.True(p.Chair_Left.once);

        p.ItemControl.once = true;
        var cannon = WeaponsArena.WeaponAt(point, WeaponKind.Shotball);
        Assert.True(cannon.GetComponent<Rigidbody>()!.IsKinematic);
        Touch(p, cannon);
        Assert.False(cannon.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void ClosedSensor_TakesNothing_UntilReadyReopensIt()
    {
        var (arena, p, point) = Setup(ai: true, Hands.Both);
        Touch(p, WeaponsArena.WeaponAt(point, WeaponKind.Bat));
        Assert.True(p.Is_BASEBALL_RIGHT);

        var gun = WeaponsArena.WeaponAt(point, WeaponKind.Shotgun);
        // The sensor is still closed from the bat, so the gun stays visible and its flag unset.
        Touch(p, gun);
        Assert.True(gun.GameObject.ActiveSelf);
        Assert.False(p.Is_SHOTGUN_RIGHT);

        // Not a layer-7 object, or no Item on it: ignored even while open.
        p.ItemControllerReady();
        // Together the two runs place the reopening between 0.3 s and 0.4 s after the call.
        arena.Run(0.3f);
        Assert.False(p.ItemControl.once);
        arena.Run(0.1f);
        Assert.True(p.ItemControl.once);
        // The sensor is open now, so the layer alone makes this touch fail; restoring it below
        // lets the same gun be taken.
        gun.GameObject.Layer = 0;
        Touch(p, gun);
        Assert.True(gun.GameObject.ActiveSelf);

        gun.GameObject.Layer = ItemController.WeaponLayer;
        Touch(p, gun);
        Assert.True(p.Is_SHOTGUN_RIGHT);
        Assert.False(p.Is_BASEBALL_RIGHT);
    }

    [Fact]
    public void LosingTheRightArm_SendsTheNextBatToTheLeftHand()
    {
        var (_, p, point) = Setup(ai: false, Hands.Both);
        Touch(p, WeaponsArena.WeaponAt(point, WeaponKind.Bat));
        Assert.True(p.Is_BASEBALL_RIGHT);
        // The first bat's right-hand flag is still set here, so the second pick-up has to clear it
        // as well as set the left one.
        p.IsRight_ARM = false;
        p.ItemControl.once = true;
        Touch(p, WeaponsArena.WeaponAt(point, WeaponKind.Bat));
        Assert.True(p.Is_BASEBALL_LEFT);
        Assert.False(p.Is_BASEBALL_RIGHT);
    }
}
