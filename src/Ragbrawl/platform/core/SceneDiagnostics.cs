using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Ragbrawl.Platform;

/// <summary>
/// What a scene holds inside the engine, read-only, for tests, probes and the soak's checks: counts and the physics
/// engine's own objects behind a body or a joint (to see that one is kept or let go). Nothing here changes the scene,
/// and the game never needs it. Reading a count walks a small list, allocating nothing.
/// </summary>
public sealed class SceneDiagnostics
{
    private readonly Scene scene;

    internal SceneDiagnostics(Scene scene) => this.scene = scene;

    /// <summary>Objects in the scene, inactive ones included.</summary>
    public int Objects => scene.ObjectCount;

    /// <summary>Bodies in the Jitter2 world, every kind (the world's own static body included), but the spares it keeps for bodies to come.</summary>
    public int PhysicsBodies => scene.Physics.Jitter.RigidBodies.Count - scene.Physics.SpareBodyCount;

    /// <summary>Collision shapes built since the scene was loaded (a collider switched off and on again keeps its own).</summary>
    public int ShapesBuilt => scene.Physics.ShapesBuilt;

    /// <summary>Copies made ahead of play (<see cref="Scene.Prewarm"/>) and not taken by a clone yet.</summary>
    public int ReadyCopies => scene.ReadyCopyCount;

    /// <summary>Delayed calls waiting, those of destroyed objects not counted.</summary>
    public int PendingCalls => scene.DelayedCalls.Pending;

    /// <summary>Sequences not yet ended.</summary>
    public int LiveSequences => scene.Sequences.Count;

    /// <summary>Sequences of <paramref name="owner"/> not yet ended.</summary>
    public int LiveSequencesOf(Behaviour owner) => owner.liveSequences;

    /// <summary>The Jitter2 body simulating <paramref name="body"/> now; null while it has none.</summary>
    public RigidBody? PhysicsBodyOf(Rigidbody body) => body.body;

    /// <summary>The Jitter2 shape built for <paramref name="collider"/> (before its pose on the body); null while it has none.</summary>
    public RigidBodyShape? ShapeOf(Collider collider) => collider.shape?.OriginalShape;

    /// <summary>The Jitter2 ball socket holding <paramref name="joint"/> together now; null while it is not built.</summary>
    public BallSocket? SocketOf(PhysicsJoint joint) => joint.socket;
}
