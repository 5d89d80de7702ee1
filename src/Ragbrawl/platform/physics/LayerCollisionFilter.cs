using Jitter2.Collision;

namespace Ragbrawl.Platform;

/// <summary>Rejects trigger pairs (they are found by overlap queries instead), same-fighter pairs and pairs the layer matrix forbids.</summary>
internal sealed class LayerCollisionFilter : IBroadPhaseFilter
{
    private readonly uint[] masks;

    public LayerCollisionFilter(uint[] masks) => this.masks = masks;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        if (a.Group == b.Group) return false;
        return (masks[a.Layer] & (1u << b.Layer)) != 0;
    }
}
