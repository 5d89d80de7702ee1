/*
 * Checks the two ways a value is shaped over time: the fixed Easing formulas and the
 * AnimationCurve built from keys. The easing tests hold every Ease value to the same end points
 * and compare some with values worked out by hand. The curve tests cover key order, times outside
 * the keys, tangents, and curves with one key or none.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Time;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum's own values means a newly added ease is tested without a change here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEase_StartsAt0_EndsAt1_AndClampsOutsideTheRange(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // NaN fails every ordered comparison and would slip through an ordinary clamp, so it is
        // pinned to the start value.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // In between only finiteness is required, which leaves an ease free to go below 0 or above
        // 1 on its way.
        for (float t = 0.05f; t < 1f; t += 0.05f) Assert.True(float.IsFinite(Easing.Evaluate(ease, t)));
        // Every ease is near its end just before it, so a tween's last frame never jumps.
        Assert.InRange(Easing.Evaluate(ease, 0.9999f), 0.99f, 1.01f);
    }

    /// <summary>
    /// By hand: OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75, InOutQuad at 0.25 is 2 * 0.25 * 0.25 =
    /// 0.125, and OutCubic at 0.5 is 1 - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void KnownValues(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Fact]
    public void Curve_TwoSmoothKeysAreAStraightLine_AndItHoldsItsEndValuesOutside()
    {
        // The keys are passed latest first, and the check on Keys[0] shows that the curve sorts
        // them by time.
        var line = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        Assert.Equal(2.5f, line.Evaluate(0.25f), 1e-5f);
        Assert.Equal(0f, line.Evaluate(-3f));
        Assert.Equal(10f, line.Evaluate(7f));
        Assert.Equal(0f, line.Keys[0].Time);
    }

    [Fact]
    public void Curve_PassesThroughItsKeys_AndFlatTangentsGiveAnSShape()
    {
        var pulse = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.4f), new Keyframe(1f, 1f));
        Assert.Equal(1.4f, pulse.Evaluate(0.5f), 1e-5f);
        Assert.Equal(1f, pulse.Evaluate(1f));
        var s = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, s.Evaluate(0.5f), 1e-5f);
        // With flat ends the cubic is 3t² - 2t³, which gives 0.028 at 0.1, below the straight
        // line, and 0.972 at 0.9, above it.
        Assert.True(s.Evaluate(0.1f) < 0.1f);
        Assert.True(s.Evaluate(0.9f) > 0.9f);
        // A curve without keys gives 0, and one with a single key gives that key's value even away
        // from its time.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(0.2f, 3f)).Evaluate(0.9f));
    }
}
