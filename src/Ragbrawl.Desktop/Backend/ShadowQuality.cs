namespace Ragbrawl.Desktop.Backend;

public enum ShadowQuality
{
    /// <summary>The shadow map where a GPU draws, blobs on a software renderer.</summary>
    Auto,
    /// <summary>A soft disc under each shadow caster: about 1 ms on a software renderer.</summary>
    Blob,
    /// <summary>Real shadows from the light's depth map.</summary>
    Map,
}
