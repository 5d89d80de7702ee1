using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Gives the spawn points under its object their weapons when the points first show (the countdown shows the level's
/// points): every match builds three levels and plays one, and a point's four weapons are most of a level's objects.
/// They are built under a hidden holder, so nothing of them wakes before the point shows one, as when they are built
/// with the scene.
/// </summary>
public sealed class SpawnPointWeapons : Behaviour
{
    protected override void Awake()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var point = Transform.GetChild(i);
            if (point.GetComponent<ItemPoint>() is not { } spawn || point.ChildCount == 0) continue;
            var holder = point.GetChild(0);
            if (holder.ChildCount > 0) continue;
            bool shown = holder.GameObject.ActiveSelf;
            holder.GameObject.SetActive(false);
            SpawnPoints.Weapons(spawn, holder);
            holder.GameObject.SetActive(shown);
        }
    }
}
