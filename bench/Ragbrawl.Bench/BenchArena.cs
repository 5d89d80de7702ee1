/*
 * Fills an empty scene with a fixed load for render timing: camera, sun, floor, scattered props, a
 * ring of fighters, a HUD and a particle fountain. Build makes each fighter with Fighter and
 * passes the result to HealthBar, which stores the bar in the Mover that Fighter attached, so that
 * order matters. From then on Mover.Update drives the motion each frame. One seeded random source
 * is shared by props and fighters, so adding, dropping or reordering a draw changes everything
 * placed or coloured after it.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Bench;

/// <summary>A level-sized scene for the render suite, with the moving parts a match has.</summary>
internal static class BenchArena
{
    /// <summary>
    /// Each fighter adds two HUD images, so changing this also shifts the total of 40 HUD elements
    /// that Build aims for.
    /// </summary>
    public const int Fighters = 5;
    public const int Props = 30;

    public static void Build(Scene scene)
    {
        // The constant seed repeats the same layout and colours on each run, which keeps timings
        // comparable.
        var random = new GameRandom(11);
        var cam = scene.Create("Main Camera", null, new Vector3(0f, 15f, -17f));
        cam.Tag = "MainCamera";
        // Negating the position gives the direction to the world origin, so the camera faces the
        // arena's centre.
        cam.Transform.Rotation = Mathx.LookRotation(-cam.Transform.Position);
        cam.AddComponent<Camera>(c => c.FieldOfView = 55f);
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Mathx.LookRotation(new Vector3(-0.4f, -1f, 0.5f), Vector3.UnitZ);
        sun.AddComponent<Light>();

        var floor = scene.Create("Arena floor");
        floor.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        floor.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Plane; r.Material.Color = new Rgba(0.55f, 0.6f, 0.5f); r.CastShadows = false; });

        var meshes = new[] { Mesh.Box, Mesh.Cylinder, Mesh.Sphere };
        for (int i = 0; i < Props; i++)
        {
            // Cycles through the three meshes, giving ten of each over 30 props; prop 4 gets index
            // 1, the cylinder.
            var mesh = meshes[i % meshes.Length];
            float s = random.Range(0.5f, 1.4f);
            // The height rests the prop on y = 0, taking the cylinder mesh as two units tall and
            // the others as one: at s = 1.2 a cylinder's centre sits at 1.2, a box's at 0.6.
            var pos = new Vector3(random.Range(-9f, 9f), mesh == Mesh.Cylinder ? s : s * 0.5f, random.Range(-9f, 9f));
            var prop = scene.Create($"Prop {i}", null, pos);
            prop.Transform.LocalScale = new Vector3(s);
            prop.Transform.EulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
            prop.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material.Color = new Rgba(random.Value, random.Value, random.Value); });
        }

        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var bars = new List<Transform>();
        for (int f = 0; f < Fighters; f++)
        {
            // Spaces the fighters evenly on a circle of radius 5: fighter 1 of 5 is at 72 degrees,
            // about (4.76, 0, 1.55).
            float angle = f * MathF.Tau / Fighters;
            var fighter = Fighter(scene, $"Fighter {f}", new Vector3(MathF.Sin(angle) * 5f, 0f, MathF.Cos(angle) * 5f), random);
            bars.Add(HealthBar(scene, canvas.Transform, fighter));
        }

        // 10 health-bar images above; 30 more elements make the 40 of a busy HUD.
        for (int i = 0; i < 10; i++)
        {
            var go = scene.Create($"Icon {i}", canvas.Transform);
            go.AddComponent<RectTransform>(r => r.Place(new Vector2(0f, 1f), new Vector2(80, 80), new Vector2(60 + i * 100, -60)));
            go.AddComponent<Image>(img => { img.Shape = i % 2 == 0 ? ImageShape.Rounded : ImageShape.Circle; img.Color = new Rgba(1f, 0.8f, 0.2f); });
        }
        for (int i = 0; i < 20; i++)
        {
            var go = scene.Create($"Label {i}", canvas.Transform);
            go.AddComponent<RectTransform>(r => r.Place(new Vector2(1f, 1f), new Vector2(400, 60), new Vector2(-220, -50 - i * 48)));
            go.AddComponent<Label>(l => { l.Text = i == 0 ? "5 / 5" : $"Praise {i}"; l.FontSize = 44; l.Alignment = TextAlign.Right; });
        }

        var fountain = scene.Create("Spawn effect", null, new Vector3(0f, 0.5f, 0f));
        fountain.AddComponent<ParticleSystem>(p =>
        {
            // The burst of 100 plus 200 a second over a one-second lifetime gives at most about
            // 300 live particles, under the cap of 400.
            p.BurstCount = 100; p.EmissionRate = 200f; p.Lifetime = 1f; p.Speed = 5f; p.SpreadAngle = 35f;
            p.StartSize = 0.25f; p.EndSize = 0.05f; p.StartColor = new Rgba(1f, 0.8f, 0.2f); p.EndColor = new Rgba(1f, 0.3f, 0f, 0f);
            p.MaxParticles = 400;
        });
    }

    /// <summary>
    /// Builds 15 separately rendered pieces under one root: three for the trunk and head, six for
    /// each side.
    /// </summary>
    private static Transform Fighter(Scene scene, string name, Vector3 at, GameRandom random)
    {
        var colour = new Rgba(random.Range(0.3f, 1f), random.Range(0.3f, 1f), random.Range(0.3f, 1f));
        var root = scene.Create(name, null, at);
        var mover = root.AddComponent<Mover>();
        void Piece(string n, Transform parent, Mesh mesh, Vector3 pos, Vector3 scale)
        {
            var go = scene.Create(n, parent, pos);
            go.Transform.LocalScale = scale;
            go.AddComponent<SkinnedMeshRenderer>(r => { r.Mesh = mesh; r.Material.Color = colour; });
        }
        var body = root.Transform;
        Piece("Hips", body, Mesh.Capsule, new Vector3(0, 1.0f, 0), new Vector3(0.36f, 0.2f, 0.3f));
        Piece("Chest", body, Mesh.Box, new Vector3(0, 1.35f, 0), new Vector3(0.45f, 0.45f, 0.25f));
        Piece("Head", body, Mesh.Sphere, new Vector3(0, 1.75f, 0), new Vector3(0.28f));
        foreach (float side in new[] { -1f, 1f })
        {
            // The shoulder is an empty pivot: the three arm pieces hang from it and swing
            // together, while the leg pieces are parented to the root and stay rigid.
            var shoulder = scene.Create(side < 0 ? "LeftShoulder" : "RightShoulder", body, new Vector3(side * 0.3f, 1.5f, 0)).Transform;
            mover.Arms.Add(shoulder);
            Piece("UpperArm", shoulder, Mesh.Capsule, new Vector3(0, -0.15f, 0), new Vector3(0.12f, 0.15f, 0.12f));
            Piece("LowerArm", shoulder, Mesh.Capsule, new Vector3(0, -0.42f, 0), new Vector3(0.1f, 0.13f, 0.1f));
            Piece("Hand", shoulder, Mesh.Sphere, new Vector3(0, -0.62f, 0), new Vector3(0.11f));
            Piece("UpperLeg", body, Mesh.Capsule, new Vector3(side * 0.12f, 0.7f, 0), new Vector3(0.15f, 0.18f, 0.15f));
            Piece("LowerLeg", body, Mesh.Capsule, new Vector3(side * 0.12f, 0.32f, 0), new Vector3(0.13f, 0.17f, 0.13f));
            Piece("Foot", body, Mesh.Box, new Vector3(side * 0.12f, 0.05f, 0.06f), new Vector3(0.13f, 0.1f, 0.26f));
        }
        return root.Transform;
    }

    /// <summary>
    /// The fighter must already carry a Mover, or the lookup at the end fails on null.
    /// </summary>
    private static Transform HealthBar(Scene scene, Transform canvas, Transform fighter)
    {
        var bar = scene.Create("HealtImg", canvas);
        bar.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(140, 22));
        bar.AddComponent<Image>(i => i.Color = new Rgba(0.1f, 0.1f, 0.1f, 0.8f));
        var fill = scene.Create("Fill", bar.Transform);
        fill.AddComponent<RectTransform>(r => r.Stretch(3f));
        fill.AddComponent<Image>(i => { i.Color = new Rgba(0.2f, 0.9f, 0.3f); i.FillAmount = 0.7f; });
        fighter.GameObject.GetComponent<Mover>()!.HealthBar = bar.Transform;
        return bar.Transform;
    }

    /// <summary>Walks the fighter round the arena, swings its arms and keeps its health bar over its head.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Left arm first, then right; Update takes each arm's swing offset from its index.
        /// </summary>
        public readonly List<Transform> Arms = new();
        public Transform? HealthBar;
        private float phase;

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            phase += dt;
            // Turning 40 degrees a second while walking 1.5 units a second traces a circle of
            // radius about 2.15 every 9 seconds, beside the starting point and not round the
            // arena's centre.
            Transform.Rotate(new Vector3(0, 40f * dt, 0));
            Transform.Position += Transform.Forward * (1.5f * dt);
            for (int i = 0; i < Arms.Count; i++)
                Arms[i].LocalEulerAngles = new Vector3(MathF.Sin(phase * 4f + i * MathF.PI) * 60f, 0, 0);
            var cam = Camera.Main(Scene);
            // Runs after the move, so the bar is projected from this frame's position; 2.2 units
            // clears the head, whose centre is at 1.75.
            if (HealthBar != null && cam != null) HealthBar.Position = cam.WorldToScreenPoint(Transform.Position + new Vector3(0, 2.2f, 0));
        }
    }
}
