using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragbrawl.Platform;

/// <summary>
/// A collider's shape inside Jitter2, placed in its body's frame. It carries what the broad-phase filter and the
/// contact dispatch need (layer, ragdoll group, trigger flag) so they never look anything up while the world steps.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
    /// <summary>The object's world scale the inner shape was built for.</summary>
    public System.Numerics.Vector3 Scale;
    /// <summary>The collider's geometry the inner shape was built from, so a spare is only taken back by the same geometry.</summary>
    public PhysicsDebugShape Built;
    /// <summary>Where the shape sits relative to its body's object origin, before the shift to the centre of mass.</summary>
    public JVector OffsetFromOrigin;
    public JQuaternion LocalRotation = JQuaternion.Identity;
    public int Layer;
    /// <summary>Colliders of one group (one fighter, see <see cref="CollisionGroup"/>) never touch each other.</summary>
    public int Group;
    public bool IsTrigger;
    /// <summary>The layers whose enters and exits a behaviour on the collider's object hears (0: none has a trigger hook); refreshed every step.</summary>
    public int ListenMask;
    /// <summary>What the shape adds to the layers that solid colliders hear: its hearing while it is solid and in the world, else 0.</summary>
    public int CountedHearing;
    /// <summary>This trigger looks for its own overlaps this step (it hears something, or a solid collider may hear it).</summary>
    public bool Queries;
    // A sphere's or capsule's core in world space as the trigger pass last worked it out, and for which step.
    public int CoreStep = -1;
    public bool CoreRound;
    public JVector CoreP0, CoreP1;
    public float CoreRadius;
    /// <summary>
    /// Metres a sphere's or capsule's core has moved, at least, over the moments the trigger pass worked it out: each
    /// time it adds the furthest either end of the core went since the last time. Between two such moments the shape
    /// has moved no further than the difference, whatever happened in between, so two round shapes that were a
    /// distance d apart (or d deep in each other) cannot have changed sides while their travels grew by less than d.
    /// </summary>
    public double Travel;
    /// <summary>The collider's id, while the shape is in the world.</summary>
    public int Id;
    /// <summary>What the shape is part of, while in the world: its collider's body, or the static collider's object. Shapes of one never trigger each other.</summary>
    public object? Body;
    /// <summary>The shape's column in the trigger pass's table, and its row there for a trigger; -1 out of the world.</summary>
    public int Column = -1, Row = -1;
    /// <summary>The layer whose list for the trigger pass holds the shape; -1 while in none.</summary>
    public int ListedLayer = -1;
    /// <summary>The shape's place in that list.</summary>
    public int ListedIndex;
    /// <summary>Where the shape is in the world's list of shapes; -1 out of the world.</summary>
    public int WorldIndex = -1;
    /// <summary>Where the shape is in the ray queries' list of its layer, and that layer; -1 when in none.</summary>
    public int RayIndex = -1, RayLayer;
    /// <summary>For a static box, its half-size in its body's frame, for the ray queries' quick case; null otherwise.</summary>
    public JVector? RayBox;
}
