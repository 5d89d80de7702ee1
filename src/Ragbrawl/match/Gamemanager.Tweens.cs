using System.Numerics;
using Ragbrawl.Platform;

// Stand-in: the match flow's tweens run as sequences of this manager until the platform's tween runner is in;
// then these four calls become calls of it. Same contract: out-quad ease, exact end value, completion after it.
public partial class Gamemanager
{
    private void TweenLocalMove(Transform target, Vector3 to, float seconds, Action? done)
    {
        var from = target.LocalPosition;
        StartSequence(Tween(target, seconds, t => target.LocalPosition = Vector3.Lerp(from, to, t), done));
    }

    private void TweenMove(Transform target, Vector3 to, float seconds, Action? done)
    {
        var from = target.Position;
        StartSequence(Tween(target, seconds, t => target.Position = Vector3.Lerp(from, to, t), done));
    }

    private void TweenRotate(Transform target, Vector3 euler, float seconds, Action? done)
    {
        var from = target.EulerAngles;
        // Each angle takes the shortest way to its goal.
        var delta = new Vector3(Mathx.DeltaAngle(from.X, euler.X), Mathx.DeltaAngle(from.Y, euler.Y), Mathx.DeltaAngle(from.Z, euler.Z));
        StartSequence(Tween(target, seconds, t => target.Rotation = Mathx.Euler(from + delta * t), done));
    }

    private void TweenScale(Transform target, float scale, float seconds, Action? done)
    {
        var from = target.LocalScale;
        var to = new Vector3(scale);
        StartSequence(Tween(target, seconds, t => target.LocalScale = Vector3.Lerp(from, to, t), done));
    }

    private IEnumerator<Wait> Tween(Transform target, float seconds, Action<float> apply, Action? done)
    {
        double start = Time.GameSeconds;
        while (true)
        {
            yield return Wait.NextFrame;
            if (target.IsDestroyed) yield break;
            double elapsed = Time.GameSeconds - start;
            if (seconds <= 0f || elapsed + 1e-5 >= seconds)
            {
                apply(1f);
                done?.Invoke();
                yield break;
            }
            float t = (float)(elapsed / seconds);
            apply(1f - (1f - t) * (1f - t));
        }
    }
}
