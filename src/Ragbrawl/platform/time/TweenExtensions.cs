using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>Tweens started from a transform, on its scene's <see cref="TweenRunner"/>.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform transform, Vector3 target, float seconds) =>
        transform.Scene.Tweens.Move(transform, target, seconds);

    public static Tween TweenLocalMove(this Transform transform, Vector3 target, float seconds) =>
        transform.Scene.Tweens.LocalMove(transform, target, seconds);

    /// <summary>Turns to the Euler angles <paramref name="eulerDegrees"/> (world), the shortest way.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float seconds) =>
        transform.Scene.Tweens.Rotate(transform, eulerDegrees, seconds);

    public static Tween TweenScale(this Transform transform, Vector3 target, float seconds) =>
        transform.Scene.Tweens.Scale(transform, target, seconds);

    /// <summary>Scales to a uniform <paramref name="target"/> on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float target, float seconds) =>
        transform.Scene.Tweens.Scale(transform, new Vector3(target), seconds);

    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float seconds, int vibrato = 10, float elasticity = 1f) =>
        transform.Scene.Tweens.PunchScale(transform, punch, seconds, vibrato, elasticity);

    /// <summary>Kills (or completes) the transform's active tweens.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.Scene.Tweens.KillAll(transform, complete);
}
