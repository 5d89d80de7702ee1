using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ragbrawl.Platform;
using JHinge = Jitter2.Dynamics.Constraints.HingeAngle;

namespace Ragbrawl.Bench;

/// <summary>
/// The physics layer under a match-sized load: 5 ragdolls of 11 bodies (6 six-degree-of-freedom joints and 4 hinges
/// each, springs and targets changed every 5 steps), 20 loose props, a walled floor, 4 navigation agents given a
/// moving goal every step, and the triggers of a real match (52: each fighter's hit zones and their markers, its enemy
/// sense, pick-up volume and agent beacon, the spawn points, the kill volume, the agents' own), heard as the game's are.
/// Step cost (median and p99 over 2,000 steps after warm-up), bytes allocated
/// per step, and the ratio to a bare Jitter2 world holding copies of the same bodies, shapes and constraints,
/// stepped alternately in the same run.
/// </summary>
public sealed class PhysicsSuite : IBenchSuite
{
    private const int Ragdolls = 5;
    private const int Props = 20;
    private const int Agents = 4;
    private const int WarmupSteps = 500;
    private const int MeasuredSteps = 2_000;
    private static readonly float[] Springs = { 22f, 900f, 5f, 2200f };

    public string Name => "physics";

    public void Run(BenchReport report)
    {
        var engine = new Engine(Build, new EngineServices { Seed = 1 });
        engine.Frame(GameTime.FixedStep);
        var physics = engine.Scene.Physics;
        var bare = BareCopy.Of(physics);

        var warm = Stopwatch.StartNew();
        for (int i = 0; i < WarmupSteps || warm.Elapsed.TotalSeconds < 3; i++)
        {
            engine.Frame(GameTime.FixedStep);
            bare.Step(i);
        }

        var ours = new double[MeasuredSteps];
        var theirs = new double[MeasuredSteps];
        long bytes = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = 0; i < MeasuredSteps; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(GameTime.FixedStep);
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            bare.Step(WarmupSteps + i);
            long t2 = Stopwatch.GetTimestamp();
            ours[i] = (t1 - t0) * 1e3 / Stopwatch.Frequency;
            theirs[i] = (t2 - t1) * 1e3 / Stopwatch.Frequency;
        }

        int awake = 0;
        foreach (var b in physics.Jitter.RigidBodies) if (b.IsActive && b.MotionType == MotionType.Dynamic) awake++;
        report.Note($"physics: {awake} awake at the end, {physics.BodyCount} bodies, {physics.ColliderCount} colliders ({physics.TriggerCount} triggers), {physics.JointCount} joints, " +
                    $"{Agents} agents, {Substeps()} substeps; one 0.02 s step a frame, the whole frame timed; bare Jitter2: {bare.Bodies} bodies ({bare.Awake} awake), {bare.Constraints} constraints");
        double median = BenchReport.Quantile(ours, 0.5);
        report.Add("physics.step_ms_median", median, "ms", "< 1");
        report.Add("physics.step_ms_p99", BenchReport.Quantile(ours, 0.99), "ms", "< 1");
        report.Add("physics.alloc_bytes_per_step", (double)bytes / MeasuredSteps, "bytes", "0");
        double bareMedian = BenchReport.Quantile(theirs, 0.5);
        report.Add("physics.bare_jitter_step_ms_median", bareMedian, "ms");
        report.Add("physics.ratio_to_bare_jitter", median / bareMedian, "x", "<= 1.25");
    }

    private static int Substeps() => PhysicsWorld.Substeps;

    private static void Build(Scene s)
    {
        var floor = s.Create("floor", null, new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 1, 20));
        floor.AddComponent<NavMeshWalkable>();
        for (int k = 0; k < 4; k++)
        {
            var along = k < 2;
            float side = k % 2 == 0 ? -10.25f : 10.25f;
            var wall = s.Create("wall", null, along ? new Vector3(0, 1, side) : new Vector3(side, 1, 0));
            wall.AddComponent<BoxCollider>(b => b.Size = along ? new Vector3(21, 2, 0.5f) : new Vector3(0.5f, 2, 21));
            wall.AddComponent<NavMeshObstacle>();
        }
        for (int r = 0; r < Ragdolls; r++) Ragdoll(s, r, new Vector3(-6 + 3 * r, 0, -3));
        for (int p = 0; p < Props; p++)
        {
            var prop = s.Create("prop" + p, null, new Vector3(-7 + (p % 5) * 3.5f, 0.5f + (p / 5) * 0.7f, 3 + (p / 5) * 1.2f));
            if (p % 2 == 0) prop.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.4f, 0.6f));
            else prop.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
            prop.AddComponent<Rigidbody>(b => b.Mass = 2f + p % 3);
            // What the fighters' pick-up volumes listen for, as weapons are.
            prop.Layer = WeaponLayer;
        }
        // Spawn points: they listen for the agents.
        for (int t = 0; t < 12; t++)
        {
            var point = s.Create("target" + t, null, new Vector3(-7.5f + 3 * (t % 6), 0.5f, t < 6 ? 7.5f : -7.5f));
            point.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1.5f, 1, 1.5f); b.TriggerLayers = LayerMask.Of(AgentLayer); });
            point.AddComponent<Listener>();
        }
        var kill = s.Create("kill", null, new Vector3(0, -3f, 0));
        kill.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(40, 2, 40); b.TriggerLayers = LayerMask.Of(FighterLayer); });
        kill.AddComponent<Listener>();
        for (int a = 0; a < Agents; a++)
        {
            var agent = s.Create("agent" + a, null, new Vector3(-6 + 4 * a, 0, 0));
            agent.Layer = 9;
            agent.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.3f; c.TriggerLayers = LayerMask.Of(BeaconLayer); });
            agent.AddComponent<Listener>();
            agent.AddComponent<NavMeshAgent>(n => { n.Radius = 0.35f; n.Speed = 4.4f; n.Acceleration = 20f; n.AngularSpeed = 360f; n.StoppingDistance = 0.3f; });
            agent.AddComponent<Chaser>(c => c.Phase = a * 1.6f);
        }
    }

    /// <summary>Hips, chest, head, two shoulders, two arms, two thighs, two shins; hit zones on the hips.</summary>
    private static void Ragdoll(Scene s, int index, Vector3 at)
    {
        var root = s.Create("fighter" + index, null, at);
        root.Layer = 3;
        var hips = Part(s, "hips", root.Transform, new Vector3(0, 1f, 0), 12f, capsule: (0.18f, 0.5f, 1), Vector3.Zero);
        hips.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // Two hit zones that listen for other fighters, and their two markers that listen for nothing.
        for (int z = 0; z < 4; z++)
        {
            var zone = s.Create("zone", hips.Transform, new Vector3(0, 0, 0.6f + 0.4f * (z % 2)));
            zone.Layer = FighterLayer;
            zone.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.8f, 1f, 0.8f); b.TriggerLayers = LayerMask.Of(FighterLayer); });
            if (z < 2) zone.AddComponent<Listener>();
        }
        Sensor(s, hips.Transform, "sense", FighterLayer, 4f, LayerMask.Of(FighterLayer));
        Sensor(s, hips.Transform, "pickup", FighterLayer, 0.75f, LayerMask.Of(WeaponLayer));
        var beacon = s.Create("beacon", hips.Transform, new Vector3(0, -0.6f, 0));
        beacon.Layer = BeaconLayer;
        beacon.AddComponent<CapsuleCollider>(c => { c.IsTrigger = true; c.Radius = 0.35f; c.Height = 0.8f; });
        var chest = Part(s, "chest", hips.Transform, new Vector3(0, 0.3f, 0), 9f, box: new Vector3(0.4f, 0.4f, 0.25f), new Vector3(0, 0.2f, 0));
        Six(chest, hips);
        var head = Part(s, "head", chest.Transform, new Vector3(0, 0.45f, 0), 4f, sphere: 0.13f, new Vector3(0, 0.12f, 0));
        Six(head, chest);
        var joints = new List<ConfigurableJoint>();
        foreach (float side in new[] { 1f, -1f })
        {
            var shoulder = Part(s, "shoulder", chest.Transform, new Vector3(0.24f * side, 0.35f, 0), 2f, capsule: (0.06f, 0.3f, 0), new Vector3(0.15f * side, 0, 0));
            joints.Add(Six(shoulder, chest));
            var arm = Part(s, "arm", shoulder.Transform, new Vector3(0.3f * side, 0, 0), 1.5f, capsule: (0.05f, 0.3f, 0), new Vector3(0.15f * side, 0, 0));
            joints.Add(Six(arm, shoulder));
            var thigh = Part(s, "thigh", hips.Transform, new Vector3(0.1f * side, -0.2f, 0), 3f, capsule: (0.07f, 0.4f, 1), new Vector3(0, -0.2f, 0));
            Hinge(thigh, hips);
            var shin = Part(s, "shin", thigh.Transform, new Vector3(0, -0.4f, 0), 2f, capsule: (0.06f, 0.4f, 1), new Vector3(0, -0.2f, 0));
            Hinge(shin, thigh);
        }
        root.AddComponent<Poser>(p => p.Joints = joints);
    }

    private const int FighterLayer = 3, WeaponLayer = 7, AgentLayer = 9, BeaconLayer = 10;

    private static void Sensor(Scene s, Transform parent, string name, int layer, float radius, int hears)
    {
        var go = s.Create(name, parent, Vector3.Zero);
        go.Layer = layer;
        go.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = radius; c.TriggerLayers = hears; });
        go.AddComponent<Listener>();
    }

    /// <summary>A behaviour that hears its trigger's pairs, as the game's sensors do.</summary>
    private sealed class Listener : Behaviour
    {
        public int Entered;

        protected override void OnTriggerEnter(Collider other) => Entered++;
    }

    private static Rigidbody Part(Scene s, string name, Transform parent, Vector3 local, float mass, (float R, float H, int Dir)? capsule = null, Vector3? box = null, float? sphere = null, Vector3 centre = default)
    {
        var go = s.Create(name, parent, local);
        if (capsule is { } c) go.AddComponent<CapsuleCollider>(k => { k.Radius = c.R; k.Height = c.H; k.Direction = c.Dir; k.Center = centre; });
        else if (box is { } b) go.AddComponent<BoxCollider>(k => { k.Size = b; k.Center = centre; });
        else go.AddComponent<SphereCollider>(k => { k.Radius = sphere ?? 0.1f; k.Center = centre; });
        return go.AddComponent<Rigidbody>(r => r.Mass = mass);
    }

    private static Rigidbody Part(Scene s, string name, Transform parent, Vector3 local, float mass, (float, float, int) capsule, Vector3 centre) =>
        Part(s, name, parent, local, mass, capsule: capsule, box: null, sphere: null, centre: centre);

    private static Rigidbody Part(Scene s, string name, Transform parent, Vector3 local, float mass, Vector3 box, Vector3 centre) =>
        Part(s, name, parent, local, mass, capsule: null, box: box, sphere: null, centre: centre);

    private static Rigidbody Part(Scene s, string name, Transform parent, Vector3 local, float mass, float sphere, Vector3 centre) =>
        Part(s, name, parent, local, mass, capsule: null, box: null, sphere: sphere, centre: centre);

    private static ConfigurableJoint Six(Rigidbody body, Rigidbody connected) => body.GameObject.AddComponent<ConfigurableJoint>(j =>
    {
        j.ConnectedBody = connected;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Limited;
        j.LowAngularXLimit = -40f;
        j.HighAngularXLimit = 40f;
        j.AngularYLimit = j.AngularZLimit = 60f;
        j.AngularXDrive = new AngularDrive(100f, 7f, 950f);
        j.AngularYZDrive = new AngularDrive(100f, 7f, 950f);
    });

    private static void Hinge(Rigidbody body, Rigidbody connected) => body.GameObject.AddComponent<Ragbrawl.Platform.HingeJoint>(h =>
    {
        h.ConnectedBody = connected;
        h.Axis = Vector3.UnitX;
        h.UseSpring = true;
        h.Spring = new JointSpring { Spring = 300f, Damper = 10f, TargetPosition = 0f };
        h.UseLimits = true;
        h.Limits = new JointLimits { Min = -60f, Max = 60f };
    });

    /// <summary>Every 5 steps: the arms' springs and targets change, as the attack poses do.</summary>
    private sealed class Poser : Behaviour
    {
        public List<ConfigurableJoint> Joints = new();
        private int step;

        protected override void FixedUpdate()
        {
            if (step++ % 5 != 0) return;
            int k = step / 5;
            for (int i = 0; i < Joints.Count; i++)
            {
                var j = Joints[i];
                var x = j.AngularXDrive;
                x.PositionSpring = Springs[(k + i) % Springs.Length];
                j.AngularXDrive = x;
                var yz = j.AngularYZDrive;
                yz.PositionSpring = Springs[(k + i + 1) % Springs.Length];
                j.AngularYZDrive = yz;
                j.TargetRotation = (k & 1) == 0 ? new Quaternion(-0.27f, 0f, -0.52f, 1f) : Quaternion.Identity;
            }
        }
    }

    /// <summary>Sets its agent's destination every step to a point going round the arena.</summary>
    private sealed class Chaser : Behaviour
    {
        public float Phase;
        private NavMeshAgent? agent;
        private int step;

        protected override void Start() => agent = GetComponent<NavMeshAgent>();

        protected override void FixedUpdate()
        {
            float t = Phase + step++ * GameTime.FixedStep * 0.4f;
            agent!.SetDestination(new Vector3(7f * MathF.Cos(t), 0f, 7f * MathF.Sin(t)));
        }
    }

    /// <summary>A bare Jitter2 world with copies of the layer's bodies, shapes and constraints, at their rest poses.</summary>
    private sealed class BareCopy
    {
        private readonly World world;
        private readonly List<(JointDriveConstraint Drive, RigidBody A, RigidBody B)> drives = new();
        private readonly List<JointDriveConstraint> armDrives = new();

        private BareCopy(World world) => this.world = world;

        public int Bodies => world.RigidBodies.Count;

        public int Awake
        {
            get
            {
                int n = 0;
                foreach (var b in world.RigidBodies) if (b.IsActive && b.MotionType == MotionType.Dynamic) n++;
                return n;
            }
        }
        public int Constraints { get; private set; }

        public static BareCopy Of(PhysicsWorld physics)
        {
            var source = physics.Jitter;
            var copy = new World { SolveMode = SolveMode.Deterministic, SubstepCount = PhysicsWorld.Substeps, BroadPhaseFilter = new GroupFilter() };
            var bare = new BareCopy(copy);
            var map = new Dictionary<RigidBody, RigidBody> { [source.NullBody] = copy.NullBody };
            foreach (var b in source.RigidBodies)
            {
                if (b == source.NullBody) continue;
                var c = copy.CreateRigidBody();
                foreach (var shape in b.Shapes)
                {
                    var s = (ColliderShape)shape;
                    c.AddShape(new GroupShape(s.OriginalShape, s.Translation, s.Transformation) { Group = s.Group, Trigger = s.IsTrigger }, MassInertiaUpdateMode.Preserve);
                }
                if (b.MotionType == MotionType.Dynamic)
                {
                    var inverse = b.InverseInertia;
                    c.SetMassInertia(inverse, 1f / b.Mass, true);
                }
                c.Position = b.Position;
                c.Orientation = b.Orientation;
                c.MotionType = b.MotionType;
                c.AllowedMotion = b.AllowedMotion;
                c.Damping = b.Damping;
                c.Friction = b.Friction;
                c.Restitution = b.Restitution;
                map[b] = c;
            }
            foreach (var rb in CollectJoints(physics))
            {
                var j = rb;
                var own = map[j.builtBody!.body!];
                var other = j.builtConnected?.body is { } cb ? map[cb] : copy.NullBody;
                var frame = j.FrameWorld;
                var x = Vector3.Transform(Vector3.UnitX, frame).ToJitter();
                var socket = copy.CreateConstraint<BallSocket>(other, own);
                socket.Initialize(j.Transform.TransformPoint(j.Anchor).ToJitter());
                bare.Constraints++;
                if (j is ConfigurableJoint cj)
                {
                    var y = Vector3.Transform(Vector3.UnitY, frame).ToJitter();
                    var twist = copy.CreateConstraint<TwistAngle>(other, own);
                    twist.Initialize(x, x, AngularLimit.FromDegree(cj.LowAngularXLimit, cj.HighAngularXLimit));
                    var cone = copy.CreateConstraint<EllipticalConeLimit>(other, own);
                    var limit = new AngularLimit(JAngle.FromRadian(0f), JAngle.FromDegree(60f));
                    cone.Initialize(x, y, limit, limit);
                    var hinge = copy.CreateConstraint<JHinge>(other, own);
                    hinge.Initialize(x, AngularLimit.Full);
                    hinge.IsEnabled = false;
                    bare.Constraints += 3;
                }
                else
                {
                    var hinge = copy.CreateConstraint<JHinge>(other, own);
                    hinge.Initialize(x, AngularLimit.FromDegree(-60f, 60f));
                    bare.Constraints++;
                }
                bare.drives.Add((copy.CreateConstraint<JointDriveConstraint>(other, own), own, other));
            }
            for (int i = 0; i < bare.drives.Count; i++)
            {
                var (drive, own, other) = bare.drives[i];
                var j = CollectJoints(physics)[i];
                drive.Initialize(j.FrameWorld);
                if (j is ConfigurableJoint cj)
                {
                    drive.SetDrives(cj.AngularXDrive, cj.AngularYZDrive);
                    if (cj.GameObject.Name is "shoulder" or "arm") bare.armDrives.Add(drive);
                }
                else drive.SetDrives(new AngularDrive(300f, 10f, float.MaxValue), default);
                bare.Constraints++;
            }
            return bare;
        }

        private static List<PhysicsJoint> CollectJoints(PhysicsWorld physics)
        {
            var list = new List<PhysicsJoint>();
            foreach (var j in physics.Joints) if (j.socket != null) list.Add(j);
            return list;
        }

        /// <summary>One step, with the same spring and target changes every 5 steps as the scene's poser makes.</summary>
        public void Step(int step)
        {
            if (step % 5 == 0)
            {
                int k = (step + 1) / 5;
                for (int i = 0; i < armDrives.Count; i++)
                {
                    var d = armDrives[i];
                    d.SetDrives(new AngularDrive(Springs[(k + i) % Springs.Length], 7f, 950f), new AngularDrive(Springs[(k + i + 1) % Springs.Length], 7f, 950f));
                    d.SetTarget((k & 1) == 0 ? new Quaternion(-0.27f, 0f, -0.52f, 1f) : Quaternion.Identity);
                    d.Body1.SetActivationState(true);
                    d.Body2.SetActivationState(true);
                }
            }
            world.Step(GameTime.FixedStep, false);
        }
    }

    private sealed class GroupShape : TransformedShape
    {
        public GroupShape(RigidBodyShape shape, JVector translation, JMatrix transform) : base(shape, translation, transform) { }
        public int Group;
        public bool Trigger;
    }

    private sealed class GroupFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not GroupShape a || proxyB is not GroupShape b || (!a.Trigger && !b.Trigger && a.Group != b.Group);
    }
}
