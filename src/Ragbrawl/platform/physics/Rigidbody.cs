using System.Numerics;
using Jitter2.Dynamics;

namespace Ragbrawl.Platform;

/// <summary>
/// A simulated body. The colliders on its object and on child objects without a body of their own form its shape
/// (triggers among them add no mass). It joins the physics world while enabled and active. Velocities, forces and
/// flags written by the game take effect at the next physics step; writing its transform moves it there.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool isKinematic;
    private bool useGravity = true;
    private float drag;
    private float angularDrag = 0.05f;
    private RigidbodyConstraints constraints;

    // Runtime state, owned by the physics world; reset on clone.
    internal RigidBody? body;
    internal List<Collider> colliders = new();
    /// <summary>How many of <see cref="colliders"/> sit on child objects, whose place on the body the game may change.</summary>
    internal int childColliders;
    internal Vector3 centerOfMass;
    internal uint syncedVersion;
    internal bool settingsDirty = true;
    internal bool queued;
    internal int depth;
    /// <summary>The scene's hierarchy version when <see cref="depth"/> was counted.</summary>
    internal int depthHierarchy = -1;
    internal int id;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingAngularVelocityChange;
    internal Vector3 pendingAngularImpulse;
    internal Jitter2.LinearMath.JSymmetricMatrix unitInertia;
    internal float unitMass;
    /// <summary>Half the thickness of the body's thinnest solid shape, and how far its solid shapes reach from the centre of mass.</summary>
    internal float thickness, reach;
    /// <summary>The Jitter2 body kept in the world while this body is switched off, or made for a copy made ahead, until it joins.</summary>
    [NotCloned] internal RigidBody? parkedBody;

    // The world pose after the step before last and after the last step, so a frame can be drawn between them.
    internal Vector3 previousStepPosition, lastStepPosition;
    internal Quaternion previousStepRotation = Quaternion.Identity, lastStepRotation = Quaternion.Identity;
    /// <summary>The transform's version when the last step's pose was taken: another means something moved it since.</summary>
    internal uint lastStepVersion;
    internal bool lastStepDynamic;
    /// <summary>The next step's pose starts afresh (a new body, a switch of motion, a teleport): nothing to blend from.</summary>
    internal bool snapStepPose = true;
    /// <summary>This frame's drawn pose, made by the render registry.</summary>
    internal DrawPose draw;

    /// <summary>Kilograms; the body's colliders share it by volume.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            mass = value;
            if (body != null) Scene.Physics.ApplyMass(this);
        }
    }

    /// <summary>World velocity of the centre of mass, metres per second.</summary>
    public Vector3 Velocity
    {
        get => body != null && !isKinematic ? body.Velocity.ToNumerics() : velocity;
        set
        {
            velocity = value;
            if (body != null && !isKinematic && body.MotionType == MotionType.Dynamic) body.Velocity = value.ToJitter();
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null && !isKinematic ? body.AngularVelocity.ToNumerics() : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body != null && !isKinematic && body.MotionType == MotionType.Dynamic) body.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    /// <summary>The body's world rotation (its transform's).</summary>
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>
    /// A kinematic body follows its transform and pushes others without being pushed, never faster than
    /// <see cref="PhysicsWorld.KinematicPushSpeed"/> at its surface. Switching keeps the velocity
    /// the body had (it comes back when the body turns dynamic again) and wakes the body.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            if (value && body != null && body.MotionType == MotionType.Dynamic)
            {
                velocity = body.Velocity.ToNumerics();
                angularVelocity = body.AngularVelocity.ToNumerics();
            }
            isKinematic = value;
            settingsDirty = true;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; settingsDirty = true; }
    }

    /// <summary>Linear drag, per second: each step the velocity is divided by 1 + drag × step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); settingsDirty = true; }
    }

    /// <summary>Angular drag, per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); settingsDirty = true; }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; settingsDirty = true; }
    }

    /// <summary>Centre of mass in the object's frame (rotation only; scale already applied).</summary>
    public Vector3 CenterOfMass => centerOfMass;

    public Vector3 WorldCenterOfMass => body != null ? body.Position.ToNumerics() : Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => body != null && !body.IsActive;

    /// <summary>True while the body is part of the simulation.</summary>
    public bool IsInWorld => body != null;

    public IReadOnlyList<Collider> AttachedColliders => colliders;

    /// <summary>Adds to the velocity at the next step; see <see cref="ForceMode"/> for what each mode adds.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        pendingVelocityChange += LinearChange(force, mode);
        settingsDirty = true;
    }

    /// <summary>A force through a world point: the part off the centre of mass also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) return;
        var change = LinearChange(force, mode);
        pendingVelocityChange += change;
        // Kept as an angular impulse: the inverse inertia is applied when it takes effect.
        var arm = position - WorldCenterOfMass;
        pendingAngularImpulse += Vector3.Cross(arm, change * mass);
        settingsDirty = true;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * GameTime.FixedStep; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
            case ForceMode.Acceleration: pendingAngularVelocityChange += torque * GameTime.FixedStep; break;
        }
        settingsDirty = true;
    }

    /// <summary>
    /// Zero beyond <paramref name="radius"/> (measured from <paramref name="centre"/> to the centre of mass); otherwise
    /// <paramref name="strength"/> × (1 − distance / radius) along the direction from the centre, lowered by
    /// <paramref name="upwardsModifier"/>, to the body's centre of mass, applied there in <paramref name="mode"/>.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(strength) || !IsFinite(centre) || !float.IsFinite(upwardsModifier)) return;
        var com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, centre);
        if (!(radius > 0f) || distance > radius) return;
        var from = centre - new Vector3(0f, upwardsModifier, 0f);
        var dir = com - from;
        float len = dir.Length();
        // A body exactly at the (lowered) centre has no direction away from it: it is thrown straight up.
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (strength * (1f - distance / radius)), mode);
    }

    /// <summary>
    /// Where to draw the body <paramref name="fraction"/> (0 to 1) of the way from its pose after the step before last
    /// to its pose after the last step, so that motion at the physics rate looks smooth at any frame rate. False, with
    /// the transform's own pose, when there is nothing to blend: the body is not simulated as dynamic, it was just
    /// created, teleported or switched, or something moved its transform since the last step.
    /// </summary>
    public bool TryGetDrawPose(float fraction, out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        if (body == null || !lastStepDynamic || t.Version != lastStepVersion)
        {
            position = t.Position;
            rotation = t.Rotation;
            return false;
        }
        float f = float.IsFinite(fraction) ? Math.Clamp(fraction, 0f, 1f) : 1f;
        position = Vector3.Lerp(previousStepPosition, lastStepPosition, f);
        rotation = Quaternion.Slerp(previousStepRotation, lastStepRotation, f);
        return true;
    }

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>Puts the body to rest at the next step.</summary>
    public void Sleep() => body?.SetActivationState(false);

    protected override void OnEnable() => Scene.Physics.BodyEnabled(this);

    protected override void OnDisable() => Scene.Physics.BodyDisabled(this);

    protected override void OnDestroy() => Scene.Physics.BodyDestroyed(this);

    /// <summary>The velocity kept while kinematic, and what a freshly created body starts with.</summary>
    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal void ClearStoredVelocity()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    private Vector3 LinearChange(Vector3 force, ForceMode mode) => mode switch
    {
        ForceMode.Force => force * (GameTime.FixedStep / mass),
        ForceMode.Impulse => force / mass,
        ForceMode.VelocityChange => force,
        ForceMode.Acceleration => force * GameTime.FixedStep,
        _ => Vector3.Zero,
    };

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        body = null;
        // The clone gave the copy a list of its own, as long as the template's (empty, for a template kept out of
        // play): room for a few now, so that joining the world makes nothing.
        colliders.Clear();
        childColliders = 0;
        colliders.EnsureCapacity(4);
        centerOfMass = Vector3.Zero;
        syncedVersion = 0;
        settingsDirty = true;
        queued = false;
        depth = 0;
        depthHierarchy = -1;
        id = 0;
        pendingVelocityChange = pendingAngularVelocityChange = pendingAngularImpulse = Vector3.Zero;
        unitInertia = default;
        unitMass = 0f;
        snapStepPose = true;
        lastStepDynamic = false;
        draw = default;
    }
}
