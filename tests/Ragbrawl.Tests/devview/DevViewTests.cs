/*
 * Checks the line segments DevViewShapes.Build makes from a scene, telling kinds of shape apart by
 * colour. One test steps a scene holding a single turned box, whose edges and corners can be
 * worked out by hand. The other taps into a seeded match, waits for the first player to be
 * enabled, and compares the colour counts with what the arena should hold.
 */
using System.Numerics;
using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Physics;

namespace Ragbrawl.Tests.DevView;

[Collection(GameCollection.Name)]
public class DevViewTests
{
    [Fact]
    public void ABox_IsOutlinedByItsTwelveEdges_AtItsTurnedCorners()
    {
        var engine = PhysicsScene.Build(s =>
        {
            var go = s.Create("crate");
            go.Transform.Position = new Vector3(1f, 2f, 3f);
            go.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
            go.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1f, 4f));
        });
        engine.Frame(GameTime.FixedStep);

        var lines = new DevViewShapes().Build(engine.Scene);

        Assert.Equal(12, lines.Count);
        Assert.All(lines, l => Assert.Equal(DevViewShapes.Static, l.Color));
        // Turned a quarter round Y, the 2 m side runs along Z and the 4 m side along X.
        var corners = lines.SelectMany(l => new[] { l.A, l.B }).Distinct(new Near()).ToList();
        // Twelve edges have 24 ends and three edges meet at a corner, so 24 / 3 = 8 points remain.
        Assert.Equal(8, corners.Count);
        // Taking off the centre (1, 2, 3) and the sign folds all eight corners onto one triple of
        // half sizes.
        Assert.All(corners, c => Assert.Equal((2f, 0.5f, 1f), (MathF.Round(MathF.Abs(c.X - 1f), 3), MathF.Round(MathF.Abs(c.Y - 2f), 3), MathF.Round(MathF.Abs(c.Z - 3f), 3))));
        // A face diagonal drawn in place of an edge would fail here: sides 1 and 2 give about
        // 2.236.
        Assert.All(lines, l => Assert.Contains(MathF.Round(Vector3.Distance(l.A, l.B), 3), new[] { 1f, 2f, 4f }));
    }

    [Fact]
    public void TheLiveArena_ShowsItsBodiesTriggersJointsNavigationBorderAndTheAgentsPaths()
    {
        var world = new GameWorld(seed: 4);
        world.Step();
        world.Tap();
        Assert.True(world.RunUntil(() => world.Manager.Players[0].Enabled, 6));
        world.Run(1.0);

        var scene = world.Engine.Scene;
        var lines = new DevViewShapes().Build(scene);
        int Count(Rgba c) => lines.Count(l => l.Color == c);
        var joints = new List<PhysicsDebugJoint>();
        scene.Physics.CollectDebugJoints(joints);

        Assert.True(Count(DevViewShapes.Static) >= 12, "the floor and the props");
        Assert.True(Count(DevViewShapes.Moving) + Count(DevViewShapes.Asleep) + Count(DevViewShapes.Kinematic) > 100, "the ragdolls");
        Assert.True(Count(DevViewShapes.Trigger) > 0, "hit zones and sensors");
        // Counted against the physics engine's own list, so a joint left out or drawn twice fails.
        Assert.Equal(joints.Count, Count(DevViewShapes.JointLink));
        Assert.True(joints.Count >= 25);
        Assert.True(Count(DevViewShapes.NavBorder) > 40, "the walkable area's border");
        Assert.True(Count(DevViewShapes.Path) > 0, "an AI fighter's way to its target");
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// One hash for all points makes Distinct compare them with Equals; hashing the coordinates
        /// could separate two ends that differ only by rounding.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
