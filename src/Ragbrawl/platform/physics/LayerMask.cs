namespace Ragbrawl.Platform;

/// <summary>Layer masks as the physics API takes them: bit n stands for layer n.</summary>
public static class LayerMask
{
    /// <summary>The mask holding exactly <paramref name="layers"/>.</summary>
    public static int Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "layers are 0 to 31");
            mask |= 1 << layer;
        }
        return mask;
    }
}
