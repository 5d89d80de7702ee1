namespace Ragbrawl.Platform;

/// <summary>The scene's physics world. Placeholder until the Jitter2 layer lands.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene scene;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    /// <summary>One simulation step followed by the contact and trigger handlers of that step.</summary>
    internal void Step(float dt) { _ = scene; _ = dt; }

    public void Dispose() { }
}
