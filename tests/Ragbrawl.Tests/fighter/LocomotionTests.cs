using System.Numerics;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Combat;

namespace Ragbrawl.Tests.Fighter;

/// <summary>
/// One fighter on a small rig, stepped by the engine. Its body is kinematic, so that it moves only where the rules
/// put it: the rules, not the simulation, are measured.
/// </summary>
[Collection(GameCollection.Name)]
public class LocomotionTests
{
    private sealed class Rig
    {
        public Engine Engine = null!;
        public Player Player = null!;
        public Rigidbody Body = null!;
        public WalkAnimator Walk = null!;
        public NavMeshAgent Agent = null!;
        public Image Fill = null!;
        public Gamemanager Manager = null!;
    }

    private static Rig Build(bool ai, int seed = 1, bool ground = true)
    {
        var rig = new Rig();
        rig.Engine = new Engine(scene =>
        {
            // The walk needs ground under the hips: a floor a metre below them, as in the arena.
            if (ground) scene.Create("floor", null, new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
            // Only its IsPlay flag is read here; the manager itself does not run.
            rig.Manager = scene.Create("gm").AddComponent<Gamemanager>(m => m.Enabled = false);
            Gamemanager.ea = rig.Manager;
            var root = scene.Create("fighter");
            rig.Player = root.AddComponent<Player>(p =>
            {
                p.IsAi = ai;
                p.Life = true;
                p.MoveSpeed = 200f;
                p.RotationSpeed = ai ? 6f : 720f;
                p.Health = 100f;
            });
            var hips = scene.Create("hips", root.Transform, new Vector3(0, 1, 0));
            rig.Body = hips.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.IsKinematic = true; });
            var head = scene.Create("head", hips.Transform);
            head.AddComponent<SkinnedMeshRenderer>();
            rig.Player.SkinnedHEAD = head;
            var anim = scene.Create("anim", root.Transform);
            rig.Walk = anim.AddComponent<WalkAnimator>();
            rig.Player.MyAnim = rig.Walk;
            rig.Player.ShotBall_Wheels = scene.Create("wheels", hips.Transform).Transform;
            var agent = scene.Create("agent", null);
            rig.Agent = agent.AddComponent<NavMeshAgent>();
            rig.Player.NavMESH = rig.Agent;
            var bar = scene.Create("bar");
            rig.Fill = scene.Create("fill", bar.Transform).AddComponent<Image>();
            rig.Player.HealtImg = bar.Transform;
            rig.Player.healtImgPosition = hips.Transform;
            for (int k = 0; k < 4; k++)
            {
                var list = new List<GameObject> { scene.Create("c" + k + "a", head.Transform), scene.Create("c" + k + "b", head.Transform) };
                foreach (var c in list) c.SetActive(k == 1);
                if (k == 0) rig.Player.Combine1 = list;
                if (k == 1) rig.Player.Combine2 = list;
                if (k == 2) rig.Player.Combine3 = list;
                if (k == 3) rig.Player.Combine4 = list;
            }
        }, new EngineServices { Seed = seed });
        rig.Engine.Frame(0.02f);
        return rig;
    }

    /// <summary>One physics step of the engine: the fighter's per-step handler runs once.</summary>
    private static void Step(Rig rig) => rig.Engine.Frame(GameTime.FixedStep);

    [Fact]
    public void Start_TakesTheMainBodyAndHeadMaterial_AndShowsOneCosmeticListOnly()
    {
        var shown = new HashSet<int>();
        for (int seed = 0; seed < 24; seed++)
        {
            var rig = Build(ai: false, seed);
            int k = new GameRandom(seed).Range(0, 4);
            var p = rig.Player;
            Assert.Same(rig.Body, p.myRb);
            Assert.Same(p.SkinnedHEAD.GetComponent<SkinnedMeshRenderer>()!.Material, p.myMaterial);
            var lists = new[] { p.Combine1, p.Combine2, p.Combine3, p.Combine4 };
            for (int i = 0; i < 4; i++)
                // The chosen list shows; the others keep what the scene gave them (only list 1 was on).
                Assert.All(lists[i], c => Assert.Equal(i == k || i == 1, c.ActiveSelf));
            shown.Add(k);
        }
        Assert.Equal(4, shown.Count);
    }

    [Fact]
    public void AiStart_SchedulesTargetingAt0Point2And0Point5()
    {
        var rig = Build(ai: true);
        Assert.Equal(1, rig.Player.PendingInvokes("AddTarget"));
        Assert.Equal(1, rig.Player.PendingInvokes("TargetControll"));
        Assert.Equal(0, Build(ai: false).Player.PendingInvokes("AddTarget"));
    }

    // Within 1.25 of its agent an AI fighter keeps its facing; beyond it blends towards the agent by 6 × 0.02.
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(1.25f, false)]
    [InlineData(1.3f, true)]
    [InlineData(5f, true)]
    public void AiStep_TurnsTowardsItsAgentOnlyBeyond1Point25_ButAlwaysWalks(float distance, bool turns)
    {
        var rig = Build(ai: true);
        var body = rig.Body.Transform;
        rig.Agent.Transform.Position = body.Position + new Vector3(distance, 0, 0);
        var before = body.Rotation;
        Step(rig);
        var after = body.Rotation;
        if (turns)
        {
            var expected = Mathx.Nlerp(before, Mathx.Euler(0, 90, 0), 0.02f * 6f);
            Assert.True(Mathx.Angle(expected, after) < 0.01f);
            Assert.True(Mathx.Angle(before, after) > 1f);
        }
        else Assert.Equal(before, after);
        Assert.Equal(body.Forward * 200f * 0.02f, rig.Body.Velocity);
    }

    // An AI body that stays put for 2 s (pinned on an obstacle) gets its agent back, near or far; a moving one never.
    [Theory]
    [InlineData(5f, 98, false, false)]
    [InlineData(5f, 102, false, true)]
    [InlineData(0.8f, 102, false, true)]
    [InlineData(5f, 300, true, false)]
    public void AiHeldUpOnTheSpot_BringsItsAgentBack(float agentDistance, int steps, bool bodyMoves, bool brought)
    {
        var rig = Build(ai: true);
        var body = rig.Body.Transform;
        var agentAt = body.Position + new Vector3(0, 0, agentDistance);
        rig.Agent.Transform.Position = agentAt;
        for (int i = 0; i < steps; i++)
        {
            if (bodyMoves && i % 50 == 0) body.Position += new Vector3(0.6f, 0, 0);
            Step(rig);
        }
        if (brought) Assert.Equal(body.Position, rig.Agent.Transform.Position);
        else Assert.Equal(agentAt, rig.Agent.Transform.Position);
    }

    // The rescue also lets the body pass through the other fighters and loose parts for a moment (an arm sunk in
    // a still fighter's kinematic chair held one for half a minute), then puts back only the pairs it switched off.
    [Fact]
    public void AiHeldUp_SlipsThroughOtherFightersBriefly_AndRestoresOnlyWhatItSwitchedOff()
    {
        var rig = Build(ai: true);
        var scene = rig.Engine.Scene;
        var world = scene.Physics;
        rig.Body.GameObject.Layer = 3;
        Player Other(int layer)
        {
            var hips = scene.Create("other hips", null);
            hips.Layer = layer;
            // Only listed in the roster: it does not run.
            var other = scene.Create("other").AddComponent<Player>(p => { p.myRb = hips.AddComponent<Rigidbody>(); p.Enabled = false; });
            rig.Manager.Players.Add(other);
            return other;
        }
        rig.Manager.Players.Add(rig.Player);
        Other(8);
        Other(11);
        world.SetLayerCollision(3, 11, false);
        rig.Agent.Transform.Position = rig.Body.Transform.Position + new Vector3(0, 0, 5f);

        for (int i = 0; i < 102; i++) Step(rig);
        Assert.False(world.GetLayerCollision(3, 8));
        Assert.False(world.GetLayerCollision(3, Player.FallenLayer));
        for (int i = 0; i < 10; i++) Step(rig);
        Assert.False(world.GetLayerCollision(3, 8));
        for (int i = 0; i < 15; i++) Step(rig);
        Assert.True(world.GetLayerCollision(3, 8));
        Assert.True(world.GetLayerCollision(3, Player.FallenLayer));
        Assert.False(world.GetLayerCollision(3, 11));
        Assert.True(world.GetLayerCollision(8, 11));

        // Taken out of the match mid-slip, it leaves nothing switched off.
        for (int i = 0; i < 80; i++) Step(rig);
        Assert.False(world.GetLayerCollision(3, 8));
        rig.Player.GameObject.SetActive(false);
        Assert.True(world.GetLayerCollision(3, 8));
        Assert.True(world.GetLayerCollision(3, Player.FallenLayer));
    }

    [Fact]
    public void AiStep_WithoutTarget_WalksStraightOn_AndWithTarget_SendsTheAgent()
    {
        var rig = Build(ai: true);
        rig.Agent.Transform.Position = rig.Body.Transform.Position + new Vector3(0, 0, 0.5f);
        Step(rig);
        Assert.Equal(new Vector3(0, 0, 4f), rig.Body.Velocity);
        var target = rig.Engine.Scene.Create("target", null, new Vector3(3, 0, 8)).Transform;
        rig.Player.Target = target;
        Step(rig);
        Assert.Equal(target.Position, rig.Agent.Destination);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void OffTheGround_TheWalkLeavesTheFallToGravity(bool ai, bool touch)
    {
        // Past the arena's edge a walk that rewrote the velocity every step held the body level with the floor.
        var rig = Build(ai, ground: false);
        rig.Agent.Transform.Position = rig.Body.Transform.Position + new Vector3(0, 0, 3f);
        var falling = new Vector3(0.5f, -3f, 1f);
        rig.Body.Velocity = falling;
        if (ai) Step(rig);
        else rig.Player.Movement(0f, touch);
        Assert.Equal(falling, rig.Body.Velocity);
    }

    [Fact]
    public void AiTurn_TakesTheShortWayRound()
    {
        var rig = Build(ai: true);
        var body = rig.Body.Transform;
        body.Rotation = Mathx.Euler(0, 170, 0);
        // Just past straight behind on the other side: the short way is 20 degrees, through 180.
        rig.Agent.Transform.Position = body.Position + Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 190, 0)) * 4f;
        for (int i = 0; i < 40; i++) Step(rig);
        float yaw = body.EulerAngles.Y;
        Assert.InRange(yaw, 170f, 190.5f);
        Assert.True(yaw > 185f);
    }

    [Fact]
    public void Movement_TurnsAtMost720DegreesASecond_KeepingTilt_AndWalksAlongTheNewFacing()
    {
        var rig = Build(ai: false);
        var body = rig.Body.Transform;
        body.Rotation = Mathx.Euler(4f, 0f, -3f);
        rig.Walk.Enabled = false;
        var steps = new List<float>();
        for (int i = 0; i < 20 && Math.Abs(Mathx.DeltaAngle(body.EulerAngles.Y, 180f)) > 0.01f; i++)
        {
            var before = body.Rotation;
            rig.Player.Movement(180f, true);
            steps.Add(Mathx.Angle(before, body.Rotation));
        }
        Assert.True(rig.Walk.Enabled);
        // 180 degrees at 14.4 a step: 13 steps, every one at the cap but the last.
        Assert.Equal(13, steps.Count);
        Assert.All(steps.Take(12), s => Assert.InRange(s, 14.3f, 14.5f));
        var e = body.EulerAngles;
        Assert.Equal(4f, e.X, 2);
        Assert.Equal(357f, e.Z, 2);
        Assert.True((rig.Body.Velocity - body.Forward * 4f).Length() < 1e-4f);
    }

    [Fact]
    public void Release_SlowsBy35TimesTheStep_AndStopsTheWalkCycleAtOnce()
    {
        var rig = Build(ai: false);
        rig.Player.Movement(90f, true);
        rig.Body.Velocity = new Vector3(3f, 0f, 0f);
        rig.Player.Movement(90f, false);
        Assert.False(rig.Walk.Enabled);
        Assert.Equal(3f - 0.7f, rig.Body.Velocity.X, 4);
        rig.Player.Movement(90f, false);
        rig.Player.Movement(90f, false);
        rig.Player.Movement(90f, false);
        Assert.Equal(3f - 2.8f, rig.Body.Velocity.X, 4);
        rig.Player.Movement(90f, false);
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
    }

    [Theory]
    [InlineData(WeaponKind.Bat)]
    [InlineData(WeaponKind.Chair)]
    [InlineData(WeaponKind.Shotgun)]
    [InlineData(WeaponKind.Shotball)]
    public void Released_HumanKeepsItsHeading_ThroughAWeaponPoseAndAKnock(WeaponKind kind)
    {
        // On the real scene: a held bat's drives alone turned a standing fighter about 100° a second.
        var w = new CombatWorld();
        var human = w.Human;
        human.myRb.IsKinematic = false;
        w.Run(0.5);
        w.Arm(human, kind);
        void Idle(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                human.Movement(40f, false);
                w.Step();
            }
        }
        Idle(60);
        Assert.InRange(Math.Abs(Mathx.DeltaAngle(human.myRb.Transform.EulerAngles.Y, 40f)), 0f, 1f);
        Idle(180);
        Assert.InRange(Math.Abs(Mathx.DeltaAngle(human.myRb.Transform.EulerAngles.Y, 40f)), 0f, 1f);

        human.myRb.AngularVelocity = new Vector3(0f, 10f, 0f);
        Idle(30);
        Assert.InRange(Math.Abs(Mathx.DeltaAngle(human.myRb.Transform.EulerAngles.Y, 40f)), 0f, 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shotball_SpinsItsWheels500DegreesASecond_WhileWalking(bool ai)
    {
        var rig = Build(ai);
        rig.Player.Is_SHOTBALL = true;
        var wheels = rig.Player.ShotBall_Wheels;
        if (ai) Step(rig);
        else rig.Player.Movement(0f, true);
        Assert.Equal(10f, wheels.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void HealthBar_FillsAtMost10ASecond_AndOnlyWhileTheMatchIsOn()
    {
        var rig = Build(ai: false);
        rig.Player.Enabled = true;
        rig.Player.Health = 0f;
        rig.Engine.Frame(1f / 60f);
        Assert.Equal(1f, rig.Fill.FillAmount);
        rig.Manager.IsPlay = true;
        rig.Engine.Frame(1f / 60f);
        Assert.Equal(1f - 10f / 60f, rig.Fill.FillAmount, 4);
        for (int i = 0; i < 5; i++) rig.Engine.Frame(1f / 60f);
        Assert.Equal(0f, rig.Fill.FillAmount, 4);
    }
}
