public partial class Player
{
    /// <summary>A shotgun in either hand or the cannon: what the ranged zone is for.</summary>
    public bool HoldsGun => Is_SHOTGUN_RIGHT || Is_SHOTGUN_LEFT || Is_SHOTBALL;

    /// <summary>Starts the equipped weapon's attack; each flag is tested on its own, so two flags start two.</summary>
    public void HIT()
    {
        if (Is_BASEBALL_RIGHT) { StartSequence(gericek_RIGHT()); SwingStarted(BaseballBat_Right); }
        if (Is_BASEBALL_LEFT) { StartSequence(BASEBALLBAT_gericek_LEFT()); SwingStarted(BaseballBat_Left); }
        if (Is_CHAIR_RIGHT) { StartSequence(CHAIR_RIGHT_gericek()); SwingStarted(Chair_Right); }
        if (Is_CHAIR_LEFT) { StartSequence(CHAIR_LEFT_gericek()); SwingStarted(Chair_Left); }
        if (Is_SHOTGUN_RIGHT) { SHOTGUN_FIRE_1_RIGHT(); AttackStarted(WeaponKind.Shotgun); }
        if (Is_SHOTGUN_LEFT) { SHOTGUN_FIRE_1_LEFT(); AttackStarted(WeaponKind.Shotgun); }
        if (Is_SHOTBALL) { SHOTBALL_FIRE(); AttackStarted(WeaponKind.Shotball); }

        HitCollider1.SetActive(false);
        // The human fighter's ranged zone stays open between shots.
        if (IsAi) HitCollider2.SetActive(false);
    }

    private void AttackStarted(WeaponKind weapon) => Scene.Raise(GameEvent.AttackStarted(this, weapon));

    /// <summary>A melee attack: its weapon counts its first touch of a living enemy until the attack's finishing check.</summary>
    private void SwingStarted(ItemsHitController weapon)
    {
        weapon.OpenSwing();
        AttackStarted(weapon.Kind);
    }
}
