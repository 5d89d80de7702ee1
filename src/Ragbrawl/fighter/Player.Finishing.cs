using System.Numerics;
using Ostra;
using Ragbrawl.Platform;

public partial class Player
{
    /// <summary>Layer of a shattered weapon copy's own object.</summary>
    public const int ShatteredLayer = 13;

    /// <summary>Each piece of a shattered weapon weighs this much.</summary>
    public const float ShatterPieceMass = 6f;

    /// <summary>Shattered copies lie about this long before they go, so a long match does not pile them up.</summary>
    public const float ShatteredLifetime = 4f;

    private const JointMotion Locked = JointMotion.Locked;
    private const JointMotion Limited = JointMotion.Limited;
    private const JointMotion Free = JointMotion.Free;

    private static Quaternion Q(float x, float y, float z, float w) => JointPose.Raw(x, y, z, w);

    /// <summary>"→ q at k" for one pass of a frame-time loop.</summary>
    private static void Towards(ConfigurableJoint joint, Quaternion goal, float k, float dt) =>
        JointPose.BlendTarget(joint, goal, k, dt);

    /// <summary>
    /// The flying copy of a melee weapon: at the held model's pose, with no parent, its pieces freed as bodies and
    /// blown apart from the middle of the held weapon (its own collider's centre). From each held piece's own
    /// position, as the weapon's record first had it, every piece was thrown straight up at the same speed, and the
    /// pieces rose in formation.
    /// </summary>
    private GameObject Shatter(ItemsHitController weapon)
    {
        var held = weapon.Transform;
        var centre = held.TransformPoint(weapon.GetComponent<Collider>()?.Center ?? Vector3.Zero);
        var copy = Scene.Clone(weapon.GameObject, held.Position, held.Rotation);
        copy.Transform.LocalScale = new Vector3(weapon.ParentScale);
        copy.Layer = ShatteredLayer;
        // The pieces fly apart from where they touch: they must not push each other off as well.
        copy.AddComponent<CollisionGroup>();
        var own = copy.GetComponent<Rigidbody>();
        if (own != null) copy.RemoveComponent(own);
        // The copy's own collider would be left behind as a static, invisible post where the weapon was: only the
        // pieces take part in the physics.
        foreach (var c in copy.GetComponents<Collider>()) c.Enabled = false;
        for (int i = 0; i < copy.Transform.ChildCount; i++)
        {
            var piece = copy.Transform.GetChild(i).GameObject;
            // On the copy's layer too: on the fighter's layer a piece took (and spent) other fighters' weapons.
            piece.Layer = ShatteredLayer;
            piece.GetComponent<MeshCollider>()!.Enabled = true;
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = ShatterPieceMass;
            body.AddExplosionForce(weapon.Power, centre, weapon.Radius, weapon.Upwards, ForceMode.Force);
        }
        copy.AddComponent<DeleteObj>(d => d.timer = ShatteredLifetime);
        return copy;
    }

    /// <summary>
    /// Start of a melee weapon's finishing check. An AI fighter, or a human fighter with nobody in reach, re-arms the
    /// melee zone after <paramref name="rearmDelay"/> and gets null; otherwise the weapon is spent and shattered, the
    /// hands emptied, and the enemy to kill is returned.
    /// </summary>
    private Player? BeginFinishingBlow(ItemsHitController weapon, float rearmDelay)
    {
        // The attack ends here: a touch after it is no part of its swing.
        weapon.CloseSwing();
        // A fighter killed by someone else in the zone this frame is no enemy any more: the weapon stays whole.
        // A weapon no longer in the hand (its arm torn off during the swing) finishes nobody either.
        if (IsAi || HitEnemy is not { Life: true } || !IsHitActive || !weapon.GameObject.ActiveSelf)
        {
            Invoke(nameof(Hit1ColliderActive), rearmDelay);
            return null;
        }
        var victim = HitEnemy;
        weapon.once = false;
        Shatter(weapon);
        Items = false;
        return victim;
    }

    /// <summary>End of a melee finishing blow: the victim forgotten, and every hit zone off until the next pick-up.</summary>
    private void EndFinishingBlow(Player victim)
    {
        victim.IsKill = false;
        HitEnemy = null;
        Log.Diagnostic("Mykill calistirrr");
        HitCollider1.SetActive(false);
        HitCollider2.SetActive(false);
        HitArea1.GameObject.SetActive(false);
    }

    /// <summary>
    /// Kills the enemy in reach outright; a kill of a living one is raised with its cause. Another player's fighter is
    /// not killed outright but takes <paramref name="weapon"/>'s damage (a hit), so that health means something
    /// between players; it dies when that takes its health to zero.
    /// </summary>
    private void KillHitEnemy(Player victim, KillCause cause, ItemsHitController weapon)
    {
        bool wasAlive = victim.Life;
        if (!victim.IsAi && wasAlive)
        {
            victim.Health -= weapon.Damage;
            Scene.Raise(GameEvent.Hit(this, victim, weapon.Kind, victim.myRb.Transform));
            if (victim.Health > 0f) return;
        }
        victim.MyKill();
        if (wasAlive) Scene.Raise(GameEvent.Kill(this, victim, cause, weapon.Kind));
    }

    /// <summary>The human fighter's shot at the enemy in its ranged zone: it dies whether or not the shot touches it.</summary>
    private void ShotKill(ItemsHitController gun)
    {
        if (HitEnemy is not { Life: true } || !IsHitActive) return;
        var victim = HitEnemy;
        HapticManager.Medium();
        KillHitEnemy(victim, (KillCause)gun.Kind, gun);
        Gamemanager.ea.addText();
        victim.IsKill = false;
        HitEnemy = null;
        HitCollider2.GetComponent<HitTrigger>()!.Temp = null;
    }

    /// <summary>
    /// The longest frame a push is scaled by. A stalled frame (up to 1/3 s) would otherwise push 20 times harder
    /// than one at 60 frames a second: a shot's bullet and recoil would leave the arena.
    /// </summary>
    public const float MaxPushDeltaTime = 1f / 30f;

    /// <summary>
    /// A push: the direction × k × the frame's delta time (capped), for one physics step. The frame's, even for an
    /// attack a trigger starts inside a physics step: the step's 0.02 s sent an AI's bullet out at 34.5 m/s, not 28.8.
    /// </summary>
    private void Push(Rigidbody body, Vector3 direction, float k) =>
        body.AddForce(direction * (k * MathF.Min(Time.FrameDeltaTime, MaxPushDeltaTime)), ForceMode.Force);
}
