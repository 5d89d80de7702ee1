public partial class Player
{
    /// <summary>A shotgun in either hand or the cannon: what the ranged zone is for.</summary>
    public bool HoldsGun => Is_SHOTGUN_RIGHT || Is_SHOTGUN_LEFT || Is_SHOTBALL;

    /// <summary>Starts the equipped weapon's attack; each flag is tested on its own, so two flags start two.</summary>
    public void HIT()
    {
        int started = 0;
        if (Is_BASEBALL_RIGHT) { StartSequence(gericek_RIGHT()); started++; }
        if (Is_BASEBALL_LEFT) { StartSequence(BASEBALLBAT_gericek_LEFT()); started++; }
        if (Is_CHAIR_RIGHT) { StartSequence(CHAIR_RIGHT_gericek()); started++; }
        if (Is_CHAIR_LEFT) { StartSequence(CHAIR_LEFT_gericek()); started++; }
        if (Is_SHOTGUN_RIGHT) { SHOTGUN_FIRE_1_RIGHT(); started++; }
        if (Is_SHOTGUN_LEFT) { SHOTGUN_FIRE_1_LEFT(); started++; }
        if (Is_SHOTBALL) { SHOTBALL_FIRE(); started++; }

        HitCollider1.SetActive(false);
        // The human fighter's ranged zone stays open between shots.
        if (IsAi) HitCollider2.SetActive(false);

        if (started > 0 && MatchStats.Of(this) is { } stats)
        {
            stats.Attacks += started;
            if (IsAi) stats.AiAttacks += started;
        }
    }
}
