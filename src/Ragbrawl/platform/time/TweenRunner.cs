using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// The running tweens of a scene, advanced once a frame after delayed calls, on game time. A pass looks only at
/// tweens that existed when it began (one made by a completion starts in the next pass), and walking them
/// allocates nothing. A tween whose object was destroyed ends without its completion.
/// </summary>
public sealed class TweenRunner
{
    internal const double Tolerance = 1e-5;

    private readonly GameTime time;
    private readonly List<Tween> tweens = new(64);

    internal TweenRunner(GameTime time) => this.time = time;

    /// <summary>Tweens that have not completed or been killed.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (t.IsActive && !t.TargetGone) n++;
            return n;
        }
    }

    /// <summary>Moves the world position to <paramref name="target"/>.</summary>
    public Tween Move(Transform transform, Vector3 target, float seconds) => Add(transform, TweenKind.Move, target, seconds);

    /// <summary>Moves the local position to <paramref name="target"/>.</summary>
    public Tween LocalMove(Transform transform, Vector3 target, float seconds) => Add(transform, TweenKind.LocalMove, target, seconds);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/>, the shortest way.</summary>
    public Tween Rotate(Transform transform, Vector3 eulerDegrees, float seconds) => Add(transform, TweenKind.Rotate, eulerDegrees, seconds);

    /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
    public Tween Scale(Transform transform, Vector3 target, float seconds) => Add(transform, TweenKind.Scale, target, seconds);

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and lets it swing back to where it was:
    /// <paramref name="vibrato"/> swings, <paramref name="elasticity"/> 0..1 how far they go past the start.
    /// </summary>
    public Tween PunchScale(Transform transform, Vector3 punch, float seconds, int vibrato = 10, float elasticity = 1f)
    {
        // A punch swings about the scale it found. Started over a running punch it would take the swollen scale as
        // its rest and leave the object bigger for good (a label punched at every death), so the old one lands first.
        for (int i = 0, n = tweens.Count; i < n; i++)
        {
            // By index: the completion may start tweens of its own.
            var running = tweens[i];
            if (running.IsActive && running.Kind == TweenKind.PunchScale && running.Target == transform && !running.TargetGone) running.Complete();
        }
        var t = new Tween(transform, TweenKind.PunchScale, punch, seconds, time.GameSeconds, vibrato, elasticity);
        tweens.Add(t);
        return t;
    }

    /// <summary>Kills (or completes) every active tween of <paramref name="transform"/>; returns how many.</summary>
    public int KillAll(Transform transform, bool complete = false)
    {
        int n = 0;
        for (int i = 0, count = tweens.Count; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.Target != transform || t.TargetGone) continue;
            n++;
            if (complete) t.Complete();
            else t.Kill();
        }
        return n;
    }

    private Tween Add(Transform transform, TweenKind kind, Vector3 target, float seconds)
    {
        var t = new Tween(transform, kind, target, seconds, time.GameSeconds);
        tweens.Add(t);
        return t;
    }

    internal void Advance()
    {
        double now = time.GameSeconds;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.IsActive) continue;
            if (t.TargetGone) { t.IsActive = false; continue; }
            try { t.Advance(now); }
            catch (Exception e) when (t.Target.Scene.Engine.ContinueAfterFaults) { t.Target.Scene.Engine.ReportFault(e, t.Target, "a tween completion"); }
        }
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.IsActive) tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    internal void Clear()
    {
        foreach (var t in tweens) t.IsActive = false;
        tweens.Clear();
    }
}
