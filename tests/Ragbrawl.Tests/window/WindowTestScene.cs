/*
 * Builds a small scene whose colours and positions are known, so window tests can predict what a
 * pixel should show. Build is passed to the engine as its scene builder and fills the public
 * fields, which are null before that. The static colours and light values feed both the scene and
 * the expected results, so changing one moves both sides together. Lit works out a face's colour
 * from them without drawing.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Window;

/// <summary>A lit red box (at +X) and a blue capsule (at −X) on a floor, a title label and a button.</summary>
internal sealed class WindowTestScene
{
    public static readonly Rgba BoxColor = new(0.9f, 0.15f, 0.1f);
    public static readonly Rgba CapsuleColor = new(0.2f, 0.4f, 0.9f);
    public static readonly Rgba FloorColor = new(0.55f, 0.6f, 0.5f);
    public static readonly Rgba LabelColor = new(1f, 0.85f, 0.1f);
    public static readonly Rgba ButtonColor = new(0.9f, 0.9f, 0.9f);
    public static readonly Rgba HoverTint = new(1f, 0.6f, 0.1f);
    /// <summary>
    /// Unit length is needed because Lit uses the dot product directly as brightness; the result is
    /// about (-0.337, -0.842, 0.421).
    /// </summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
    public static readonly Rgba Ambient = new(0.35f, 0.35f, 0.4f);

    public static readonly Rgba BarColor = new(0.1f, 0.95f, 0.2f);
    /// <summary>
    /// Shares the box's x and lies above its top at y 1, so the bar does not cover the faces that
    /// are sampled.
    /// </summary>
    public static readonly Vector3 BarPoint = new(1.5f, 1.6f, 0f);

    public Camera Camera = null!;
    public Label Title = null!;
    public Button Button = null!;
    public MeshRenderer Box = null!;

    public void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera", null, new Vector3(0f, 4.5f, -9f));
        cam.Tag = "MainCamera";
        // Aims from the camera's place at a point half a unit above the floor's centre, with the
        // box and capsule to either side.
        cam.Transform.Rotation = Mathx.LookRotation(new Vector3(0f, 0.5f, 0f) - cam.Transform.Position);
        Camera = cam.AddComponent<Camera>(c => c.FieldOfView = 50f);

        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Mathx.LookRotation(LightDirection, Vector3.UnitZ);
        // The same ambient colour goes into Lit; a different one here would throw off the expected
        // pixels.
        sun.AddComponent<Light>(l => l.Ambient = Ambient);

        var floor = scene.Create("Floor");
        floor.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        floor.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Plane; r.Material.Color = FloorColor; r.CastShadows = false; });

        Box = scene.Create("Box", null, new Vector3(1.5f, 0.5f, 0f))
            .AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.Material.Color = BoxColor; });
        scene.Create("Capsule", null, new Vector3(-1.5f, 1f, 0f))
            .AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Capsule; r.Material.Color = CapsuleColor; });

        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var title = scene.Create("Title", canvas.Transform);
        title.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 1f), new Vector2(900, 160), new Vector2(0, -40)));
        Title = title.AddComponent<Label>(l => { l.Text = "RAGBRAWL"; l.FontSize = 110; l.Color = LabelColor; });

        // A health bar: a screen-space element that follows a world point every frame, as the fighters' bars do.
        var bar = scene.Create("HealtImg", canvas.Transform);
        bar.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(150, 24));
        bar.AddComponent<Image>(i => i.Color = BarColor);
        bar.AddComponent<FollowPoint>(f => f.Point = BarPoint);

        var button = scene.Create("Play", canvas.Transform);
        button.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 0f), new Vector2(520, 150), new Vector2(0, 60)));
        button.AddComponent<Image>(i => { i.Color = ButtonColor; i.Shape = ImageShape.Rounded; i.CornerRadius = 30; });
        // The tint multiplies the button's colour: 0.9 grey under it is expected as (0.9, 0.54,
        // 0.09).
        Button = button.AddComponent<Button>(b => b.HoverColor = HoverTint);
        var text = scene.Create("Text", button.Transform);
        text.AddComponent<RectTransform>(r => r.Stretch());
        // The near-black text sits in the middle, so a test that samples the button's colour has
        // to look near its edge.
        text.AddComponent<Label>(l => { l.Text = "PLAY"; l.FontSize = 72; l.Color = new Rgba(0.1f, 0.1f, 0.1f); l.Outline = Rgba.Clear; });
    }

    private sealed class FollowPoint : Behaviour
    {
        public Vector3 Point;

        protected override void Update()
        {
            // The camera is looked up on each update; with none in the scene the element stays
            // where it was. The position set is in screen pixels, not world units.
            var cam = Camera.Main(Scene);
            if (cam != null) Transform.Position = cam.WorldToScreenPoint(Point);
        }
    }

    /// <summary>The lit colour the shader gives a face with this normal.</summary>
    public static Rgba Lit(Rgba albedo, Vector3 normal)
    {
        // A face turned from the light gets 0 and keeps only the ambient part. For the box's
        // front, normal (0, 0, -1), d is about 0.421 and red is 0.9 × (0.35 + 0.421), about 0.69.
        // For its top d is about 0.842 and red comes to about 1.07, left unclamped here. The
        // normal must have unit length.
        float d = MathF.Max(Vector3.Dot(normal, -LightDirection), 0f);
        return new Rgba(albedo.R * (Ambient.R + d), albedo.G * (Ambient.G + d), albedo.B * (Ambient.B + d));
    }
}
