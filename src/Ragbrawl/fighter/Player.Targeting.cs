using Ragbrawl.Platform;

public partial class Player
{
    /// <summary>Most redraws a spawn point's send-on makes before it gives up and keeps the current target.</summary>
    private const int MaxTargetRedraws = 64;

    /// <summary>Frees the navigation agent to lead the body, and heads for a random target point.</summary>
    public void AddTarget()
    {
        NavMESH?.Transform.SetParent(null, worldPositionStays: true);
        Target = RandomTargetPoint() ?? Target;
    }

    /// <summary>Once a second for the fighter's whole life: an unarmed chase or a chase of a fallen body ends at a weapon.</summary>
    public void TargetControll()
    {
        // The target as this run found it: a SelectItem below may move Target, yet the fallen-body test still
        // asks about what the fighter was chasing, so an unarmed chaser of a corpse draws twice.
        var chased = Target;
        if (chased != null && chased.Parent != null && chased.Parent.GetComponent<Player>() != null)
        {
            Log.Diagnostic("Cadera");
            if (!Items) SelectItem();
            var killed = Gamemanager.ea.killedPlayers;
            for (int i = 0; i < killed.Count; i++)
            {
                var fallen = killed[i].GetComponent<Player>();
                if (fallen?.myRb != null && chased == fallen.myRb.Transform)
                {
                    Log.Diagnostic("Olu Cadera secmis İteme yolla ");
                    SelectItem();
                }
            }
        }
        Invoke(nameof(TargetControll), 1f);
    }

    /// <summary>Heads for a random spawn point with a weapon waiting; an empty one is retried 0.12 s later with a fresh draw.</summary>
    public void SelectItem()
    {
        var points = Gamemanager.ea.Items;
        // A level without spawn points has nothing to fetch: no draw and no retry.
        if (points.Count == 0) return;
        var point = points[Random.Range(0, points.Count)];
        var spawn = point.GetComponent<ItemPoint>();
        if (spawn == null) return;
        if (!spawn.item)
        {
            Invoke(nameof(SelectItem), 0.12f);
            return;
        }
        Target = point;
    }

    /// <summary>Sends the fighter on from the spawn point it reached to a random target point other than <paramref name="nowTarget"/>.</summary>
    public void Select_TARGET(Transform nowTarget)
    {
        var points = Gamemanager.ea.TargetTrigger;
        if (points.Count == 0) return;
        // Callers pass a spawn point, never in the list; should the only candidates all be nowTarget,
        // a bounded redraw keeps the current target rather than spin.
        for (int draw = 0; draw < MaxTargetRedraws; draw++)
        {
            var candidate = points[Random.Range(0, points.Count)];
            if (candidate == nowTarget) continue;
            Target = candidate;
            return;
        }
    }

    public void SelectEnemy(Transform Enemy) => Target = Enemy;

    /// <summary>Opens the pick-up sensor 0.35 s after a weapon is gone.</summary>
    public void ItemControllerReady() => Invoke(nameof(ItemControllerTRUE), 0.35f);

    public void ItemControllerTRUE() => ItemControl.once = true;

    /// <summary>Hides all seven weapon models (the name is the operation's own).</summary>
    public void EnableItems()
    {
        BaseballBat_Left.GameObject.SetActive(false);
        BaseballBat_Right.GameObject.SetActive(false);
        Chair_Left.GameObject.SetActive(false);
        Chair_Right.GameObject.SetActive(false);
        ShotGun_Left.GameObject.SetActive(false);
        ShotGun_Right.GameObject.SetActive(false);
        ShotBall.GameObject.SetActive(false);
    }

    /// <summary>
    /// A random entry of the level's target points, or null when the level has none (the callers then keep the
    /// target they had: a fighter with nowhere to go keeps going where it was going).
    /// </summary>
    internal Transform? RandomTargetPoint()
    {
        var points = Gamemanager.ea.TargetTrigger;
        return points.Count == 0 ? null : points[Random.Range(0, points.Count)];
    }

    /// <summary>
    /// The root of the fighter a part belongs to: the nearest ancestor (or the part itself) that carries the
    /// <see cref="Player"/>. The scene keeps all fighters under one roster object (which the level moves into
    /// place), so the top of the hierarchy is that roster, not the fighter; without a fighter above the part
    /// this is the hierarchy's top, as before.
    /// </summary>
    public static Transform FighterRoot(Transform part)
    {
        for (var t = part; t != null; t = t.Parent)
            if (On(t.GameObject) != null) return t;
        return part.Root;
    }

    /// <summary>The fighter <paramref name="part"/> belongs to: the one on <see cref="FighterRoot"/>, or null.</summary>
    public static Player? FighterOf(Transform part)
    {
        for (var t = part; t != null; t = t.Parent)
            if (On(t.GameObject) is { } fighter) return fighter;
        return null;
    }

    // The sensors ask this of every part that enters them, up every ragdoll: a test for a sealed type is one compare,
    // where GetComponent's shared generic code asks the runtime about each component's whole type chain.
    private static Player? On(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Player p) return p;
        return null;
    }

    private static bool IsWeapon(Transform part)
    {
        for (var t = part; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is ItemsHitController) return true;
        return false;
    }

    /// <summary>
    /// The fighter whose body <paramref name="part"/> is a solid collider of, or null: a trigger (its zones and
    /// sensors), a weapon it holds, or anything on no fighter layer is no part of a body.
    /// </summary>
    public static Player? BodyPartOf(Collider part)
    {
        if (part.IsTrigger || !global::SelectEnemy.IsFighterLayer(part.GameObject.Layer)) return null;
        if (IsWeapon(part.Transform)) return null;
        return FighterOf(part.Transform);
    }
}
