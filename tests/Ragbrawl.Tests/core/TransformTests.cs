/*
 * Checks the transform hierarchy and the angle maths beneath it. One group compares Euler
 * conversions and wrapping with reference calculations, some of them bit for bit. Another moves,
 * reparents, scales and reads transforms in mixed orders, to show that cached world poses and
 * versions follow their ancestors. The last test covers component lookup along the same hierarchy.
 * Frames are never stepped here: the tests work on a freshly built scene and expect results at
 * once.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Core;

public class TransformTests
{
    private static Scene NewScene() => new Engine(_ => { }).Scene;

    /// <summary>
    /// Compares by distance, not per component. A NaN anywhere makes the comparison false, so it
    /// fails the check too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Positive X turns forward down to -Y, and positive Y turns it to +X. The last row shows the
    /// order: X first takes forward to -Y, where the turn about Y leaves it unchanged.
    /// </summary>
    [Theory]
    // Euler angles -> where +Z (forward) ends up
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    [InlineData(90f, 90f, 0f, 0f, -1f, 0f)]
    public void Euler_FacesTheWaysOfTheConventions(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = NewScene().Create("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 0f, 0f)]
    [InlineData(45f, 200f, 300f)]
    [InlineData(0f, 359.5f, 0f)]
    public void Euler_AppliesZThenXThenY_AndReadsBackInZeroTo360(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        // In a quaternion product the right factor acts first, so Y * X * Z turns about Z, then X,
        // then Y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathx.Deg2Rad);
        Assert.True(Mathx.Angle(expected, q) < 1e-3f);
        var back = Mathx.ToEuler(q);
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 359.9999f);
        // Compares rotations instead of the three angles, since different Euler triples can
        // describe the same rotation.
        Assert.True(Mathx.Angle(q, Mathx.Euler(back)) < 1e-2f);
    }

    /// <summary>The fighters' per-step heading and tilt reads must be ToEuler's own numbers, bit for bit (play depends on them).</summary>
    [Fact]
    public void ToEulerYAndXZ_AreToEulersComponents_BitForBit_GimbalLockIncluded()
    {
        var random = new Random(5);
        var cases = new List<Quaternion>
        {
            Quaternion.Identity,
            new(0f, 0f, 0f, -1f),
            new(0.3f, -0.2f, 0.1f, 2f), // not normalised
            Mathx.Euler(90f, 30f, 0f), Mathx.Euler(270f, 200f, 10f), Mathx.Euler(89.9f, 10f, 5f), // at and near the lock
        };
        // Components lie between -1 and 1 and are not normalised; the fixed seed makes a failure
        // repeatable.
        for (int i = 0; i < 2000; i++)
            cases.Add(new Quaternion(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f));
        foreach (var q in cases)
        {
            var all = Mathx.ToEuler(q);
            // Returns two values: X holds the X angle, and Y holds the Z angle.
            var tilt = Mathx.ToEulerXZ(q);
            // Comparing bits also tells 0 from -0, which compare equal as floats, and lets
            // identical NaNs match.
            Assert.Equal(BitConverter.SingleToInt32Bits(all.Y), BitConverter.SingleToInt32Bits(Mathx.ToEulerY(q)));
            Assert.Equal(BitConverter.SingleToInt32Bits(all.X), BitConverter.SingleToInt32Bits(tilt.X));
            Assert.Equal(BitConverter.SingleToInt32Bits(all.Z), BitConverter.SingleToInt32Bits(tilt.Y));
        }
    }

    [Fact]
    public void Wrap360_GivesTheRemaindersOwnBits_ForSmallAndLargeAngles()
    {
        static float Reference(float degrees)
        {
            float r = degrees % 360f;
            if (r < 0f) r += 360f;
            // Adding 360 to a tiny negative remainder can round up to 360 itself: -1e-6 becomes
            // 360f and must come back as 0. NaN fails both comparisons and is passed through.
            return r >= 360f ? 0f : r;
        }
        var random = new Random(9);
        var angles = new List<float> { 0f, -0f, 359.99997f, 360f, -360f, -1e-6f, 1e-30f, -180f, 720.5f, float.NaN, float.PositiveInfinity, BitConverter.Int32BitsToSingle(0x43B3FFFF) };
        // Alternates between angles within ±400, about one turn, and within ±5000, which need many
        // turns taken off.
        for (int i = 0; i < 5000; i++) angles.Add((random.NextSingle() * 2f - 1f) * (i % 2 == 0 ? 400f : 5000f));
        foreach (float a in angles)
            Assert.Equal(BitConverter.SingleToInt32Bits(Reference(a)), BitConverter.SingleToInt32Bits(Mathx.Wrap360(a)));
    }

    [Fact]
    public void SetParent_KeepsTheWorldPoseOrTheLocalValues()
    {
        var scene = NewScene();
        var parent = scene.Create("p").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var a = scene.Create("a", null, new Vector3(1f, 2f, 3f)).Transform;
        var b = scene.Create("b", null, new Vector3(1f, 2f, 3f)).Transform;

        // With the world pose kept, a must look unmoved although its new parent is shifted, turned
        // and doubled; b keeps its local numbers, so its world pose changes.
        a.SetParent(parent, worldPositionStays: true);
        b.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(1f, 2f, 3f), a.Position);
        Near(Vector3.One, a.LossyScale);
        Near(new Vector3(0f, 0f, 1f), a.Forward);
        Assert.Equal(new Vector3(1f, 2f, 3f), b.LocalPosition);
        // (1, 2, 3) scaled by 2, turned 90° about Y (z → x, x → −z), moved by (10, 0, 0).
        Near(new Vector3(16f, 4f, -2f), b.Position);
        Near(new Vector3(1f, 0f, 0f), b.Forward);
        Near(new Vector3(0f, 0f, -1f), b.Right);
        Near(Vector3.UnitY, b.Up);
        // Children are indexed in the order they were attached.
        Assert.Equal((2, a, b, parent), (parent.ChildCount, parent.GetChild(0), parent.GetChild(1), b.Root));
        Near(b.Position, parent.TransformPoint(b.LocalPosition));
        Near(b.LocalPosition, parent.InverseTransformPoint(b.Position));
    }

    [Fact]
    public void WorldValues_FollowAParentThatMoves_AndVersionsReachDescendants()
    {
        var scene = NewScene();
        var root = scene.Create("r").Transform;
        var mid = scene.Create("m", root, new Vector3(0f, 1f, 0f)).Transform;
        var leaf = scene.Create("l", mid, new Vector3(0f, 0f, 1f)).Transform;
        // Reading works out the leaf's world pose, so the moves below have a cached value to
        // invalidate.
        _ = leaf.Position;
        uint before = leaf.Version;
        root.Position = new Vector3(0f, 0f, 5f);
        root.Rotate(Vector3.UnitY, 90f);
        Assert.True(leaf.Version > before);
        // The leaf sits at (0, 1, 1) from the root; a 90° turn about Y makes that (1, 1, 0), and
        // the root's position adds (0, 0, 5).
        Near(new Vector3(1f, 1f, 5f), leaf.Position);
        // The leaf is a descendant of root, so this parenting would close a loop and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(leaf));

        // A parent scaled to nothing on one axis (a scale tween to 0) must not turn its children's positions into NaN.
        mid.LocalScale = new Vector3(1f, 0f, 1f);
        // With Y scaled to 0, the leaf can only lie at its parent's height, which is 1. The target
        // uses that height, so it can still be reached exactly.
        leaf.Position = new Vector3(2f, 1f, 5f);
        Assert.True(float.IsFinite(leaf.LocalPosition.X) && float.IsFinite(leaf.LocalPosition.Y) && float.IsFinite(leaf.LocalPosition.Z));
        Near(new Vector3(2f, 1f, 5f), leaf.Position);
    }

    [Fact]
    public void MovesOnAnyLevel_ReachTheLeaf_WhateverWasReadInBetween()
    {
        // Marking stops at a transform that is dirty already: each mix of moves and reads must still land on the leaf.
        var scene = NewScene();
        var root = scene.Create("r").Transform;
        var mid = scene.Create("m", root, new Vector3(0f, 1f, 0f)).Transform;
        var leaf = scene.Create("l", mid, new Vector3(0f, 0f, 1f)).Transform;
        uint seen = leaf.Version;
        // Checks that the version has changed since the last check, that the position is right,
        // and that reading the position does not itself change the version.
        void Moved(Vector3 expected)
        {
            Assert.NotEqual(seen, leaf.Version);
            seen = leaf.Version;
            Near(expected, leaf.Position);
            Assert.Equal(seen, leaf.Version);
        }

        mid.LocalPosition = new Vector3(0f, 2f, 0f);
        // The leaf is not read between these two moves, so the second finds it dirty already. Both
        // must count: (1, 0, 0) + (0, 2, 0) + (0, 0, 1) = (1, 2, 1).
        root.Position = new Vector3(1f, 0f, 0f);
        Moved(new Vector3(1f, 2f, 1f));
        root.Position = new Vector3(2f, 0f, 0f);
        // Cleans the middle transform but leaves the leaf dirty, the mix in which marking could
        // stop too early.
        _ = mid.Position;
        root.Position = new Vector3(3f, 0f, 0f);
        Moved(new Vector3(3f, 2f, 1f));
        // Detaching keeps the world position, yet the version must still change.
        mid.SetParent(null);
        Moved(new Vector3(3f, 2f, 1f));
        root.Position = Vector3.Zero;
        // The root is no longer an ancestor, so moving it must leave the leaf's version alone.
        Assert.Equal(seen, leaf.Version);
    }

    [Fact]
    public void AMove_ReachesEveryChildThatWasRead_WhereverItSitsAmongItsSiblings()
    {
        // Marking stops once it has marked the children that were clean: whatever was read, moved between parents,
        // made or destroyed, a parent's move must still reach each child that had its world pose worked out.
        var scene = NewScene();
        var parents = new[] { scene.Create("a").Transform, scene.Create("b").Transform };
        var random = new Random(5);
        for (int i = 0; i < 12; i++) scene.Create($"c{i}", parents[i % 2], new Vector3(i, 0f, 0f));
        for (int round = 0; round < 200; round++)
        {
            var from = parents[random.Next(2)];
            if (from.ChildCount > 0)
            {
                var child = from.GetChild(random.Next(from.ChildCount));
                // Values 3 to 5 match no case, so about half the rounds leave the hierarchy as it
                // is. Destroys stay pending, as no frame runs.
                switch (random.Next(6))
                {
                    case 0: child.SetParent(parents[random.Next(2)], worldPositionStays: false); break;
                    case 1: scene.Destroy(child.GameObject); break;
                    case 2: scene.Clone(child.GameObject, parents[random.Next(2)]); break;
                }
            }
            foreach (var p in parents)
                for (int k = 0; k < p.ChildCount; k++)
                    if (random.Next(3) == 0) _ = p.GetChild(k).Position;
            parents[random.Next(2)].Position = new Vector3(0f, round, random.Next(10));
            foreach (var p in parents)
                for (int k = 0; k < p.ChildCount; k++)
                    Near(p.Position + p.GetChild(k).LocalPosition, p.GetChild(k).Position);
        }
    }

    [Fact]
    public void ComponentsAreFound_OnTheObject_ItsChildrenAndItsParents()
    {
        var scene = NewScene();
        var root = scene.Create("r");
        var child = scene.Create("c", root.Transform);
        var deep = scene.Create("d", child.Transform);
        var probe = deep.AddComponent<Probe>();
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        // The upward search begins at the object itself, so it finds deep's own Transform, not the
        // parent's.
        Assert.Same(deep.Transform, probe.GetComponentInParent<Transform>());
        Assert.Same(probe, deep.GetComponentInParent<Probe>());
        Assert.Null(root.GetComponent<Probe>());
        child.SetActive(true);
        Assert.Single(root.GetComponentsInChildren<Probe>());
        // Takes effect at once: the lookup on the next line finds nothing, with no frame in
        // between.
        deep.RemoveComponent(probe);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
        Assert.Equal("Untagged", root.Tag);
    }
}
