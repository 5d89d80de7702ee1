/*
 * Adds nothing to Renderer beyond a sealed type to create.
 */
namespace Ragbrawl.Platform;

public sealed class MeshRenderer : Renderer
{
}
