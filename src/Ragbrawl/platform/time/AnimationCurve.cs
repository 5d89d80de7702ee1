namespace Ragbrawl.Platform;

/// <summary>
/// A curve given by keys, evaluated by cubic Hermite segments between them and held flat outside them.
/// As a tween's ease it maps the tween's progress 0..1 to a blend factor (keys usually run 0..1 in both).
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        var sorted = (Keyframe[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        for (int i = 0; i < sorted.Length; i++)
        {
            var k = sorted[i];
            float inT = float.IsNaN(k.InTangent) ? SmoothSlope(sorted, i) : k.InTangent;
            float outT = float.IsNaN(k.OutTangent) ? SmoothSlope(sorted, i) : k.OutTangent;
            sorted[i] = k with { InTangent = inT, OutTangent = outT };
        }
        this.keys = sorted;
    }

    /// <summary>The keys, sorted by time, with smooth tangents filled in.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));

    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1 || !(time > keys[0].Time)) return keys[0].Value;
        var last = keys[^1];
        if (time >= last.Time) return last.Value;
        int hi = 1;
        while (keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    // Central difference inside, one-sided at the ends: two keys make a straight line.
    private static float SmoothSlope(Keyframe[] k, int i)
    {
        if (k.Length < 2) return 0f;
        int lo = Math.Max(0, i - 1), hi = Math.Min(k.Length - 1, i + 1);
        float dt = k[hi].Time - k[lo].Time;
        return dt > 0f ? (k[hi].Value - k[lo].Value) / dt : 0f;
    }
}
