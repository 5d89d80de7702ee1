using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Physics;

public class TriggerOverlapTests
{
    /// <summary>One shape as the test draws it: the body's pose, the inner shape, and its pose on the body.</summary>
    private readonly record struct Placed(JVector Position, JQuaternion Orientation, RigidBodyShape Inner, JVector Translation, JQuaternion Turn)
    {
        public TransformedShape Shape => new(Inner, Translation, JMatrix.CreateFromQuaternion(Turn));
    }

    [Fact]
    public void ClosedFormTests_AgreeWithJitter2_ExceptOnTheTouchingBoundary()
    {
        // Spheres, capsules and boxes placed on turned bodies at random, a pair at a time far from the others, a
        // trigger and a solid: what the step reports must be what Jitter2's general test answers.
        const int pairs = 3000, perRow = 55;
        const float spacing = 12f;
        var random = new Random(5);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        JQuaternion Turn() => JQuaternion.Normalize(new JQuaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
        RigidBodyShape Inner(int kind) => kind switch
        {
            0 => new SphereShape(R(0.1f, 1.5f)),
            1 => new CapsuleShape(R(0.1f, 0.6f), R(0f, 1.5f)),
            _ => new BoxShape(R(0.2f, 2f), R(0.2f, 2f), R(0.2f, 2f)),
        };
        Placed Draw(int kind)
        {
            var position = new JVector(R(-1.5f, 1.5f), R(-1.5f, 1.5f), R(-1.5f, 1.5f));
            var orientation = Turn();
            var inner = Inner(kind);
            var translation = new JVector(R(-0.5f, 0.5f), R(-0.5f, 0.5f), R(-0.5f, 0.5f));
            return new Placed(position, orientation, inner, translation, Turn());
        }
        var drawn = new (Placed A, Placed B)[pairs];
        for (int i = 0; i < pairs; i++) drawn[i] = (Draw(i % 3), Draw(i / 3 % 3));

        var logs = new PhysicsScene.ContactLog[pairs];
        var engine = PhysicsScene.Build(s =>
        {
            for (int i = 0; i < pairs; i++)
            {
                var at = new JVector(i % perRow * spacing, 0, i / perRow * spacing);
                logs[i] = Put(s, "a" + i, drawn[i].A, at, trigger: true).AddComponent<PhysicsScene.ContactLog>();
                Put(s, "b" + i, drawn[i].B, at, trigger: false);
            }
        });
        engine.Steps(1);

        int agreed = 0, overlapping = 0;
        for (int i = 0; i < pairs; i++)
        {
            var (a, b) = drawn[i];
            bool ours = logs[i].Lines.Contains($"a{i} enter b{i}");
            bool jitter = NarrowPhase.Overlap(a.Shape, b.Shape, a.Orientation, b.Orientation, a.Position, b.Position);
            if (ours == jitter) agreed++;
            else Assert.True(NearTouching(a, b), $"pair {i}: ours {ours}, Jitter2 {jitter}");
            if (jitter) overlapping++;
        }
        Assert.InRange(overlapping, 600, 2400);
        Assert.True(agreed > 2990, $"{agreed} of 3000 agree");
    }

    /// <summary>A still kinematic body at <paramref name="at"/> plus the drawn pose, its collider on a child turned and moved as drawn.</summary>
    private static GameObject Put(Scene s, string name, Placed p, JVector at, bool trigger)
    {
        var body = s.Create(name + " body");
        body.Transform.SetPositionAndRotation(N(at + p.Position), N(p.Orientation));
        body.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        var part = s.Create(name, body.Transform);
        part.Transform.SetLocalPositionAndRotation(N(p.Translation), N(p.Turn));
        switch (p.Inner)
        {
            case SphereShape sphere: part.AddComponent<SphereCollider>(c => { c.Radius = sphere.Radius; c.IsTrigger = trigger; }); break;
            case CapsuleShape capsule:
                part.AddComponent<CapsuleCollider>(c => { c.Radius = capsule.Radius; c.Height = capsule.Length + 2f * capsule.Radius; c.IsTrigger = trigger; });
                break;
            case BoxShape box: part.AddComponent<BoxCollider>(c => { c.Size = N(box.Size); c.IsTrigger = trigger; }); break;
        }
        return part;
    }

    [Fact]
    public void SegmentDistance_CoversParallelCrossingPointAndEndCases()
    {
        // Two round shapes whose cores are the segments (or points) overlap when their radii together reach the
        // distance between the cores: radii a hair above half of it meet, a hair below do not. Each side is the
        // trigger once.
        JVector V(float x, float y, float z) => new(x, y, z);
        var cases = new (JVector P0, JVector P1, JVector Q0, JVector Q1, float Squared)[]
        {
            (V(0, 0, 0), V(2, 0, 0), V(0, 1, 0), V(2, 1, 0), 1f),    // parallel, one apart
            (V(0, 0, 0), V(2, 0, 0), V(1, 1, -1), V(1, 1, 1), 1f),   // crossing above the middle
            (V(0, 0, 0), V(0, 0, 0), V(3, 4, 0), V(3, 4, 0), 25f),   // two points
            (V(0, 0, 0), V(2, 0, 0), V(3, 0, 0), V(5, 0, 0), 1f),    // end to end on one line
            (V(1, 2, 0), V(1, 2, 0), V(0, 0, 0), V(2, 0, 0), 4f),    // a point over the middle of a segment
            (V(0, 0, 0), V(2, 0, 0), V(1, -1, 0), V(1, 1, 0), 0f),   // crossing
        };
        const float hair = 1e-4f;
        var trials = new List<(int Case, bool FirstIsTrigger, bool Reaches, PhysicsScene.ContactLog Log)>();
        var engine = PhysicsScene.Build(s =>
        {
            for (int i = 0; i < cases.Length; i++)
                foreach (bool firstIsTrigger in new[] { true, false })
                    foreach (bool reaches in new[] { true, false })
                    {
                        var (p0, p1, q0, q1, squared) = cases[i];
                        float half = MathF.Sqrt(squared) / 2f;
                        // Cores that cross meet at any radius: one big enough for a body of its own.
                        float r = squared == 0f ? 0.05f : reaches ? half + hair : half - hair;
                        if (squared == 0f && !reaches) continue;
                        var at = V(trials.Count % 5 * 10f, 0, trials.Count / 5 * 10f);
                        int n = trials.Count;
                        var first = Round(s, "p" + n, at + p0, at + p1, r, firstIsTrigger);
                        var second = Round(s, "q" + n, at + q0, at + q1, r, !firstIsTrigger);
                        trials.Add((i, firstIsTrigger, reaches, (firstIsTrigger ? first : second).AddComponent<PhysicsScene.ContactLog>()));
                    }
        });
        engine.Steps(1);
        foreach (var (i, firstIsTrigger, reaches, log) in trials)
            Assert.True(reaches == (log.Lines.Count == 1), $"case {i}, {(firstIsTrigger ? "first" : "second")} the trigger: {(reaches ? "should" : "should not")} meet");
    }

    /// <summary>A still kinematic sphere (a point) or capsule (a segment) of radius <paramref name="r"/> around p0–p1.</summary>
    private static GameObject Round(Scene s, string name, JVector p0, JVector p1, float r, bool trigger)
    {
        var go = s.Create(name);
        var axis = N(p1 - p0);
        float length = axis.Length();
        var turn = length > 0f ? UpTo(axis / length) : Quaternion.Identity;
        go.Transform.SetPositionAndRotation(N((p0 + p1) * 0.5f), turn);
        go.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        if (length > 0f) go.AddComponent<CapsuleCollider>(c => { c.Radius = r; c.Height = length + 2f * r; c.IsTrigger = trigger; });
        else go.AddComponent<SphereCollider>(c => { c.Radius = r; c.IsTrigger = trigger; });
        return go;
    }

    /// <summary>The turn that takes +Y to the unit vector <paramref name="d"/>.</summary>
    private static Quaternion UpTo(Vector3 d)
    {
        var axis = Vector3.Cross(Vector3.UnitY, d);
        if (axis.LengthSquared() < 1e-12f) return d.Y > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(d.Y, -1f, 1f)));
    }

    /// <summary>
    /// Paths of a 4 m sense sphere's centre and a limb's (an upright capsule), one position a step, as distances along
    /// a diagonal: there the two boxes meet well before the shapes do, so the exact test decides.
    /// </summary>
    public static TheoryData<string> Paths => new() { "creeps in and out", "wobbles inwards", "sensor slides over", "jumps across", "sits on the edge" };

    private static (float Sensor, float Limb) PathAt(string path, int i) => path switch
    {
        // A millimetre a step: the answer can be kept for many steps, and must change on the very step it crosses.
        "creeps in and out" => (0f, 4.1305f - 0.001f * (i < 60 ? i : 120 - i)),
        // Far more travel than displacement: what the limb covered counts, not where it ended up.
        "wobbles inwards" => (0f, 4.1305f - 0.0005f * i + 0.02f * MathF.Sin(i * 0.9f)),
        // The sensor moved on its body by its object's local position, towards a limb that stands still.
        "sensor slides over" => (0.0007f * (i < 60 ? i : 120 - i), 4.1305f),
        // Half a metre in one step, either way.
        "jumps across" => (0f, i / 5 % 2 == 0 ? 4.35f : 3.85f),
        // Less than half a millimetre either side of touching, crossing every seven steps.
        _ => (0f, 4.1f + (i / 7 % 2 == 0 ? 0.0004f : -0.0004f) + 0.00005f * MathF.Sin(i)),
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void ARoundPair_EntersAndLeaves_OnTheStepItsDistanceCrossesTheRadii(string path)
    {
        // The pass keeps an exact answer while the two shapes have not moved far enough to change it; what it
        // reports must still be, step by step, what the distance says.
        const float sense = 4f, limbRadius = 0.1f;
        const int steps = 121;
        Transform sensor = null!, limb = null!;
        PhysicsScene.ContactLog log = null!;
        var engine = PhysicsScene.Build(s =>
        {
            var body = s.Create("fighter");
            body.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            var sensorObject = s.Create("sense", body.Transform);
            sensorObject.AddComponent<SphereCollider>(c => { c.Radius = sense; c.IsTrigger = true; });
            log = sensorObject.AddComponent<PhysicsScene.ContactLog>();
            sensor = sensorObject.Transform;
            var limbObject = s.Create("limb");
            limbObject.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            limbObject.AddComponent<CapsuleCollider>(c => { c.Radius = limbRadius; c.Height = 0.8f; });
            limb = limbObject.Transform;
        });
        var diagonal = Vector3.Normalize(new Vector3(1, 0, 1));
        var expected = new List<string>();
        var reported = new List<string>();
        bool inside = false;
        for (int i = 0; i < steps; i++)
        {
            var (sensorX, limbX) = PathAt(path, i);
            sensor.LocalPosition = sensorX * diagonal;
            limb.Position = limbX * diagonal;
            int before = log.Lines.Count;
            engine.Steps(1);
            for (int k = before; k < log.Lines.Count; k++) reported.Add($"{i}: {log.Lines[k]}");
            float gap = limbX - sensorX - sense - limbRadius;
            Assert.True(MathF.Abs(gap) > 1e-4f, $"the path passes too close to touching at step {i} to tell");
            if (gap < 0f == inside) continue;
            inside = gap < 0f;
            expected.Add($"{i}: sense {(inside ? "enter" : "exit")} limb");
        }
        Assert.True(expected.Count >= 2, "the path crosses at least twice");
        Assert.Equal(expected, reported);
    }

    /// <summary>
    /// What happens to a fighter that a sense sphere has held wholly inside for a few steps, the sense drifting on a
    /// body of its own or standing still (a static collider, as a spawn point's).
    /// </summary>
    public static TheoryData<string, bool> HeldChanges()
    {
        var data = new TheoryData<string, bool>();
        foreach (bool still in new[] { false, true })
            foreach (var change in new[] { "a limb steps out and back", "the fighter jumps away", "the sense moves off", "the sense steps aside", "a part joins", "a limb starts hearing" })
                data.Add(change, still);
        return data;
    }

    [Theory]
    [MemberData(nameof(HeldChanges))]
    public void AFighterHeldInsideASense_ReportsEachPartsChange_OnTheStepItHappens(string change, bool stillSense)
    {
        // A fighter wholly inside a sense is held from step to step without its parts being looked at; whatever could
        // change one part's answer must still show on the very step it happens, and nothing else may.
        Transform senseBody = null!, fighter = null!;
        Rigidbody? senseRb = null;
        var limbs = new Transform[4];
        PhysicsScene.ContactLog log = null!;
        var engine = PhysicsScene.Build(s =>
        {
            var body = s.Create("sense body");
            if (!stillSense) senseRb = body.AddComponent<Rigidbody>(r => r.UseGravity = false);
            var sense = s.Create("sense", body.Transform);
            sense.AddComponent<SphereCollider>(c => { c.Radius = 4f; c.IsTrigger = true; });
            log = sense.AddComponent<PhysicsScene.ContactLog>();
            senseBody = body.Transform;
            // On a layer of its own, as a fighter is.
            var root = s.Create("fighter");
            root.Layer = 5;
            root.Transform.Position = new Vector3(1.5f, 0, 0);
            root.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            fighter = root.Transform;
            for (int i = 0; i < limbs.Length; i++)
            {
                var limb = s.Create("limb" + i, root.Transform);
                limb.Layer = 5;
                limb.Transform.LocalPosition = new Vector3(0, 0.4f * i, 0.3f * (i % 2));
                limb.AddComponent<CapsuleCollider>(c => { c.Radius = 0.1f; c.Height = 0.5f; });
                limbs[i] = limb.Transform;
            }
        });
        // A sense on a body drifts, so that it is never taken as still.
        void Steps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                senseRb?.Velocity = new Vector3(0.01f, 0, 0);
                engine.Steps(1);
            }
        }
        Steps(4);
        Assert.Equal(Enumerable.Range(0, limbs.Length).Select(i => $"sense enter limb{i}").Order(), log.Lines.Order());
        log.Lines.Clear();
        var expected = new List<string>();
        switch (change)
        {
            case "a limb steps out and back":
                limbs[2].LocalPosition = new Vector3(3.5f, 0, 0);
                Steps(1);
                expected.Add("sense exit limb2");
                Assert.Equal(expected, log.Lines);
                Steps(2);
                limbs[2].LocalPosition = new Vector3(0, 0.8f, 0);
                Steps(1);
                expected.Add("sense enter limb2");
                break;
            case "the fighter jumps away":
                fighter.Position = new Vector3(9f, 0, 0);
                Steps(1);
                expected.AddRange(Enumerable.Range(0, limbs.Length).Select(i => $"sense exit limb{i}"));
                break;
            case "the sense moves off":
                senseBody.Position = new Vector3(-8f, 0, 0);
                Steps(1);
                expected.AddRange(Enumerable.Range(0, limbs.Length).Select(i => $"sense exit limb{i}"));
                break;
            case "the sense steps aside":
                // Only the top limb leaves, and the fighter's box still meets the sense's.
                senseBody.Position = new Vector3(-2.5f, 0, 0);
                Steps(1);
                expected.Add("sense exit limb3");
                break;
            case "a part joins":
                var part = engine.Scene.Create("new part", fighter);
                part.Layer = 5;
                part.Transform.LocalPosition = new Vector3(0, 0.2f, -0.3f);
                part.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
                Steps(2);
                expected.Add("sense enter new part");
                break;
            default:
                // The limb hears the sense's layer from now on: its own side enters, the sense's side is told nothing new.
                var heard = limbs[1].GameObject.AddComponent<PhysicsScene.ContactLog>();
                Steps(2);
                Assert.Equal(new[] { "limb1 enter sense" }, heard.Lines);
                break;
        }
        Steps(3);
        Assert.Equal(expected.Order(), log.Lines.Order());
    }

    [Fact]
    public void ATriggerThatStartsHearing_IsToldOfWhatIsAlreadyInside_AndOfNothingOnceItStops()
    {
        // Nothing hears the pair at first, so neither side looks for it; a trigger hook added later makes the sense look.
        GameObject sense = null!;
        var engine = PhysicsScene.Build(s =>
        {
            sense = s.Create("sense");
            sense.AddComponent<SphereCollider>(c => { c.Radius = 2f; c.IsTrigger = true; });
            var crate = s.Create("crate");
            crate.Transform.Position = new Vector3(0.5f, 0, 0);
            crate.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f, 0.3f, 0.3f));
        });
        engine.Steps(3);
        var log = sense.AddComponent<PhysicsScene.ContactLog>();
        engine.Steps(2);
        Assert.Equal(new[] { "sense enter crate" }, log.Lines);
        // Hearing nothing again, it lets the pair go without an exit; hearing again, it is told of the entry anew.
        engine.Scene.Destroy(log);
        engine.Steps(2);
        var again = sense.AddComponent<PhysicsScene.ContactLog>();
        engine.Steps(2);
        Assert.Equal(new[] { "sense enter crate" }, again.Lines);
    }

    private static bool NearTouching(Placed a, Placed b)
    {
        // Grow and shrink one side by a hair: a pair on the boundary flips, a clear case does not.
        var grown = a with { Inner = Scaled(a.Inner, 1.01f) };
        var shrunk = a with { Inner = Scaled(a.Inner, 0.99f) };
        return NarrowPhase.Overlap(grown.Shape, b.Shape, a.Orientation, b.Orientation, a.Position, b.Position)
               != NarrowPhase.Overlap(shrunk.Shape, b.Shape, a.Orientation, b.Orientation, a.Position, b.Position);
    }

    private static RigidBodyShape Scaled(RigidBodyShape s, float k) => s switch
    {
        SphereShape sp => new SphereShape(sp.Radius * k),
        CapsuleShape c => new CapsuleShape(c.Radius * k, c.Length * k),
        BoxShape box => new BoxShape(box.Size * k),
        _ => s,
    };

    private static Vector3 N(JVector v) => new(v.X, v.Y, v.Z);

    private static Quaternion N(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
