using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// The weapon spawn points and target points of a level. A spawn point holds one weapon of each kind under
/// child 0 (layer 7, hidden until the point shows one) and its spawn burst as child 1; a target point is a
/// box volume with <see cref="Target"/> and <see cref="TargetTrigger"/>.
/// </summary>
public static class SpawnPoints
{
    /// <summary>Spawn-point weapons are shown larger than held ones so they read across the arena.</summary>
    public const float DisplayScale = 1.5f;

    public static readonly Vector3 TargetVolume = new(2.4f, 2f, 2.4f);
    public const float SpawnVolumeRadius = 1.1f;

    /// <summary>
    /// Builds one spawn point per position under <paramref name="itemsParent"/>, their weapons when they first show
    /// (<see cref="SpawnPointWeapons"/>): only the level played shows its points, and their weapons are most of a
    /// level's objects.
    /// </summary>
    public static void BuildSpawnPoints(Transform itemsParent, IEnumerable<Vector3> localPositions)
    {
        int n = 0;
        foreach (var p in localPositions) Spawn(itemsParent, "ItemPoint" + n++, p, withWeapons: false);
        itemsParent.GameObject.AddComponent<SpawnPointWeapons>();
    }

    /// <summary>Builds one target point per position under <paramref name="targetParent"/>.</summary>
    public static void BuildTargets(Transform targetParent, IEnumerable<Vector3> localPositions)
    {
        int n = 0;
        foreach (var p in localPositions)
        {
            var go = targetParent.Scene.Create("TargetPoint" + n++, targetParent);
            go.Transform.LocalPosition = p;
            go.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = TargetVolume;
                c.TriggerLayers = LayerMask.Of(ItemPoint.AgentLayer);
                c.Center = new Vector3(0f, TargetVolume.Y / 2f, 0f);
            });
            go.AddComponent<Target>();
            go.AddComponent<TargetTrigger>();
        }
    }

    /// <summary>A spawn point with its weapons.</summary>
    public static ItemPoint Spawn(Transform parent, string name, Vector3 localPosition) => Spawn(parent, name, localPosition, withWeapons: true);

    private static ItemPoint Spawn(Transform parent, string name, Vector3 localPosition, bool withWeapons)
    {
        var s = parent.Scene;
        var go = s.Create(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = SpawnVolumeRadius;
            c.TriggerLayers = LayerMask.Of(ItemPoint.AgentLayer);
            c.Center = new Vector3(0f, 0.5f, 0f);
        });
        var point = go.AddComponent<ItemPoint>();

        var holder = s.Create("Weapons", go.Transform);
        if (withWeapons) Weapons(point, holder.Transform);

        var effect = s.Create("SpawnEffect", go.Transform);
        effect.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        effect.AddComponent<ParticleSystem>(ps =>
        {
            ps.BurstCount = 24;
            ps.Lifetime = 0.7f;
            ps.Speed = 2.5f;
            ps.StartSize = 0.18f;
            ps.EndSize = 0.02f;
            ps.StartColor = new Rgba(1f, 0.9f, 0.4f);
            ps.EndColor = new Rgba(1f, 0.5f, 0.1f, 0f);
            ps.Gravity = 0.6f;
        });
        effect.SetActive(false);

        // A low plinth under the spinning weapon marks the point even while it waits for a respawn.
        var plinth = WeaponLooks.Visual(s, go.Transform, "Plinth", Mesh.Cylinder, new Vector3(0f, 0.03f, 0f), Quaternion.Identity,
            new Vector3(1.3f, 0.03f, 1.3f), new Rgba(0.95f, 0.8f, 0.3f));
        plinth.GetComponent<Renderer>()!.CastShadows = false;
        return point;
    }

    /// <summary>One hidden weapon of each kind under the point's holder, in the order of <see cref="WeaponKind"/>.</summary>
    internal static void Weapons(ItemPoint point, Transform holder)
    {
        WeaponObject(point, holder, WeaponKind.Bat);
        WeaponObject(point, holder, WeaponKind.Chair);
        WeaponObject(point, holder, WeaponKind.Shotgun);
        WeaponObject(point, holder, WeaponKind.Shotball);
    }

    private static void WeaponObject(ItemPoint point, Transform holder, WeaponKind kind)
    {
        var s = holder.Scene;
        var go = s.Create(kind.ToString(), holder);
        go.Layer = ItemController.WeaponLayer;
        var look = s.Create("Look", go.Transform);
        look.Transform.LocalScale = new Vector3(DisplayScale);
        switch (kind)
        {
            case WeaponKind.Bat:
                // On its knob, leaning well over, so that the camera looking down on it sees its length while it spins
                // (standing up, it showed the camera little more than its end).
                look.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
                look.Transform.LocalRotation = Mathx.Euler(-40f, 0f, 0f);
                WeaponLooks.Bat(look, breakable: false);
                break;
            case WeaponKind.Chair:
                look.Transform.LocalPosition = new Vector3(0f, 0.7f * DisplayScale + 0.06f, -0.19f * DisplayScale);
                WeaponLooks.Chair(look, breakable: false);
                break;
            case WeaponKind.Shotgun:
                look.Transform.LocalPosition = new Vector3(0f, 0.6f, -0.3f);
                look.Transform.LocalRotation = Mathx.Euler(-20f, 0f, 0f);
                WeaponLooks.Shotgun(look);
                break;
            case WeaponKind.Shotball:
                look.Transform.LocalPosition = new Vector3(0f, 0.15f * DisplayScale + 0.06f, 0f);
                WeaponLooks.Cannon(look, out _);
                break;
        }
        if (kind == WeaponKind.Shotball)
        {
            // The cannon is solid and has a body: the pick-up makes it dynamic, so a later respawn drops it onto the floor.
            go.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(0.55f, 0.45f, 1f);
                c.Center = new Vector3(0f, 0.25f, 0f);
            });
            go.AddComponent<Rigidbody>(b =>
            {
                b.Mass = 20f;
                b.IsKinematic = true;
            });
        }
        else
        {
            go.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(0.9f, 1.2f, 0.9f);
                c.Center = new Vector3(0f, 0.6f, 0f);
            });
        }
        go.AddComponent<Item>(i =>
        {
            i.item = point;
            i.BaseballBat = kind == WeaponKind.Bat;
            i.Chair = kind == WeaponKind.Chair;
            i.ShotGun = kind == WeaponKind.Shotgun;
            i.ShotBall = kind == WeaponKind.Shotball;
        });
        go.SetActive(false);
    }
}
