using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Animates a praise pop-up copy over its life: it pops in (a quick overshoot to full size), floats up and fades out
/// before its timed removal. Put on the templates; the copies run it. Game time, so a pause holds it. Pop-ups shown at
/// once stack: each takes the first free place, <see cref="SlotSpacing"/> below the one above, so two never overlap.
/// </summary>
public sealed class FeedbackPopUp : Behaviour
{
    /// <summary>Seconds until the copy is removed (its <see cref="DeleteObj"/> timer).</summary>
    public float Lifetime = 1.2f;
    public float PopSeconds = 0.2f;
    /// <summary>How far it floats up over its life, in reference pixels.</summary>
    public float Rise = 90f;
    /// <summary>Share of the life after which it fades.</summary>
    public float FadeFrom = 0.55f;
    /// <summary>Reference pixels between two stacked pop-ups; more than a label's height less nothing of the rise.</summary>
    public float SlotSpacing = 150f;

    /// <summary>This pop-up's place in the stack, 0 at the template's own position.</summary>
    public int Slot { get; private set; }

    private float age;
    private Vector3 start;
    private Vector3 scale;
    private Label? label;
    private Rgba color;
    private Rgba outline;

    protected override void Start()
    {
        Slot = FreeSlot();
        placed = true;
        start = Transform.LocalPosition - new Vector3(0f, SlotSpacing * Slot, 0f);
        scale = Transform.LocalScale;
        label = GetComponent<Label>();
        if (label != null)
        {
            color = label.Color;
            outline = label.Outline;
        }
        Apply();
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float life = MathF.Max(Lifetime, 1e-3f);
        float u = Math.Clamp(age / life, 0f, 1f);
        Transform.LocalScale = scale * PopScale(age / MathF.Max(PopSeconds, 1e-3f));
        float rise = 1f - (1f - u) * (1f - u);
        Transform.LocalPosition = start + new Vector3(0f, Rise * rise, 0f);
        if (label == null) return;
        float a = u <= FadeFrom ? 1f : 1f - (u - FadeFrom) / (1f - FadeFrom);
        label.Color = color.WithAlpha(color.A * a);
        label.Outline = outline.WithAlpha(outline.A * a);
    }

    // Two copies made in one frame start one after the other: the first has its place before the second looks.
    private bool placed;

    private bool Showing => IsActiveAndEnabled && placed && age < Lifetime;

    private int FreeSlot()
    {
        var parent = Transform.Parent;
        if (parent == null) return 0;
        uint used = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var other = parent.GetChild(i).GameObject.GetComponent<FeedbackPopUp>();
            if (other != null && other != this && other.Showing && other.Slot < 32) used |= 1u << other.Slot;
        }
        int slot = 0;
        while (slot < 31 && (used & (1u << slot)) != 0) slot++;
        return slot;
    }

    /// <summary>0 at the start, over 1 at about two thirds, 1 from the end of the pop on (an out-back ease).</summary>
    public static float PopScale(float t)
    {
        if (t >= 1f) return 1f;
        if (t <= 0f) return 0f;
        const float c = 1.9f;
        float x = t - 1f;
        return 1f + (c + 1f) * x * x * x + c * x * x;
    }
}
