/*
 * Checks how party mode fills the roster and how weapons hurt its players, and that a solo game
 * keeps its own rules. The roster tests read a freshly built GameWorld without stepping it. The
 * damage tests arm fighters in a CombatWorld and then either strike a chest collider with the
 * weapon or call the attacker's hit method directly, reading health and life straight afterwards.
 */
using Ragbrawl.Content;
using Ragbrawl.Tests.Combat;

namespace Ragbrawl.Tests.Party;

[Collection(GameCollection.Name)]
public class PartyRulesTests
{
    /// <summary>
    /// Each world gets its own PartyGame, because that object carries wins and level from round to
    /// round. Idle steering keeps the players still.
    /// </summary>
    private static PartyGame Party(int players) => new() { Players = players, Source = new IdleSteering() };

    [Theory]
    [InlineData(2, true, 5)]
    [InlineData(4, true, 5)]
    [InlineData(3, false, 3)]
    public void Roster_HoldsThePlayersFirst_ThenTheAiFighters(int players, bool ai, int fighters)
    {
        var w = new GameWorld(party: Party(players), settings: new GameSettings { PartyAiFighters = ai });
        var roster = w.Manager.Players;
        Assert.Equal(fighters, roster.Count);
        for (int i = 0; i < roster.Count; i++)
        {
            bool player = i < players;
            Assert.Equal(!player, roster[i].IsAi);
            // Two players with AI give the numbers 1, 2, 0, 0, 0: zero marks an AI fighter.
            Assert.Equal(player ? i + 1 : 0, roster[i].PlayerNumber);
            Assert.Equal(player, roster[i].HurtByWeapons);
            // Players stand in the arena from the start, as the solo human does; AI fighters wait for the drop-in.
            Assert.Equal(player, roster[i].GameObject.ActiveSelf);
        }
        var match = w.Manager.Party!;
        Assert.Equal(players, match.Panels.Count);
        Assert.All(match.Panels, (panel, i) => Assert.Same(roster[i], panel.Ply));
        Assert.Equal(fighters, w.Manager.plyValue);
    }

    [Fact]
    public void SoloGame_HasNoPartyAndItsHumanTakesNoWeaponDamage()
    {
        // A PartyGame whose Players is left unset counts as a solo game, so the manager holds no
        // party.
        var w = new GameWorld(party: new PartyGame());
        Assert.Null(w.Manager.Party);
        Assert.Equal(0, w.Human.PlayerNumber);
        Assert.False(w.Human.TakesWeaponDamage);
    }

    [Fact]
    public void AiWeapon_HurtsAPartyPlayerLikeAnAiFighter_AndKillsItAtZero()
    {
        var w = new CombatWorld(party: Party(2));
        var ai = w.Ai(2);
        var victim = w.Rig(1).Player;
        w.Arm(ai, WeaponKind.Chair);
        float health = victim.Health;
        CombatWorld.Strike(ai.Chair_Right, CombatWorld.ColliderOf(w.Rig(1).Chest));
        Assert.Equal(health - WeaponModels.ChairDamage, victim.Health);
        // The AI fighter's chair is used up on a player as on an AI fighter.
        Assert.False(ai.Items);

        // Health is lowered so that a single bat strike is enough to kill.
        victim.Health = 10f;
        w.Arm(ai, WeaponKind.Bat);
        CombatWorld.Strike(ai.BaseballBat_Right, CombatWorld.ColliderOf(w.Rig(1).Chest));
        Assert.False(victim.Life);
        // A party player's death does not fail the match as the solo human's does.
        Assert.False(w.Manager.FailPanel.ActiveSelf);
    }

    [Fact]
    public void PlayersFinishingBlow_DealsWeaponDamageToAPlayer_ButKillsAnAiFighterOutright()
    {
        var w = new CombatWorld(party: Party(2));
        var p1 = w.Rig(0).Player;
        var p2 = w.Rig(1).Player;
        var ai = w.Ai(3);

        w.Arm(p1, WeaponKind.Bat);
        // The target and the active flag are set by hand, standing in for the swing that leads up
        // to the hit.
        p1.HitEnemy = p2;
        p1.IsHitActive = true;
        p1.BasebalRightHIT();
        Assert.True(p2.Life);
        Assert.Equal(100f - WeaponModels.BatDamage, p2.Health);

        // Weapon, target and flag are all set again, so the second blow differs from the first
        // only in whom it strikes.
        w.Arm(p1, WeaponKind.Bat);
        p1.HitEnemy = ai;
        p1.IsHitActive = true;
        p1.BasebalRightHIT();
        Assert.False(ai.Life);
    }
}
