namespace Ragbrawl.Platform;

/// <summary>The running tweens of a scene, advanced once a frame after delayed calls.</summary>
public sealed class TweenRunner
{
    private readonly GameTime time;

    internal TweenRunner(GameTime time) => this.time = time;

    public int Count => 0;

    internal void Advance() { _ = time; }

    internal void Clear() { }
}
