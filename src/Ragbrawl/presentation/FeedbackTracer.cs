using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// On each shotgun pellet: a bright streak trailing it along its flight, so a shot reads as a spray of tracers rather
/// than specks. It fades over <see cref="Seconds"/> and goes when the pellet slows; reduced flashing makes it
/// shorter and dimmer. Drawing only: the streak has no collider and the pellet flies as it would without it.
/// </summary>
public sealed class FeedbackTracer : Behaviour
{
    public Transform Streak = null!;
    public Rigidbody Pellet = null!;

    public float Seconds = 0.35f;
    /// <summary>Metres of streak behind the pellet per metre a second of its speed, and the most.</summary>
    public float LengthPerSpeed = 0.1f;
    public float MaxLength = 3f;
    public float Width = 0.07f;
    public float CalmShare = 0.5f;
    public Rgba Color = new(1f, 0.82f, 0.2f);
    public Rgba CalmColor = new(0.85f, 0.6f, 0.35f, 0.6f);

    private float age;

    protected override void OnEnable()
    {
        age = 0f;
        Streak.GameObject.SetActive(false);
        if (Streak.GameObject.GetComponent<Renderer>() is { } r) r.Material.Color = Engine.Settings.ReducedFlashing ? CalmColor : Color;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        var v = Pellet.Velocity;
        float speed = v.Length();
        bool show = age < Seconds && speed > 2f && float.IsFinite(speed);
        if (Streak.GameObject.ActiveSelf != show) Streak.GameObject.SetActive(show);
        if (!show) return;
        float fade = 1f - age / Seconds;
        float length = MathF.Min(MaxLength, speed * LengthPerSpeed) * fade;
        if (Engine.Settings.ReducedFlashing) length *= CalmShare;
        var dir = v / speed;
        Streak.Rotation = Mathx.LookRotation(dir, MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY);
        Streak.Position = Pellet.Transform.Position - dir * (length * 0.5f);
        var parentScale = Streak.Parent?.LossyScale ?? Vector3.One;
        Streak.LocalScale = new Vector3(Width / parentScale.X, Width / parentScale.Y, MathF.Max(length, 1e-3f) / parentScale.Z);
    }
}
