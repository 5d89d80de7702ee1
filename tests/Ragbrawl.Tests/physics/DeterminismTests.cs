using System.Numerics;
using Ragbrawl.Platform;
using static Ragbrawl.Tests.Physics.PhysicsScene;

namespace Ragbrawl.Tests.Physics;

public class DeterminismTests
{
    private static List<(Vector3, Quaternion)> Run() => Poses(Build(Pile));

    private static void Pile(Scene s)
    {
        Floor(s);
        for (int i = 0; i < 12; i++)
            Ball(s, $"ball{i}", new Vector3((i % 4) * 0.7f - 1f, 1f + i * 0.6f, (i / 4) * 0.6f - 0.6f), 0.3f, 1f + i * 0.2f);
        for (int i = 0; i < 4; i++)
            Box(s, $"box{i}", new Vector3(i - 1.5f, 3f, 2f), new Vector3(0.4f, 0.3f, 0.6f), 2f).AddTorque(new Vector3(0, 5, i), ForceMode.Impulse);
        var root = s.Create("chain");
        Rigidbody? previous = null;
        for (int i = 0; i < 4; i++)
        {
            var link = s.Create($"link{i}", previous?.Transform ?? root.Transform, previous == null ? new Vector3(0, 4, -2) : new Vector3(0.4f, 0, 0));
            link.AddComponent<CapsuleCollider>(c => { c.Direction = 0; c.Radius = 0.08f; c.Height = 0.4f; c.Center = new Vector3(0.2f, 0, 0); });
            var rb = link.AddComponent<Rigidbody>(r => r.Mass = 2f);
            var connected = previous;
            link.AddComponent<ConfigurableJoint>(j =>
            {
                j.ConnectedBody = connected;
                j.AngularXDrive = new AngularDrive(50f, 2f, float.MaxValue);
                j.AngularYZDrive = new AngularDrive(20f, 2f, float.MaxValue);
            });
            previous = rb;
        }
    }

    private static List<(Vector3, Quaternion)> Poses(Engine engine)
    {
        engine.Steps(240);
        var poses = new List<(Vector3, Quaternion)>();
        foreach (var rb in engine.Scene.FindAll<Rigidbody>()) poses.Add((rb.Position, rb.Rotation));
        return poses;
    }

    [Fact]
    public void TheSameScene_SteppedTwice_GivesIdenticalPoses()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++) Assert.Equal(first[i], second[i]);
    }

    [Fact]
    public void AScene_AfterAReload_StepsAsInAFreshEngine_ThoughItTakesTheWorldTheSceneBeforeLeft()
    {
        int builds = 0;
        var engine = Build(s =>
        {
            if (builds++ > 0)
            {
                Pile(s);
                return;
            }
            // Another scene first, one that leaves its mark on a world: other bodies, their contacts, gravity pulling up.
            s.Physics.Gravity = new Vector3(0f, 2f, 0f);
            Floor(s, 6f);
            for (int i = 0; i < 9; i++) Box(s, $"crate{i}", new Vector3(i % 3 - 1f, 0.3f + i * 0.4f, i / 3 - 1f), new Vector3(0.5f, 0.3f, 0.5f), 3f);
        });
        engine.Steps(150);
        engine.ReloadScene();
        engine.Frame(0f);
        Assert.Equal(Run(), Poses(engine));
    }

    /// <summary>
    /// The world starts Jitter2's pair set smaller than Jitter2 would, for a shorter walk each step; which slots the
    /// pairs take (and so the order they are tested in) must change no pose. A set Jitter2 built anew at its own size
    /// is the other side; a reload, which hands the world on, starts small again.
    /// </summary>
    [Fact]
    public void ThePairSet_StartsSmall_AndItsSizeChangesNoPose()
    {
        var small = Build(Pile);
        var large = Build(Pile);
        small.Steps(1);
        large.Steps(1);
        large.Scene.Physics.RebuildPairSetAsJitterWould();
        var (smallSlots, smallPairs) = small.Scene.Physics.PairSet;
        var (largeSlots, largePairs) = large.Scene.Physics.PairSet;
        Assert.Equal(PhysicsWorld.PairSetSlots, smallSlots);
        Assert.True(largeSlots > PhysicsWorld.PairSetSlots);
        Assert.True(smallPairs > 0);
        Assert.Equal(smallPairs, largePairs);
        Assert.Equal(Poses(small), Poses(large));

        large.ReloadScene();
        large.Frame(0f);
        Assert.Equal(PhysicsWorld.PairSetSlots, large.Scene.Physics.PairSet.Slots);
    }
}
