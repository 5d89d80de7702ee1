namespace Ragbrawl.Platform;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on either side.
/// A NaN tangent means "smooth": the slope is worked out from the neighbouring keys.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    /// <summary>A key with smooth tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, float.NaN, float.NaN) { }
}
