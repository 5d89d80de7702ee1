using System.Numerics;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Physics;

namespace Ragbrawl.Tests.Navigation;

public class NavigationTests
{
    private const float Radius = 0.35f;

    /// <summary>A 20 × 20 m floor with a wall from x = −5 to 5 across z = 0, and agents placed by the test.</summary>
    private static Engine Arena(Action<Scene> more, bool enclose = false)
    {
        return PhysicsScene.Build(s =>
        {
            var floor = PhysicsScene.Floor(s);
            floor.AddComponent<NavMeshWalkable>();
            Wall(s, new Vector3(0, 1, 0), new Vector3(10, 2, 1));
            if (enclose)
            {
                // A closed pen round (6, 0, 6).
                Wall(s, new Vector3(6, 1, 4.5f), new Vector3(4, 2, 0.5f));
                Wall(s, new Vector3(6, 1, 7.5f), new Vector3(4, 2, 0.5f));
                Wall(s, new Vector3(4.25f, 1, 6), new Vector3(0.5f, 2, 3.5f));
                Wall(s, new Vector3(7.75f, 1, 6), new Vector3(0.5f, 2, 3.5f));
            }
            more(s);
        });
    }

    private static void Wall(Scene s, Vector3 centre, Vector3 size)
    {
        var w = s.Create("wall");
        w.Transform.Position = centre;
        w.AddComponent<BoxCollider>(b => b.Size = size);
        w.AddComponent<NavMeshObstacle>();
    }

    private static NavMeshAgent Agent(Scene s, string name, Vector3 at)
    {
        var go = s.Create(name);
        go.Layer = 9;
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.3f; });
        return go.AddComponent<NavMeshAgent>(a => { a.Radius = Radius; a.Speed = 4f; a.Acceleration = 20f; a.AngularSpeed = 360f; a.StoppingDistance = 0.1f; });
    }

    /// <summary>Plan distance from a point to the middle wall's footprint.</summary>
    private static float ToWall(Vector3 p)
    {
        float dx = MathF.Max(MathF.Abs(p.X) - 5f, 0f), dz = MathF.Max(MathF.Abs(p.Z) - 0.5f, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static void Frames(Engine e, int n)
    {
        for (int i = 0; i < n; i++) e.Frame(1f / 60f);
    }

    [Fact]
    public void PathGoesRoundTheObstacle_KeepingTheRadiusClear_AndTheAgentWalksIt()
    {
        NavMeshAgent? agent = null;
        var engine = Arena(s => agent = Agent(s, "agent", new Vector3(0, 0, -5)));
        var goal = new Vector3(0, 0, 5);
        Assert.True(agent!.SetDestination(goal));
        var corners = agent.Corners;
        Assert.True(corners.Count >= 3);
        Assert.Contains(corners, c => MathF.Abs(c.X) > 5f + Radius - 0.01f);
        var mesh = engine.Scene.Navigation;
        for (int i = 0; i < corners.Count - 1; i++) Assert.True(mesh.LineWalkable(corners[i], corners[i + 1]));
        // Round the end of the wall: about 2 × √(5.35² + 5²), well short of a detour.
        float length = 0f;
        for (int i = 0; i < corners.Count - 1; i++) length += Vector3.Distance(corners[i], corners[i + 1]);
        Assert.InRange(length, 14.5f, 16f);

        float closest = float.MaxValue;
        for (int f = 0; f < 360; f++)
        {
            engine.Frame(1f / 60f);
            agent.SetDestination(goal);
            closest = MathF.Min(closest, ToWall(agent.Transform.Position));
        }
        Assert.True(closest >= Radius - 0.05f, $"came within {closest} of the wall");
        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.2f);
        Assert.Equal(1, agent.PathSearches);
    }

    [Theory]
    // inside a closed pen: the nearest point outside it
    [InlineData(6f, 6f, true)]
    // off the floor: the nearest point of the floor, the edge kept clear
    [InlineData(0f, 30f, false)]
    public void UnreachableGoal_LeadsToTheNearestReachablePoint(float x, float z, bool enclose)
    {
        NavMeshAgent? agent = null;
        var engine = Arena(s => agent = Agent(s, "agent", new Vector3(-8, 0, 8)), enclose);
        var goal = new Vector3(x, 0, z);
        Assert.True(agent!.SetDestination(goal));
        var end = agent.Corners[^1];
        var mesh = engine.Scene.Navigation;
        Assert.True(mesh.IsWalkable(end));
        if (enclose)
        {
            // Just outside the pen's wall nearest the start, not inside it.
            Assert.True(MathF.Abs(end.X - 6f) > 1.9f || MathF.Abs(end.Z - 6f) > 1.9f, $"end {end}");
            Assert.InRange(Vector3.Distance(end, goal), 2f, 3f);
        }
        else
        {
            // The mesh is cells: the edge it keeps is the radius give or take half a cell.
            Assert.InRange(end.Z, 10f - Radius - NavMesh.CellSize, 10f - Radius + NavMesh.CellSize / 2f);
            Assert.Equal(0f, end.X, 1);
        }
        Frames(engine, 600);
        Assert.True(Vector3.Distance(agent.Transform.Position, end) < 0.3f);
    }

    [Fact]
    public void SettingTheSameOrANearbyGoal_DoesNotSearchAgain_ButAGoalBehindTheWallDoes()
    {
        NavMeshAgent? agent = null;
        var engine = Arena(s => agent = Agent(s, "agent", new Vector3(-8, 0, -8)));
        agent!.SetDestination(new Vector3(-2, 0, -6));
        for (int i = 0; i < 100; i++) agent.SetDestination(new Vector3(-2, 0, -6));
        Assert.Equal(1, agent.PathSearches);
        // A goal sliding over open ground keeps its path.
        for (int i = 0; i < 60; i++)
        {
            agent.SetDestination(new Vector3(-2 + i * 0.05f, 0, -6));
            engine.Frame(1f / 60f);
        }
        Assert.Equal(1, agent.PathSearches);
        agent.SetDestination(new Vector3(0, 0, 6));
        Assert.Equal(2, agent.PathSearches);
    }

    /// <summary>
    /// A goal shut in a pen is out of the agent's region, so every ask searches again, mostly between the same two
    /// cells, and the agent takes the cells of its last search instead: its path must be the one a fresh search finds,
    /// as the goal creeps, the agent is moved, and the mesh is built again with the wall gone.
    /// </summary>
    [Fact]
    public void AnAgentAskingAgain_GetsTheSamePathAsAFreshSearch_AsGoalAgentAndMeshChange()
    {
        NavMeshAgent? agent = null;
        var engine = Arena(s => agent = Agent(s, "agent", new Vector3(-3, 0, -8)), enclose: true);
        var mesh = engine.Scene.Navigation;
        var fresh = new List<Vector3>();
        for (int i = 0; i < 120; i++)
        {
            if (i == 40) agent!.Warp(new Vector3(-7, 0, 8));
            if (i == 80)
            {
                engine.Scene.Find("wall")!.SetActive(false);
                mesh.Invalidate();
            }
            var goal = new Vector3(5.5f + (i % 40) * 0.02f, 0, 6f + (i % 7) * 0.1f);
            agent!.SetDestination(goal);
            Assert.True(mesh.FindPath(agent.Transform.Position, goal, fresh, out _));
            Assert.Equal(fresh, agent.Corners);
        }
    }

    /// <summary>
    /// The path search's open list must give cells back in exactly the order the framework's priority queue does,
    /// ties included, or searches would find other paths than they used to (and replays would drift).
    /// </summary>
    [Fact]
    public void CellQueue_DequeuesInThePriorityQueuesOrder_TiesIncluded()
    {
        var random = new Random(11);
        var mine = new CellQueue();
        var theirs = new PriorityQueue<int, float>();
        for (int round = 0; round < 200; round++)
        {
            mine.Clear();
            theirs.Clear();
            int ops = random.Next(1, 600);
            for (int op = 0; op < ops; op++)
            {
                if (random.Next(3) > 0)
                {
                    // Few distinct priorities, so that most comparisons are ties; zero and minus zero among them.
                    float priority = random.Next(6) switch { 0 => 0f, 1 => -0f, _ => random.Next(8) * 0.5f + 0.41421356f * random.Next(3) };
                    mine.Enqueue(op, priority);
                    theirs.Enqueue(op, priority);
                }
                else
                {
                    Assert.Equal(theirs.TryDequeue(out int expected, out _), mine.TryDequeue(out int cell));
                    Assert.Equal(expected, cell);
                }
            }
            Assert.Equal(theirs.Count, mine.Count);
            while (theirs.TryDequeue(out int expected, out _))
            {
                Assert.True(mine.TryDequeue(out int cell));
                Assert.Equal(expected, cell);
            }
        }
    }

    [Fact]
    public void AgentsDoNotPassThroughEachOther()
    {
        NavMeshAgent? a = null, b = null;
        var engine = Arena(s =>
        {
            a = Agent(s, "a", new Vector3(-6, 0, -5));
            b = Agent(s, "b", new Vector3(6, 0, -5));
        });
        var ga = new Vector3(6, 0, -5);
        var gb = new Vector3(-6, 0, -5);
        float closest = float.MaxValue;
        for (int f = 0; f < 600; f++)
        {
            a!.SetDestination(ga);
            b!.SetDestination(gb);
            engine.Frame(1f / 60f);
            var pa = a.Transform.Position;
            var pb = b.Transform.Position;
            closest = MathF.Min(closest, new Vector2(pa.X - pb.X, pa.Z - pb.Z).Length());
        }
        Assert.True(closest >= 2 * Radius - 0.02f, $"closest {closest}");
        // They slid round each other and got where they were going.
        Assert.True(Vector3.Distance(a!.Transform.Position, ga) < 0.5f, $"a at {a.Transform.Position}");
        Assert.True(Vector3.Distance(b!.Transform.Position, gb) < 0.5f, $"b at {b.Transform.Position}");
    }

    [Fact]
    public void TheAgentsOwnTrigger_EntersAStaticTriggerItWalksInto()
    {
        NavMeshAgent? agent = null;
        PhysicsScene.ContactLog? point = null;
        var engine = Arena(s =>
        {
            agent = Agent(s, "agent", new Vector3(-8, 0, -8));
            var target = s.Create("target");
            target.Transform.Position = new Vector3(-3, 0.6f, -8);
            target.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = Vector3.One; });
            point = target.AddComponent<PhysicsScene.ContactLog>();
        });
        agent!.SetDestination(new Vector3(0, 0, -8));
        Frames(engine, 200);
        Assert.Equal(new[] { "target enter agent", "target exit agent" }, point!.Lines);
    }

    [Fact]
    public void Mesh_ClosesTheFloorsEdgeAndTheObstacleByTheRadius_AndRebuildsWhenInvalidated()
    {
        var engine = Arena(_ => { });
        var mesh = engine.Scene.Navigation;
        Assert.True(mesh.HasMesh);
        Assert.True(mesh.IsWalkable(new Vector3(0, 0, -3)));
        Assert.False(mesh.IsWalkable(new Vector3(0, 0, 0.7f)));
        Assert.False(mesh.IsWalkable(new Vector3(9.9f, 0, -3)));
        Assert.True(mesh.IsWalkable(new Vector3(9.3f, 0, -3)));
        var data = mesh.DebugData();
        Assert.Equal(80, data.Width);
        Assert.Equal(80, data.Depth);

        var wall = engine.Scene.Find("wall")!;
        wall.SetActive(false);
        Assert.False(mesh.IsWalkable(new Vector3(0, 0, 0)));
        mesh.Invalidate();
        Assert.True(mesh.IsWalkable(new Vector3(0, 0, 0)));
    }
}
