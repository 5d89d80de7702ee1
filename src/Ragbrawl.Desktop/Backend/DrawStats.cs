namespace Ragbrawl.Desktop.Backend;

/// <summary>What the last frame drew: draw calls are meshes plus batch flushes (each flush is one GL draw).</summary>
public struct DrawStats
{
    public int DrawCalls;
    public int Meshes;
    public int Blobs;
    public int Particles;
    public int UiElements;
    /// <summary>Bodies drawn between their last two step poses.</summary>
    public int BlendedBodies;
}
