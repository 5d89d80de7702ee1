using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// The trigger volumes a fighter carries on its own layer: the melee zone (short and wide), the ranged zone
/// (long), their ground markers, the pick-up sensor, the enemy sensor, and the layer-10 beacon that the agents
/// sense. All hang from the body (whose tilt is frozen while alive), so they turn with the fighter's heading.
/// </summary>
public static class WeaponSensors
{
    public const int BeaconLayer = 10;

    /// <summary>Melee reach: a bat or chair swing lands inside this box ahead of the body.</summary>
    public static readonly Vector3 MeleeSize = new(1.9f, 1.6f, 1.5f);
    public static readonly Vector3 MeleeCenter = new(0f, 0f, 0.95f);
    /// <summary>
    /// An AI fighter swings the moment an enemy enters its melee zone, so its zone is where its swing lands: in the
    /// human's box most AI swings set off at enemies 1.9 m ahead, and one in eleven landed; in this one, over a third.
    /// </summary>
    public static readonly Vector3 AiMeleeSize = new(1.2f, 1.6f, 0.9f);
    public static readonly Vector3 AiMeleeCenter = new(0f, 0f, 0.65f);
    /// <summary>Ranged reach: a narrow lane ahead, as far as pellets and balls still fly straight.</summary>
    public static readonly Vector3 RangedSize = new(1.3f, 1.6f, 7f);
    public static readonly Vector3 RangedCenter = new(0f, 0f, 4f);

    public const float PickupRadius = 0.75f;
    public const float EnemySenseRadius = 4f;
    public const float BeaconRadius = 0.35f;
    public const float BeaconHeight = 1f;
    public const float AgentSenseRadius = 0.35f;

    /// <param name="body">the fighter's main body (root child 0)</param>
    /// <param name="groundY">the ground's height in the body's local space, where the markers lie</param>
    public static void Attach(Player fighter, Transform body, float groundY)
    {
        var s = body.Scene;
        int layer = fighter.GameObject.Layer;

        fighter.HitCollider1 = fighter.IsAi
            ? Zone(fighter, body, "HitCollider1", AiMeleeSize, AiMeleeCenter, melee: true)
            : Zone(fighter, body, "HitCollider1", MeleeSize, MeleeCenter, melee: true);
        fighter.HitCollider2 = Zone(fighter, body, "HitCollider2", RangedSize, RangedCenter, melee: false);
        fighter.HitArea1 = Marker(fighter, body, "HitArea1", MeleeSize, MeleeCenter, groundY);
        fighter.HitArea2 = Marker(fighter, body, "HitArea2", RangedSize, RangedCenter, groundY);

        var pickup = Child(s, body, "ItemControl", layer);
        pickup.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = PickupRadius;
            c.TriggerLayers = LayerMask.Of(ItemController.WeaponLayer);
        });
        fighter.ItemControl = pickup.AddComponent<ItemController>(c => c.player = fighter);

        var sense = Child(s, body, "SelectEnemy", layer);
        // It reacts to fighter layers only; the floor, weapons and the other sensors around it are not worth a test.
        sense.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = EnemySenseRadius;
            c.TriggerLayers = LayerMask.Of(GameScene.FighterLayers);
        });
        sense.AddComponent<SelectEnemy>(e => e.Ply = fighter);

        // Agents walk on the floor, so the beacon stands on it: a post from the ground to about knee height.
        var beacon = Child(s, body, "AgentBeacon", BeaconLayer);
        beacon.AddComponent<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = BeaconRadius;
            c.Height = BeaconHeight;
            c.Center = new Vector3(0f, groundY + BeaconHeight / 2f, 0f);
        });
    }

    /// <summary>Turns an AI fighter's navigation agent object into the sensing agent: layer 9, a trigger, its <see cref="NavmeshPLY"/>.</summary>
    public static NavmeshPLY AttachAgentSensor(GameObject agent, Player fighter)
    {
        agent.Layer = ItemPoint.AgentLayer;
        agent.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = AgentSenseRadius;
            c.Center = new Vector3(0f, 0.4f, 0f);
            c.TriggerLayers = LayerMask.Of(NavmeshPLY.SensedLayer);
        });
        return agent.AddComponent<NavmeshPLY>(n => n.myPlayer = fighter);
    }

    private static GameObject Zone(Player fighter, Transform body, string name, Vector3 size, Vector3 center, bool melee)
    {
        var go = Child(body.Scene, body, name, fighter.GameObject.Layer);
        go.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
            c.Center = center;
            c.TriggerLayers = LayerMask.Of(GameScene.FighterLayers);
        });
        go.AddComponent<HitTrigger>(h =>
        {
            h.player = fighter;
            h.hit1 = melee;
            h.hit2 = !melee;
        });
        // Off until a pick-up opens the zone its weapon uses.
        go.SetActive(false);
        return go;
    }

    /// <summary>A flat translucent slab on the ground over the zone's footprint, red until an enemy is in reach.</summary>
    private static Transform Marker(Player fighter, Transform body, string name, Vector3 size, Vector3 center, float groundY)
    {
        var go = Child(body.Scene, body, name, fighter.GameObject.Layer);
        go.Transform.LocalPosition = new Vector3(center.X, groundY + 0.02f, center.Z);
        go.Transform.LocalScale *= new Vector3(size.X, 0.01f, size.Z);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box;
            r.CastShadows = false;
            r.Material.Name = name;
            r.Material.Lit = false;
            r.Material.Color = fighter.Red;
        });
        go.AddComponent<ZoneMarkerClip>(c =>
        {
            c.Body = body;
            c.Near = center.Z - size.Z * 0.5f;
            c.Far = center.Z + size.Z * 0.5f;
        });
        go.SetActive(false);
        return go.Transform;
    }

    private static GameObject Child(Scene s, Transform body, string name, int layer)
    {
        var go = s.Create(name, body);
        go.Layer = layer;
        var ls = body.LossyScale;
        go.Transform.LocalScale = new Vector3(1f / ls.X, 1f / ls.Y, 1f / ls.Z);
        return go;
    }
}
