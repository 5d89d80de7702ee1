using Ragbrawl.Platform;

public partial class HitTrigger
{
    /// <summary>An AI zone stays closed this long after it starts an attack; the box collider is off for the last second.</summary>
    public const float DeafBeforeColliderOff = 0.8f;
    public const float ColliderOffSeconds = 1f;

    /// <summary>The collider is an enemy's body part: a fighter layer other than the owner's, under a fighter's root.</summary>
    private bool IsEnemy(Collider other)
    {
        int layer = other.GameObject.Layer;
        if (!SelectEnemy.IsFighterLayer(layer)) return false;
        if (layer == Player.FighterRoot(player.Transform).GameObject.Layer) return false;
        return Player.FighterRoot(other.Transform).GetComponent<Player>() != null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsEnemy(other)) return;
        if (!player.IsAi)
        {
            var root = Player.FighterRoot(other.Transform).GameObject;
            if (hit1) Track(root, player.HitArea1);
            if (hit2) Track(root, player.HitArea2);
            return;
        }
        // An AI fighter swings the moment an enemy steps in; only a fresh entry after re-arming starts another.
        if (hit1 && once) StartAttack();
        if (hit2 && once) StartAttack();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (player.IsAi || !IsEnemy(other)) return;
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
        if (Temp != null)
        {
            player.HitEnemy = Temp.GetComponent<Player>();
            Paint(marker, player.Green);
        }
        else
        {
            player.HitEnemy = null;
            Paint(marker, player.Red);
        }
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
