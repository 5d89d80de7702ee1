namespace Ragbrawl.Platform;

/// <summary>The visible piece of a ragdoll body part; drawn like a mesh renderer with its bone's transform.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
}
