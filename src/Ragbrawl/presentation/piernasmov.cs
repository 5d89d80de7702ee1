#pragma warning disable CS8981 // the behaviour keeps the lower-case name the scene data knows it by
using Ragbrawl.Platform;

/// <summary>Swings a leg's hinge after the x angle of another transform, kept 5 degrees inside the hinge's limits.</summary>
public class piernasmov : Behaviour
{
    public const float LimitMargin = 5f;

    public HingeJoint hj = null!;
    public Transform objetivo = null!;
    public bool invertido;

    protected override void Update()
    {
        var spring = hj.Spring;
        float target = TargetFor(objetivo.LocalEulerAngles.X, hj.Limits, invertido);
        hj.Spring = new JointSpring { Spring = spring.Spring, Damper = spring.Damper, TargetPosition = target };
    }

    /// <summary>The hinge's target for a local x angle in [0, 360): folded to (−180, 180], kept inside the limits' margins, negated when inverted.</summary>
    public static float TargetFor(float localX, JointLimits limits, bool inverted)
    {
        float angle = localX > 180f ? localX - 360f : localX;
        float low = limits.Min + LimitMargin, high = limits.Max - LimitMargin;
        // Limits narrower than the two margins leave no range: hold the middle of the hinge instead of failing.
        angle = low <= high ? Math.Clamp(angle, low, high) : (limits.Min + limits.Max) * 0.5f;
        return inverted ? -angle : angle;
    }
}
