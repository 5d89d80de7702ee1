using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// One animation of a transform, a pure function of game time: its value at any instant depends only on the
/// time since it started (after its delay), and it lands exactly on its end value. The start value is taken
/// when the delay is over. Configure it right after making it: <c>t.TweenMove(p, 1f).SetDelay(0.5f).OnComplete(...)</c>.
/// </summary>
public sealed class Tween
{
    private Ease ease;
    private AnimationCurve? curve;
    private Action? onComplete;
    private Vector3 from;
    private Quaternion fromRotation;
    private readonly Vector3 to;
    private readonly Quaternion toRotation;
    private readonly int vibrato;
    private readonly float elasticity;

    internal Tween(Transform target, TweenKind kind, Vector3 to, float duration, double createdAt, int vibrato = 0, float elasticity = 0f)
    {
        Target = target;
        Kind = kind;
        this.to = to;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        CreatedAt = createdAt;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        if (kind == TweenKind.Rotate) toRotation = Mathx.Euler(to);
        // A punch is an oscillation with its own shape; easing its clock as well would bunch the swings up.
        ease = kind == TweenKind.PunchScale ? Ease.Linear : Ease.OutQuad;
        IsActive = true;
    }

    public Transform Target { get; }

    /// <summary>Its object was destroyed since it was made.</summary>
    internal bool TargetGone => Target.IsDestroyed;

    public TweenKind Kind { get; }

    /// <summary>Seconds of game time from the end of the delay to the end value.</summary>
    public float Duration { get; }

    /// <summary>Seconds of game time between making the tween and its start.</summary>
    public float Delay { get; private set; }

    /// <summary>The end value: a position, Euler angles, a scale, or the punch.</summary>
    public Vector3 EndValue => to;

    /// <summary>True until it completes or is killed; its object's destruction ends it too, silently.</summary>
    public bool IsActive { get; internal set; }

    /// <summary>True once it has reached its end value by itself or by <see cref="Complete"/>.</summary>
    public bool IsComplete { get; private set; }

    internal double CreatedAt { get; }

    internal bool Started { get; private set; }

    internal double StartTime => CreatedAt + Delay;

    public Tween SetEase(Ease value)
    {
        ease = value;
        curve = null;
        return this;
    }

    /// <summary>Eases by a curve evaluated at the tween's progress 0..1.</summary>
    public Tween SetEase(AnimationCurve value)
    {
        curve = value;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> on the main loop when the tween reaches its end value.</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion does not run.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Jumps to the end value and runs the completion now.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (TargetGone) { IsActive = false; return; }
        if (!Started) Begin();
        Finish();
    }

    /// <summary>Brings the transform to the tween's value at game time <paramref name="now"/>.</summary>
    internal void Advance(double now)
    {
        if (now + TweenRunner.Tolerance < StartTime) return;
        if (!Started) Begin();
        if (Duration <= 0f || now + TweenRunner.Tolerance >= StartTime + Duration)
        {
            Finish();
            return;
        }
        float progress = (float)((now - StartTime) / Duration);
        Apply(curve != null ? curve.Evaluate(progress) : Easing.Evaluate(ease, progress));
    }

    private void Begin()
    {
        Started = true;
        switch (Kind)
        {
            case TweenKind.Move: from = Target.Position; break;
            case TweenKind.LocalMove: from = Target.LocalPosition; break;
            case TweenKind.Rotate: fromRotation = Target.Rotation; break;
            default: from = Target.LocalScale; break;
        }
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        switch (Kind)
        {
            case TweenKind.Move: Target.Position = to; break;
            case TweenKind.LocalMove: Target.LocalPosition = to; break;
            case TweenKind.Rotate: Target.Rotation = toRotation; break;
            case TweenKind.Scale: Target.LocalScale = to; break;
            case TweenKind.PunchScale: Target.LocalScale = from; break;
        }
        onComplete?.Invoke();
    }

    private void Apply(float k)
    {
        switch (Kind)
        {
            case TweenKind.Move: Target.Position = Vector3.Lerp(from, to, k); break;
            case TweenKind.LocalMove: Target.LocalPosition = Vector3.Lerp(from, to, k); break;
            case TweenKind.Rotate:
                {
                    // Both signs of a quaternion are the same rotation; blending towards the near one is the shortest way.
                    var goal = Quaternion.Dot(fromRotation, toRotation) < 0f ? -toRotation : toRotation;
                    Target.Rotation = Quaternion.Normalize(Quaternion.Slerp(fromRotation, goal, k));
                    break;
                }
            case TweenKind.Scale: Target.LocalScale = Vector3.Lerp(from, to, k); break;
            case TweenKind.PunchScale: Target.LocalScale = from + to * Punch(k); break;
        }
    }

    /// <summary>
    /// The punch's offset factor at eased progress k: <c>vibrato</c> half-swings under a linear decay, the first
    /// towards the punch; swings to the far side are scaled by <c>elasticity</c> (0: it never goes below the start).
    /// It is 0 at both ends, so the scale returns exactly to where it began.
    /// </summary>
    private float Punch(float k)
    {
        float wave = MathF.Sin(MathF.PI * vibrato * k);
        if (wave < 0f) wave *= elasticity;
        return (1f - k) * wave;
    }
}
