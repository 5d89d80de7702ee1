using Ragbrawl.Platform;

/// <summary>
/// The fighter's walk cycle: while enabled it swings the two leg targets about their local X axes in
/// opposite phase; the leg hinges follow those targets (<c>piernasmov</c>). Disabled, the targets return
/// to standing.
/// </summary>
public sealed class WalkAnimator : Animator
{
    public Transform? LeftLegTarget;
    public Transform? RightLegTarget;

    /// <summary>Largest swing of a leg target, in degrees either side of standing.</summary>
    public float Amplitude = 30f;

    /// <summary>Full stride cycles (left and right step) per second.</summary>
    public float CyclesPerSecond = 1.6f;

    /// <summary>Where in the stride the legs are, in radians; kept across pauses so a new walk continues the step.</summary>
    public float Phase;

    protected override void Update()
    {
        Phase += Time.DeltaTime * CyclesPerSecond * 2f * MathF.PI;
        if (Phase > 2f * MathF.PI) Phase -= 2f * MathF.PI;
        float swing = Amplitude * MathF.Sin(Phase);
        Pose(swing);
    }

    protected override void OnDisable() => Pose(0f);

    private void Pose(float swing)
    {
        if (LeftLegTarget != null) LeftLegTarget.LocalRotation = Mathx.Euler(swing, 0f, 0f);
        if (RightLegTarget != null) RightLegTarget.LocalRotation = Mathx.Euler(-swing, 0f, 0f);
    }
}
