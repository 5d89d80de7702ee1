/*
 * Turns a fighter's touch of a weapon object into a held weapon. The trigger handler filters by
 * layer and by the once gate, then runs the branch of the kind flag set on the object. Each branch
 * goes through Take, which shuts the gate, raises the pickup event, hides the object and schedules
 * the spawn point's next weapon. The branch also rewrites the player's weapon flags, calls the
 * player's own method for that weapon and hand, and swaps the hit colliders: the first for melee,
 * the second for guns.
 */
using Ragbrawl.Platform;

public partial class ItemController
{
    /// <summary>Weapon objects at spawn points.</summary>
    public const int WeaponLayer = 7;

    protected override void OnTriggerEnter(Collider other)
    {
        // Take clears once and nothing in this class sets it again, so further weapons are ignored
        // until other code reopens the sensor, as a spent melee weapon does through
        // ItemControllerReady.
        if (other.GameObject.Layer != WeaponLayer || !once) return;
        var taken = other.GetComponent<Item>();
        if (taken == null) return;

        // The branches do not look at once again: an object flagged as two kinds is taken twice.
        if (taken.BaseballBat) TakeBat(taken);
        if (taken.Chair) TakeChair(taken);
        if (taken.ShotGun) TakeShotgun(taken);
        if (taken.ShotBall) TakeShotball(taken);
    }

    private enum Hand { None, Right, Left }

    /// <summary>
    /// The right arm wins when both are present; the left is used only once the right is gone.
    /// </summary>
    private Hand FreeHand => player.IsRight_ARM ? Hand.Right : player.IsLeft_ARM ? Hand.Left : Hand.None;

    /// <summary>The weapon leaves its spawn point; <paramref name="held"/>: the fighter ends up holding it.</summary>
    private void Take(Item taken, WeaponKind kind, bool held)
    {
        once = false;
        Scene.Raise(GameEvent.Pickup(player, kind, Transform.Position, held));
        taken.GameObject.SetActive(false);
        // Child 1 is the spawn burst; insItem switches it back on and plays it when the next
        // weapon shows, 2.5 to 5.5 seconds later.
        taken.item.Transform.GetChild(1).GameObject.SetActive(false);
        taken.InstItemParent();
    }

    private void TakeBat(Item taken) => TakeMelee(taken, WeaponKind.Bat);

    private void TakeChair(Item taken) => TakeMelee(taken, WeaponKind.Chair);

    // Bat and chair alike: the weapon goes to the free hand (with no hand free only the hit area and colliders change).
    private void TakeMelee(Item taken, WeaponKind kind)
    {
        var p = player;
        if (!p.IsAi) p.HitArea1.GameObject.SetActive(true);
        var hand = FreeHand;
        Take(taken, kind, held: hand != Hand.None);
        if (hand != Hand.None)
        {
            if (kind == WeaponKind.Bat) EquipBat(p, hand);
            else EquipChair(p, hand);
            p.Items = true;
        }
        p.HitCollider1.SetActive(true);
        p.HitCollider2.SetActive(false);
    }

    private static void EquipBat(Player p, Hand hand)
    {
        if (hand == Hand.Right)
        {
            // Re-arms the bat: a weapon's first contact with another fighter clears its once, and
            // contacts are ignored while it is false.
            p.BaseballBat_Right.once = true;
            SetFlags(p, batRight: true);
            p.BASEBALLBAT_RIGHT();
        }
        else
        {
            p.BaseballBat_Left.once = true;
            SetFlags(p, batLeft: true);
            p.BASEBALLBAT_LEFT();
        }
    }

    private static void EquipChair(Player p, Hand hand)
    {
        if (hand == Hand.Right)
        {
            p.Chair_Right.once = true;
            SetFlags(p, chairRight: true);
            p.CHAIR_RIGHT();
        }
        else
        {
            p.Chair_Left.once = true;
            // A left-hand chair leaves the shotball flag as it was.
            bool shotball = p.Is_SHOTBALL;
            // SetFlags clears every flag not named in the call, so the shotball flag has to be
            // read before it and written back after.
            SetFlags(p, chairLeft: true);
            p.Is_SHOTBALL = shotball;
            p.CHAIR_LEFT();
        }
    }

    private void TakeShotgun(Item taken)
    {
        var p = player;
        if (!p.IsAi) p.HitArea2.GameObject.SetActive(true);
        var hand = FreeHand;
        Take(taken, WeaponKind.Shotgun, held: hand != Hand.None);
        // With no arm left the weapon is still consumed, but flags, ammunition and Items stay
        // untouched.
        if (hand == Hand.None)
        {
            p.HitCollider1.SetActive(false);
            p.HitCollider2.SetActive(true);
            return;
        }
        // The guns leave Is_CHAIR_LEFT as it was.
        bool chairLeft = p.Is_CHAIR_LEFT;
        if (hand == Hand.Right)
        {
            SetFlags(p, shotgunRight: true);
            p.Is_CHAIR_LEFT = chairLeft;
            p.SHOTGUN_RIGHT();
        }
        else
        {
            SetFlags(p, shotgunLeft: true);
            p.Is_CHAIR_LEFT = chairLeft;
            p.SHOTGUN_LEFT();
        }
        // The count and the displayed text are set separately, so a change to one needs the other.
        p.ShotgunBulletValue = 4;
        p.Items = true;
        if (ShowsAmmunition(p)) ShowAmmunition("= 4");
        p.HitCollider1.SetActive(false);
        p.HitCollider2.SetActive(true);
    }

    private void TakeShotball(Item taken)
    {
        var p = player;
        if (!p.IsAi) p.HitArea2.GameObject.SetActive(true);
        bool chairLeft = p.Is_CHAIR_LEFT;
        // No hand is checked: the cannon can be taken with both arms lost, hence held is always
        // true.
        SetFlags(p, shotball: true);
        p.Is_CHAIR_LEFT = chairLeft;
        Take(taken, WeaponKind.Shotball, held: true);
        var body = taken.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
        p.SHOTBALL();
        p.HitCollider1.SetActive(false);
        p.HitCollider2.SetActive(true);
        p.Items = true;
        p.ShotballBulletValue = 2;
        if (ShowsAmmunition(p)) ShowAmmunition("= 2");
    }

    /// <summary>
    /// Writes all seven flags, so naming one makes it the only one set: batLeft: true leaves
    /// Is_BASEBALL_LEFT true and the other six false.
    /// </summary>
    private static void SetFlags(Player p, bool batRight = false, bool batLeft = false, bool chairRight = false,
        bool chairLeft = false, bool shotgunRight = false, bool shotgunLeft = false, bool shotball = false)
    {
        p.Is_BASEBALL_RIGHT = batRight;
        p.Is_BASEBALL_LEFT = batLeft;
        p.Is_CHAIR_RIGHT = chairRight;
        p.Is_CHAIR_LEFT = chairLeft;
        p.Is_SHOTGUN_RIGHT = shotgunRight;
        p.Is_SHOTGUN_LEFT = shotgunLeft;
        p.Is_SHOTBALL = shotball;
    }

    /// <summary>The one ammunition display is the solo human fighter's; in a party it would show whichever player picked up last.</summary>
    private static bool ShowsAmmunition(Player p) => !p.IsAi && p.PlayerNumber == 0;

    private static void ShowAmmunition(string text)
    {
        var gm = Gamemanager.ea;
        gm.BulletImgParent.SetActive(true);
        gm.bulletValue.Text = text;
    }
}
