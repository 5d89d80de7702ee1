using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragbrawl.Platform;

/// <summary>
/// The scene's physics world over Jitter2: bodies, colliders and joints join while enabled and active. Each step
/// pushes what the game wrote (transforms, velocities, forces, flags, joint settings) into Jitter2, steps it
/// (deterministic, single-threaded, with substeps), writes body poses back to the transforms (parents before
/// children), then runs trigger and collision handlers in a stable order. Additions wait for the next step;
/// removals take effect at once, so handlers may add and remove anything.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Substeps per 0.02 s step: enough for stiff drives and ragdoll chains at this step size.</summary>
    public const int Substeps = 2;

    /// <summary>Metres per second past which a body is slowed: well above a shotgun pellet, far below a solver blow-up.</summary>
    public const float MaxSpeed = 200f;

    /// <summary>Radians per second past which a body's spin is slowed (a limb flailing in an attack stays under 150).</summary>
    public const float MaxAngularSpeed = 300f;

    private readonly Scene scene;
    private readonly World world;
    private readonly uint[] layerMasks = new uint[32];
    // Every match is a new world: tables sized for a busy match up front do not grow again in each one's first fights
    // (a match holds about 60 bodies, 100 colliders and 40 joints at its peak).
    private const int BodyCapacity = 128, ColliderCapacity = 256, JointCapacity = 128;
    private readonly List<Rigidbody> bodies = new(BodyCapacity);
    private readonly List<Rigidbody> pendingBodies = new(BodyCapacity);
    private readonly List<Collider> pendingColliders = new(ColliderCapacity);
    private readonly List<Collider> staticColliders = new(ColliderCapacity);
    private readonly List<Collider> triggers = new(ColliderCapacity);
    private readonly List<PhysicsJoint> joints = new(JointCapacity);
    private readonly List<PhysicsJoint> pendingJoints = new(JointCapacity);
    private readonly List<PhysicsJoint> dirtyJoints = new(JointCapacity);
    private readonly List<Rigidbody> massDirty = new(BodyCapacity);
    private readonly Dictionary<int, Collider> collidersById = new(ColliderCapacity);
    private readonly Dictionary<Transform, int> groupIds = new(BodyCapacity, ReferenceEqualityComparer.Instance);
    private readonly Action<Arbiter> onBeginCollide;
    private bool bodyOrderDirty;
    private bool disposed;
    private bool reportedNonFinite;
    private int nextId;
    // Jitter2 bodies that the game's bodies let go, static and without shapes, for the next body that joins: Jitter2
    // cannot take a removed body back, and a new one is garbage (its lists and contact sets) every shot. They are the
    // world's own: no game object ever holds one.
    private readonly Stack<RigidBody> spareBodies = new(BodyCapacity);

    internal int SpareBodyCount => spareBodies.Count;
    // What Jitter2 gives a new body and the game may change: a parked body gets them back when it is taken again.
    private float freshFriction = float.NaN, freshRestitution;
    /// <summary>Counts steps, starting at 1 for the first; colliders note when they last moved by it.</summary>
    private int stepIndex;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        Array.Fill(layerMasks, uint.MaxValue);
        // The engine's world, cleared by the scene before: a new one is 360 KB of tables made again every match.
        world = scene.Engine.TakeClearedWorld() ?? new World();
        world.SolveMode = SolveMode.Deterministic;
        world.SubstepCount = Substeps;
        world.BroadPhaseFilter = new LayerCollisionFilter(layerMasks);
        world.DynamicTree.Filter = PairWorthKeeping;
        StartPairSetSmall(world.DynamicTree);
        // A scene may have changed its world's gravity; every scene starts with the default.
        world.Gravity = new JVector(0f, -9.81f, 0f);
        onBeginCollide = OnBeginCollide;
    }

    /// <summary>
    /// Which pairs of shapes whose enlarged boxes meet Jitter2 keeps in its pair set, which its narrow phase walks
    /// every step. A pair with a trigger never makes a contact (the broad-phase filter turns it down every step, and
    /// the trigger pass finds overlaps with its own queries), and a match's large sensors meet most of the scene, so
    /// such pairs are not kept: without them the set holds about a quarter as many (170 pairs instead of 740 in a
    /// match). Being a trigger is fixed for as long as a shape is in the world (switching it takes the collider out
    /// and puts it back), so a pair turned away here could never have made a contact; what can change while a shape
    /// stays in (layers, groups) stays with the broad-phase filter. Contacts are solved in an order sorted by island
    /// and key, not in the order they are found, so neither which pairs the set holds nor where changes a result.
    /// </summary>
    private static bool PairWorthKeeping(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is ColliderShape sa && b is ColliderShape sb) return !sa.IsTrigger && !sb.IsTrigger && sa.RigidBody != sb.RigidBody;
        return World.DefaultDynamicTreeFilter(a, b);
    }

    /// <summary>Slots the pair set starts with: a five-fighter match keeps 100 to 250 pairs, and the set grows by itself past half full.</summary>
    public const int PairSetSlots = 1024;

    /// <summary>Slots and pairs of Jitter2's pair set now, for tests and probes.</summary>
    public (int Slots, int Pairs) PairSet => world.DynamicTree.HashSetInfo;

    /// <summary>Has Jitter2 build its pair set again at its own size, the pairs in it kept: for tests that compare.</summary>
    public void RebuildPairSetAsJitterWould()
    {
        var tree = world.DynamicTree;
        tree.Filter = tree.Filter;
    }

    /// <summary>
    /// Jitter2's narrow phase walks every slot of its pair set each step, and the set never has fewer than 16,384 slots
    /// (128 KB read every step, for the couple of hundred pairs a match keeps); Jitter2 offers no setting for it. The
    /// set of a tree with no shapes in it is emptied and given a smaller table instead: it is a plain open-addressing
    /// table of any power-of-two size, which grows back to Jitter2's own sizes once it is half full. A cleared world's
    /// set may still list pairs of shapes long gone (Jitter2 drops those a few at a time), which name no shape and make
    /// no contact. Where the pairs sit changes the order in which they are tested, never a result (see
    /// <see cref="PairWorthKeeping"/>). Jitter2 does not publish the set, so it is found by name once a world; a version
    /// that renames it keeps its own size (a physics test says so).
    /// </summary>
    private static void StartPairSetSmall(DynamicTree tree)
    {
        if (tree.Proxies.Count != 0 || tree.HashSetInfo.TotalSize <= PairSetSlots) return;
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var set = typeof(DynamicTree).GetField("potentialPairs", Private)?.GetValue(tree);
        var type = set?.GetType();
        var slots = type?.GetField("Slots");
        var clear = type?.GetMethod("Clear", Type.EmptyTypes);
        if (slots?.FieldType.GetElementType() is not { } pair || clear == null) return;
        clear.Invoke(set, null);
        slots.SetValue(set, Array.CreateInstance(pair, PairSetSlots));
    }

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJitter();
    }

    /// <summary>Bumped whenever a body joins or leaves the simulation, so what caches the body under a renderer looks again.</summary>
    internal int bodiesVersion;

    /// <summary>Bodies now simulated.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>The bodies now simulated, for probes that look at every one each frame without allocating.</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Triggers now simulated.</summary>
    public int TriggerCount => triggers.Count;

    /// <summary>Colliders now simulated (on bodies or static).</summary>
    public int ColliderCount => collidersById.Count;

    /// <summary>Joints now acting on their bodies.</summary>
    public int JointCount
    {
        get
        {
            int n = 0;
            foreach (var j in joints) if (j.socket != null) n++;
            return n;
        }
    }

    /// <summary>The Jitter2 world, for benchmarks and probes; the game never touches it.</summary>
    internal World Jitter => world;

    /// <summary>Stopwatch ticks of Jitter2's own step inside the last <see cref="Step"/>, the game's callbacks in it included, for the perf figures.</summary>
    public long JitterTicksLastStep { get; private set; }

    /// <summary>Stopwatch ticks of the whole last <see cref="Step"/>: set-up, game writes, Jitter2's step, write-back, trigger pass, handlers.</summary>
    public long StepTicksLast { get; private set; }

    /// <summary>
    /// When set (benchmarks), the time the game's collision callback takes inside Jitter2's step is measured, so that
    /// <see cref="CallbackTicksLastStep"/> can be taken off <see cref="JitterTicksLastStep"/> for Jitter2's bare step.
    /// Off by default: the game does not pay for the clock reads.
    /// </summary>
    public bool TimeCallbacks { get; set; }

    /// <summary>Stopwatch ticks spent in the game's callbacks inside the last Jitter2 step, while <see cref="TimeCallbacks"/> is set.</summary>
    public long CallbackTicksLastStep { get; private set; }

    /// <summary>Where the game's own part of the last step went, while <see cref="TimeCallbacks"/> is set (the bench's breakdown).</summary>
    public StepPhases PhaseTicksLastStep { get; private set; }

    /// <summary>
    /// Stopwatch ticks of the game's phases around Jitter2's step: bodies, colliders and joints joining and the game's
    /// writes going in; poses written back; the trigger pass; the trigger, collision and scripted handlers.
    /// </summary>
    public readonly record struct StepPhases(long Writes, long WriteBack, long Triggers, long Handlers);

    internal IReadOnlyList<PhysicsJoint> Joints => joints;

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (and trigger) each other. All pairs do by default.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
            DropContacts(a, b);
        }
    }

    // A contact is listed on both its bodies; a set removes it once.
    private readonly HashSet<Arbiter> dropped = new();

    /// <summary>
    /// Jitter2 asks the layer filter only about new pairs, so a contact the pair already had kept being solved
    /// after the switch: a body sunk into a kinematic box stayed held by it. Those contacts go now.
    /// </summary>
    private void DropContacts(int a, int b)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].body;
            if (body == null) continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                var s1 = FindShape(arbiter.Body1, data.Key.Key1) ?? FindShape(arbiter.Body2, data.Key.Key1);
                var s2 = FindShape(arbiter.Body2, data.Key.Key2) ?? FindShape(arbiter.Body1, data.Key.Key2);
                if (s1 == null || s2 == null) continue;
                if ((s1.Layer == a && s2.Layer == b) || (s1.Layer == b && s2.Layer == a)) dropped.Add(arbiter);
            }
        }
        foreach (var arbiter in dropped) world.Remove(arbiter);
        dropped.Clear();
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMasks[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    /// <summary>One simulation step followed by the contact and trigger handlers of that step.</summary>
    internal void Step(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        long stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
        stepIndex++;
        Sync();
        PushGameWrites(dt);
        contactEvents.Clear();
        contactSeen.Clear();
        CallbackTicksLastStep = 0;
        long jitterStart = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt, false);
        long jitterEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        JitterTicksLastStep = jitterEnd - jitterStart;
        WriteBack();
        long triggersStart = TimeCallbacks ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        UpdateTriggers();
        long triggersEnd = TimeCallbacks ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        DispatchTriggers();
        DispatchCollisions();
        DispatchScripted();
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        StepTicksLast = end - stepStart;
        if (TimeCallbacks)
        {
            PhaseTicksLastStep = new StepPhases(jitterStart - stepStart, triggersStart - jitterEnd, triggersEnd - triggersStart, end - triggersEnd);
        }
    }

    /// <summary>
    /// The scene is going: its world is emptied and handed back to the engine for the next scene. A cleared world steps
    /// exactly as a new one does (30 seeded matches, each after the first in the world of the match before, report byte
    /// for byte what they report in new worlds), so a match after a reload still plays as the same match started fresh.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Clear();
        scene.Engine.KeepClearedWorld(world);
        bodies.Clear();
        Array.Clear(slots);
        pendingBodies.Clear();
        pendingColliders.Clear();
        staticColliders.Clear();
        triggers.Clear();
        joints.Clear();
        pendingJoints.Clear();
        dirtyJoints.Clear();
        collidersById.Clear();
        scripted.Clear();
        spareBodies.Clear();
        ReturnCells();
        ReturnRayLists();
    }

    // ---- registration (called from the components' enable and disable hooks)

    internal void BodyEnabled(Rigidbody rb)
    {
        if (disposed || rb.queued || rb.body != null) return;
        rb.queued = true;
        pendingBodies.Add(rb);
    }

    internal void BodyDisabled(Rigidbody rb)
    {
        if (disposed) return;
        if (rb.queued)
        {
            rb.queued = false;
            pendingBodies.Remove(rb);
        }
        if (rb.body == null) return;
        var b = rb.body;
        if (b.MotionType == MotionType.Dynamic) rb.Velocity = b.Velocity.ToNumerics();
        TeardownJointsOf(rb);
        // A body only switched off (a weapon put away) is parked, to come back without a new Jitter2 body; one
        // removed for good lets its Jitter2 body go to the world's spares.
        bool park = !rb.IsDestroyed;
        // Its colliders leave with it and wait: for the body to come back, or to become static if it is removed.
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            ForgetCollider(c);
            if (c.shape != null) CountHearing(c.shape, 0);
            if (park && c.shape != null && c.shape.RigidBody == b)
            {
                b.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                c.spareShape = c.shape;
            }
            // A body switched off keeps its colliders' shapes for its return (the world is about to let go of them).
            else if (c.shape != null && !rb.IsDestroyed) c.spareShape = c.shape;
            // Out of the trigger pass and the id table too, or the next step meets a trigger without a shape.
            if (c.shape != null && c.shape.IsTrigger) triggers.Remove(c);
            collidersById.Remove(c.id);
            if (c.shape != null) ReleaseCells(c.shape);
            c.shape = null;
            c.owner = null;
            if (c.IsActiveAndEnabled && !c.IsDestroyed) Queue(c);
        }
        rb.colliders.Clear();
        rb.childColliders = 0;
        if (park) Park(rb, b);
        else Retire(b);
        rb.body = null;
        bodies.Remove(rb);
        bodiesVersion++;
    }

    /// <summary>
    /// A body switched off keeps its Jitter2 body in the world for its return: Jitter2 cannot take a removed body
    /// back, and a new one is garbage (its lists and contact sets). Static and without shapes it touches nothing and
    /// costs the step nothing.
    /// </summary>
    private void Park(Rigidbody rb, RigidBody b)
    {
        Idle(b);
        rb.parkedBody = b;
    }

    /// <summary>A Jitter2 body the game let go for good goes to the world's spares, its shapes and contacts gone with them.</summary>
    private void Retire(RigidBody b)
    {
        var shapes = b.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) b.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        Idle(b);
        spareBodies.Push(b);
    }

    private void Idle(RigidBody b)
    {
        b.BeginCollide -= onBeginCollide;
        b.Tag = null;
        b.MotionType = MotionType.Static;
    }

    /// <summary>A parked body made ready as Jitter2 makes a new one; the body's settings are applied after as for a new one.</summary>
    private RigidBody Unpark(RigidBody b)
    {
        b.MotionType = MotionType.Dynamic;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.Friction = freshFriction;
        b.Restitution = freshRestitution;
        return b;
    }

    /// <summary>A Jitter2 body, a spare one if there is one; the first one made tells what a new body starts with, for the parked ones taken again.</summary>
    private RigidBody NewBody()
    {
        if (spareBodies.Count > 0) return Unpark(spareBodies.Pop());
        var b = world.CreateRigidBody();
        if (float.IsNaN(freshFriction)) (freshFriction, freshRestitution) = (b.Friction, b.Restitution);
        return b;
    }

    /// <summary>
    /// A copy made ahead of play gets parked bodies and spare shapes, which it takes when it joins the world. They
    /// are made at the end of the next step's set-up, after the scene's own bodies, so that those take Jitter2's first
    /// slots as they would without copies made ahead.
    /// </summary>
    internal void Prewarm(Transform root)
    {
        if (!disposed) pendingPrewarm.Add(root);
    }

    private readonly List<Transform> pendingPrewarm = new(BodyCapacity);

    private void PrewarmPending()
    {
        foreach (var root in pendingPrewarm)
            // One taken by a clone before the first step builds what it needs as it joins.
            if (root.GameObject.madeAhead) PrewarmNow(root);
        pendingPrewarm.Clear();
    }

    private void PrewarmNow(Transform root)
    {
        foreach (var c in root.GameObject.Components)
        {
            if (c is Rigidbody rb && rb.parkedBody == null) Park(rb, NewBody());
            else if (c is Collider col) BuildSpareShape(col);
        }
        foreach (var child in root.children) PrewarmNow(child);
    }

    /// <summary>
    /// Every collider of the loaded scene that is not in the world yet (a weapon a fighter carries switched off until
    /// it is picked up, a sensor switched on later) gets its shape now, so that switching it on mid-match builds
    /// nothing. Jitter2 numbers shapes as they are made and orders contacts by those numbers, so this changes how
    /// contacts are solved from the first step on, but the same way every run.
    /// </summary>
    private void BuildSceneShapesAhead()
    {
        builtAhead = true;
        var list = colliderScratch;
        foreach (var r in scene.roots) r.GameObject.CollectInChildren(list, includeInactive: true);
        foreach (var c in list) BuildSpareShape(c);
        list.Clear();
    }

    private bool builtAhead;

    /// <summary>A collider out of the world gets the shape it would be built with at its present scale, as a spare to join with.</summary>
    private void BuildSpareShape(Collider c)
    {
        if (c.shape != null || c.spareShape != null || c.IsDestroyed) return;
        var scale = c.Transform.LossyScale;
        var built = c.DebugShape(scale);
        var inner = ShapeCache.Get(c, scale, built);
        if (inner == null) return;
        ShapesBuilt++;
        c.spareShape = new ColliderShape(c, inner, JVector.Zero, JMatrix.Identity) { Scale = scale, Built = built };
    }

    /// <summary>Jitter2 shapes this world has built, ahead or as colliders joined; for tests and probes.</summary>
    internal int ShapesBuilt { get; private set; }

    /// <summary>The parked bodies and spare static bodies of a copy made ahead that will not be taken leave the world.</summary>
    internal void ReleaseParked(Transform root)
    {
        foreach (var c in root.GameObject.Components) ReleaseParked(c);
        foreach (var child in root.children) ReleaseParked(child);
    }

    /// <summary>One component's parked body or spare static body leaves the world.</summary>
    internal void ReleaseParked(Component c)
    {
        if (c is Rigidbody rb && rb.parkedBody != null)
        {
            if (!disposed && rb.parkedBody.IsValid) Retire(rb.parkedBody);
            rb.parkedBody = null;
        }
        else if (c is Collider col)
        {
            col.spareShape = null;
            if (col.spareStaticBody != null && !disposed && col.spareStaticBody.IsValid) world.Remove(col.spareStaticBody);
            col.spareStaticBody = null;
        }
    }

    internal void ColliderEnabled(Collider c)
    {
        if (disposed || c.shape != null) return;
        Queue(c);
    }

    internal void ColliderDisabled(Collider c)
    {
        if (disposed) return;
        if (c.queued)
        {
            c.queued = false;
            pendingColliders.Remove(c);
        }
        Detach(c, forgetPairs: true);
    }

    /// <summary>Shape or role changed: rebuilt at the next step; overlaps it had are kept and re-checked then.</summary>
    internal void ColliderRebuild(Collider c)
    {
        if (disposed) return;
        Detach(c, forgetPairs: c.IsTrigger != (c.shape?.IsTrigger ?? c.IsTrigger));
        // Its geometry or role changed: the old shape will not do.
        c.spareShape = null;
        Queue(c);
    }

    internal void MaterialChanged(Collider c)
    {
        if (disposed) return;
        if (c.owner != null) ApplyMaterial(c.owner);
        else if (c.staticBody != null) SetMaterial(c.staticBody, c);
    }

    internal void JointEnabled(PhysicsJoint j)
    {
        if (disposed || joints.Contains(j)) return;
        joints.Add(j);
        pendingJoints.Add(j);
    }

    internal void JointDisabled(PhysicsJoint j)
    {
        if (disposed) return;
        var a = j.builtBody;
        var b = j.builtConnected;
        j.Teardown(world);
        joints.Remove(j);
        pendingJoints.Remove(j);
        dirtyJoints.Remove(j);
        j.queued = false;
        a?.WakeUp();
        b?.WakeUp();
    }

    internal void JointRebuild(PhysicsJoint j)
    {
        if (disposed || !joints.Contains(j)) return;
        j.Teardown(world);
        if (!pendingJoints.Contains(j)) pendingJoints.Add(j);
    }

    internal void JointChanged(PhysicsJoint j)
    {
        if (disposed || j.queued || j.socket == null) return;
        j.queued = true;
        dirtyJoints.Add(j);
    }

    internal void ApplyMass(Rigidbody rb)
    {
        if (rb.body == null) return;
        JSymmetricMatrix inertia;
        if (rb.unitMass > 0f) inertia = rb.unitInertia * (rb.Mass / rb.unitMass);
        else
        {
            // A body without solid colliders turns like a half-metre ball of its mass.
            float i = 0.1f * rb.Mass;
            inertia = JSymmetricMatrix.CreateScale(i, i, i);
        }
        rb.body.SetMassInertia(inertia, rb.Mass, false);
    }

    /// <summary>A body parked while switched off, or made ahead for a copy, that goes before it was taken leaves the world.</summary>
    internal void BodyDestroyed(Rigidbody rb)
    {
        if (disposed || rb.parkedBody == null) return;
        if (rb.parkedBody.IsValid) Retire(rb.parkedBody);
        rb.parkedBody = null;
    }

    /// <summary>A destroyed collider's static body, kept for its return, leaves the world.</summary>
    internal void ColliderDestroyed(Collider c)
    {
        c.spareShape = null;
        if (disposed || c.spareStaticBody == null) return;
        if (c.spareStaticBody.IsValid) world.Remove(c.spareStaticBody);
        c.spareStaticBody = null;
    }

    /// <summary>The collider's overlaps cannot be taken from the last step: the next step tests them again.</summary>
    internal void ColliderMoved(Collider c) => c.movedStep = stepIndex + 1;

    private void Queue(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        pendingColliders.Add(c);
    }
}
