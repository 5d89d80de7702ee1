using Ragbrawl.Platform;

public partial class HitTrigger
{
    /// <summary>An AI zone stays closed this long after it starts an attack; the box collider is off for the last second.</summary>
    public const float DeafBeforeColliderOff = 0.8f;
    public const float ColliderOffSeconds = 1f;

    /// <summary>
    /// The living enemy whose body the collider is a solid part of, or null. A fighter's own sensors, zones and held
    /// weapons share its layer: counted as its body, the 4 m sensor sphere around every fighter started nearly all
    /// AI swings, at fighters 3.5 m away, and a corpse kept drawing the human fighter's finishing blows.
    /// </summary>
    private Player? EnemyOf(Collider other)
    {
        var enemy = Player.BodyPartOf(other);
        if (enemy == null || !enemy.Life) return null;
        if (other.GameObject.Layer == Player.FighterRoot(player.Transform).GameObject.Layer) return null;
        return enemy;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (EnemyOf(other) is not { } enemy) return;
        if (!player.IsAi)
        {
            if (hit1) Track(enemy.GameObject, player.HitArea1);
            if (hit2) Track(enemy.GameObject, player.HitArea2);
            return;
        }
        // An AI fighter swings the moment an enemy steps in, winding up towards it; only a fresh entry after
        // re-arming starts another.
        if (hit1 && once)
        {
            player.AimSwingAt(enemy);
            StartAttack();
        }
        // The ranged zone is for guns: a melee weapon swung from it hits nothing 7 m ahead.
        if (hit2 && once && player.HoldsGun) StartAttack();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (player.IsAi || EnemyOf(other) == null) return;
        // Any enemy part leaving clears the zone, even with another enemy still inside.
        if (hit1) Clear(player.HitArea1);
        if (hit2) Clear(player.HitArea2);
    }

    protected override void Update()
    {
        if (player.IsAi) return;
        if (hit1) Follow(player.HitArea1);
        if (hit2) Follow(player.HitArea2);
    }

    protected override void OnEnable()
    {
        if (!player.IsAi) Temp = null;
    }

    protected override void OnDisable()
    {
        if (!player.IsAi) Temp = null;
    }

    private void Track(GameObject enemyRoot, Transform marker)
    {
        Temp = enemyRoot;
        player.IsHitActive = true;
        Paint(marker, player.Green);
        player.HitEnemy = enemyRoot.GetComponent<Player>();
    }

    private void Clear(Transform marker)
    {
        Temp = null;
        player.HitEnemy = null;
        Paint(marker, player.Red);
    }

    private void Follow(Transform marker)
    {
        var enemy = Temp?.GetComponent<Player>();
        // An enemy that dies in reach is dropped: a corpse is nobody to finish.
        if (enemy is { Life: false })
        {
            Temp = null;
            enemy = null;
        }
        player.HitEnemy = enemy;
        Paint(marker, Temp != null ? player.Green : player.Red);
    }

    private static void Paint(Transform marker, Rgba colour)
    {
        var renderer = marker.GetComponent<Renderer>();
        if (renderer != null) renderer.Material.Color = colour;
    }

    private void StartAttack()
    {
        once = false;
        player.HIT();
        // HIT has just deactivated this object; the delayed calls belong to the behaviour and still run.
        Invoke(nameof(delay), DeafBeforeColliderOff);
    }

    private void delay()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        Invoke(nameof(delay1), ColliderOffSeconds);
    }

    private void delay1()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = true;
        once = true;
    }

    /// <summary>
    /// Re-arms a zone made of a mesh collider by blinking it every 0.12 s. Nothing in the game starts this
    /// cycle and the scene's zones are boxes, so it stays available for scene data that wants it.
    /// </summary>
    public void MeshColliderActive()
    {
        Temp = null;
        var mesh = GetComponent<MeshCollider>();
        if (mesh != null) mesh.Enabled = !mesh.Enabled;
        Invoke(nameof(MeshColliderActive), 0.12f);
    }
}
