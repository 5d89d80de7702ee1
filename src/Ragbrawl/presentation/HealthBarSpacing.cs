using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Keeps the health bars readable when fighters crowd together. Each fighter places its own bar over its head every
/// frame, so two fighters side by side would draw their bars (and, in a party, their "P1".."P4" numbers) over each
/// other. Once every fighter has placed its bar, this moves the bars that overlap apart: the nearest fighter's bar
/// stays where its fighter put it, and each farther one goes up just clear of those nearer than it.
/// <para>
/// It runs as a timed sequence resumed every frame, because sequences resume after every behaviour's frame update:
/// the fighters' updates are switched on at the countdown's end and so run late in the frame's pass, after any
/// update of the HUD's. Only the bars' transforms change, and nothing of play reads them.
/// </para>
/// </summary>
public sealed class HealthBarSpacing : Behaviour
{
    /// <summary>The health bars, each placed by its fighter with the projected depth as its z.</summary>
    public List<Transform> Bars = new();

    /// <summary>Room left between two bars moved apart, in the canvas's reference pixels.</summary>
    public float Gap = 4f;

    // What each bar covers around its position, in its own units: the bar and the elements on it (a party's number).
    private Footprint[] footprints = [];
    // Where each bar was placed (before any move) and where this left it: a bar found where it was left has not been
    // placed again since (its fighter did not run), and keeps its placed point rather than climbing every frame.
    private Vector3[] placed = [];
    private Vector3[] left = [];
    private int[] order = [];
    private Sequence spacing;
    private bool started;

    private readonly record struct Footprint(float Left, float Right, float Bottom, float Top);

    protected override void Start()
    {
        int n = Bars.Count;
        footprints = new Footprint[n];
        for (int i = 0; i < n; i++) footprints[i] = Measure(Bars[i]);
        placed = new Vector3[n];
        left = new Vector3[n];
        order = new int[n];
        started = true;
        spacing = StartSequence(Spacing());
    }

    protected override void OnEnable()
    {
        // Switching the canvas off ends the sequence; back on, it picks up again.
        if (started && spacing.IsDone) spacing = StartSequence(Spacing());
    }

    private IEnumerator<Wait> Spacing()
    {
        while (true)
        {
            yield return Wait.NextFrame;
            if (Enabled) Separate();
        }
    }

    /// <summary>Moves this frame's overlapping bars apart; the nearest of each crowd stays put.</summary>
    public void Separate()
    {
        int n = 0;
        for (int i = 0; i < Bars.Count && i < footprints.Length; i++)
        {
            var bar = Bars[i];
            if (!bar.GameObject.ActiveInHierarchy) continue;
            var at = bar.Position;
            if (at != left[i]) placed[i] = at;
            // Behind the camera a bar has no place on the screen to keep clear.
            if (placed[i].Z <= 0f) continue;
            // Nearest first; among equals the roster's order, so the result never depends on the list's history.
            int k = n++;
            while (k > 0 && Nearer(i, order[k - 1]))
            {
                order[k] = order[k - 1];
                k--;
            }
            order[k] = i;
        }

        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            var bar = Bars[i];
            var scale = bar.LossyScale;
            var mine = Scaled(footprints[i], scale);
            var at = placed[i];
            float gap = Gap * scale.Y;
            float y = at.Y;
            // Each move puts the bar on top of one nearer bar, so y only rises and the scan ends within k moves.
            for (int j = 0; j < k; j++)
            {
                var other = Bars[order[j]].Position;
                var theirs = Scaled(footprints[order[j]], Bars[order[j]].LossyScale);
                bool across = at.X + mine.Left < other.X + theirs.Right && at.X + mine.Right > other.X + theirs.Left;
                bool along = y + mine.Bottom < other.Y + theirs.Top + gap && y + mine.Top + gap > other.Y + theirs.Bottom;
                float clear = other.Y + theirs.Top + gap - mine.Bottom;
                if (!across || !along || clear <= y) continue;
                y = clear;
                j = -1;
            }
            var now = new Vector3(at.X, y, at.Z);
            if (bar.Position != now) bar.Position = now;
            // Read back: the canvas's scale can round what was written.
            left[i] = bar.Position;
        }
    }

    private bool Nearer(int a, int b) => placed[a].Z < placed[b].Z || (placed[a].Z == placed[b].Z && a < b);

    private static Footprint Scaled(Footprint f, Vector3 s) => new(f.Left * s.X, f.Right * s.X, f.Bottom * s.Y, f.Top * s.Y);

    /// <summary>The bar's rectangle joined with those of the elements on it, around the bar's position.</summary>
    private static Footprint Measure(Transform bar)
    {
        var rect = bar.GameObject.GetComponent<RectTransform>()?.Rect ?? default;
        var min = rect.Min;
        var max = rect.Max;
        for (int c = 0; c < bar.ChildCount; c++)
        {
            var child = bar.GetChild(c);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            var offset = new Vector2(child.LocalPosition.X, child.LocalPosition.Y);
            min = Vector2.Min(min, offset + rt.Rect.Min);
            max = Vector2.Max(max, offset + rt.Rect.Max);
        }
        return new Footprint(min.X, max.X, min.Y, max.Y);
    }
}
