using Ragbrawl.Platform;

public partial class ItemsHitController
{
    private bool swingOpen;
    private bool swingLanded;

    /// <summary>A bat or chair attack with this weapon has started: its first touch of a living enemy lands it.</summary>
    public void OpenSwing()
    {
        swingOpen = true;
        swingLanded = false;
    }

    /// <summary>The attack is over (its finishing check): later touches are no part of its swing.</summary>
    public void CloseSwing() => swingOpen = false;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (swingOpen && !swingLanded) LandSwing(collision);
        Resolve(collision.Transform);
    }

    /// <summary>A swing lands on the solid body of a living fighter other than its owner, whether or not the weapon is spent.</summary>
    private void LandSwing(Collision collision)
    {
        if (Ply == null || Player.BodyPartOf(collision.Collider) is not { Life: true } struck || struck == Ply) return;
        swingLanded = true;
        Scene.Raise(GameEvent.SwingLanded(Ply, struck, Kind, collision.Transform));
    }

    /// <summary>
    /// The weapon's contact with a struck body whose transform is <paramref name="struck"/> (the struck rigid body's,
    /// else the struck collider's). The first contact with another fighter's body uses the weapon up: it tears off
    /// the tagged limb, and between two AI fighters it drops a melee weapon, takes health and kills at zero.
    /// </summary>
    public void Resolve(Transform struck)
    {
        // An ownerless weapon (a projectile template fired without its owner set) has nobody to tell its own
        // body from the enemies': it resolves nothing rather than guess.
        var owner = Ply;
        if (owner == null) return;
        int layer = struck.GameObject.Layer;
        if (!SelectEnemy.IsFighterLayer(layer)) return;
        if (layer == owner.GameObject.Layer || !once) return;
        once = false;
        var victim = Player.FighterOf(struck);
        Scene.Raise(GameEvent.Hit(owner, victim, Kind, struck));

        if (!SHOTBALL && victim != null)
        {
            // One tag per part, so at most one loss; each test reads the tag afresh.
            if (struck.GameObject.Tag == "LEFTHIPS") victim.LOSS_LEFTLEG();
            if (struck.GameObject.Tag == "RIGHTHIPS") victim.LOSS_RIGHTLEG();
            if (struck.GameObject.Tag == "LEFTARM") victim.LOSS_LEFTARM();
            if (struck.GameObject.Tag == "RIGHTARM") victim.LOSS_RIGHTARM();
        }

        // The human fighter, as owner or as victim, only ever loses or takes limbs here, unless weapons hurt it.
        if (!owner.IsAi || victim == null || !victim.TakesWeaponDamage) return;

        if (BASEBALL_BAT)
        {
            if (owner.Is_BASEBALL_RIGHT)
            {
                owner.BASEBALLBAT_HIT_DEFAULT_RIGHT();
                owner.Is_BASEBALL_RIGHT = false;
                owner.Items = false;
            }
            else if (owner.Is_BASEBALL_LEFT)
            {
                owner.BASEBALLBAT_HIT_DEFAULT_LEFT();
                owner.Is_BASEBALL_LEFT = false;
                owner.Items = false;
            }
            owner.ItemControllerReady();
            GameObject.SetActive(false);
        }

        if (CHAIR)
        {
            // Unlike the bat, the chair reopens the pick-up sensor only when one of its flags was set.
            if (owner.Is_CHAIR_RIGHT)
            {
                owner.Is_CHAIR_RIGHT = false;
                owner.Items = false;
                owner.CHAIR_RIGHT_HIT_DEFAULT();
                owner.ItemControllerReady();
            }
            else if (owner.Is_CHAIR_LEFT)
            {
                owner.Is_CHAIR_LEFT = false;
                owner.Items = false;
                owner.CHAIR_LEFT_HIT_DEFAULT();
                owner.ItemControllerReady();
            }
            GameObject.SetActive(false);
        }

        // The bat takes its damage like the chair, so that every melee weapon can kill between AI fighters.
        if (BASEBALL_BAT) victim.Health -= Baseballbat_Damage;
        if (CHAIR) victim.Health -= Chair_Damage;
        if (SHOTGUN)
        {
            Log.Diagnostic("2");
            Log.Diagnostic("1");
            victim.Health -= Shotgun_Damage;
        }
        if (SHOTBALL) victim.Health -= Shotball_Damage;

        if (victim.Health <= 0f)
        {
            bool wasAlive = victim.Life;
            victim.MyKill();
            if (wasAlive) Scene.Raise(GameEvent.Kill(owner, victim, Kind));
        }
    }

    /// <summary>The health this weapon takes: the damage of its kind.</summary>
    public int Damage => BASEBALL_BAT ? Baseballbat_Damage : CHAIR ? Chair_Damage : SHOTGUN ? Shotgun_Damage : Shotball_Damage;

    /// <summary>The weapon's kind (the first flag set, as the record expects exactly one).</summary>
    public WeaponKind Kind => BASEBALL_BAT ? WeaponKind.Bat : CHAIR ? WeaponKind.Chair : SHOTGUN ? WeaponKind.Shotgun : WeaponKind.Shotball;
}
