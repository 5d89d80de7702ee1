using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Ragbrawl.Platform;

/// <summary>
/// A collision shape. With a <see cref="Rigidbody"/> on its object or an ancestor it is part of that body,
/// otherwise it is static and follows its transform. A trigger reports overlaps and pushes nothing.
/// It joins the physics world while enabled and active; changes of shape take effect at the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private float friction = 0.6f;
    private float bounciness;
    private Vector3 center;
    private int triggerLayers = ~0;

    // Runtime state, owned by the physics world; reset on clone.
    internal int id;
    internal ColliderShape? shape;
    internal Rigidbody? owner;
    internal RigidBody? staticBody;
    internal uint syncedVersion;
    /// <summary>
    /// For a collider on a body: the scene's hierarchy version when its place on the body was last worked out (-1:
    /// the collider is not below its body), the sum of the local versions between it and the body then, and the
    /// body's scale.
    /// </summary>
    internal int placeHierarchy = -1;
    internal uint placeStamp;
    internal Vector3 placeScale;
    internal Transform? group;
    internal int groupId;
    /// <summary>The scene's hierarchy version when <see cref="group"/> was found; nothing above the collider has changed while it matches.</summary>
    internal int groupVersion = -1;
    /// <summary>The last step in which the collider joined the world or was moved as a static shape.</summary>
    internal int movedStep;
    internal bool queued;
    /// <summary>Out of the world for a rebuild with overlaps kept for its return.</summary>
    internal bool keptPairs;
    // What the collider had in the world when it last left it, kept to come back with: the game switches sensors and
    // hit zones off and on all the time, and building shapes and static bodies anew each time is garbage.
    // Kept while the collider is switched off (or made for a copy made ahead), for it to join the world without building them.
    [NotCloned] internal ColliderShape? spareShape;
    [NotCloned] internal RigidBody? spareStaticBody;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Rebuild(); } }
    }

    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0f, value); if (shape != null) Scene.Physics.MaterialChanged(this); }
    }

    /// <summary>Restitution from 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0f, 1f); if (shape != null) Scene.Physics.MaterialChanged(this); }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Rebuild(); }
    }

    /// <summary>
    /// The layers (bit n for layer n) whose colliders the behaviours on this collider's object want to hear entering
    /// and leaving it; all by default. A trigger pair that neither side wants to hear is never tested, so a sensor
    /// that reacts to a few layers saves the overlap tests against everything else near it by naming them.
    /// </summary>
    public int TriggerLayers
    {
        get => triggerLayers;
        set
        {
            if (triggerLayers == value) return;
            triggerLayers = value;
            // Pairs it did not hear were not tracked: the next step tests its overlaps afresh.
            if (shape == null) return;
            Scene.Physics.ColliderMoved(this);
            Scene.Physics.HearingChanged(this);
        }
    }

    /// <summary>The body this collider belongs to, if any.</summary>
    public Rigidbody? AttachedRigidbody => owner ?? GetComponentInParent<Rigidbody>();

    /// <summary>True while the collider is part of the simulation (enabled, active, its body in the world).</summary>
    public bool IsInWorld => shape != null;

    /// <summary>World-space bounds of the shape, empty while it is not in the world.</summary>
    public (Vector3 Min, Vector3 Max) Bounds =>
        shape == null ? default : (shape.WorldBoundingBox.Min.ToNumerics(), shape.WorldBoundingBox.Max.ToNumerics());

    /// <summary>The Jitter2 shape around the collider's own origin, in its object's scaled local frame; null when degenerate.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Where the shape's own frame sits in the object's frame (a capsule along X or Z is turned).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>Shape parameters for debug drawing, in the object's scaled local frame.</summary>
    internal abstract PhysicsDebugShape DebugShape(Vector3 scale);

    protected override void OnEnable() => Scene.Physics.ColliderEnabled(this);

    protected override void OnDisable() => Scene.Physics.ColliderDisabled(this);

    /// <summary>Geometry or role changed: the collider is rebuilt at the next step.</summary>
    protected void Rebuild()
    {
        spareShape = null;
        if (IsActiveAndEnabled && !IsDestroyed) Scene.Physics.ColliderRebuild(this);
    }

    protected override void OnDestroy() => Scene.Physics.ColliderDestroyed(this);

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        id = 0;
        shape = null;
        owner = null;
        staticBody = null;
        syncedVersion = 0;
        placeHierarchy = -1;
        group = null;
        groupId = 0;
        groupVersion = -1;
        movedStep = 0;
        queued = false;
        keptPairs = false;
    }
}
