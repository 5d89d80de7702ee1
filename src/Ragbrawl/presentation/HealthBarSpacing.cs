using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Keeps the health bars readable when fighters crowd together. Each fighter places its own bar over its head every
/// frame, so two fighters side by side would draw their bars (and, in a party, their "P1".."P4" numbers) over each
/// other. Once every fighter has placed its bar, this moves the bars that overlap apart: the nearest fighter's bar
/// stays where its fighter put it, and each farther one goes up just clear of those nearer than it. A bar goes up at
/// once but comes back down at <see cref="SettleSpeed"/>, and a bar that stayed put keeps its place until another
/// fighter is clearly nearer (<see cref="HoldDepth"/>): fighters wobbling side by side, or passing each other, do not
/// make their bars jump about.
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

    /// <summary>How fast a lifted bar comes back down towards its fighter, in reference pixels a second of real time.</summary>
    public float SettleSpeed = 500f;

    /// <summary>How much nearer, in metres along the view, another fighter must be to take the place of a bar that stayed put.</summary>
    public float HoldDepth = 0.4f;

    // What each bar covers around its position, in its own units: the bar and the elements on it (a party's number).
    private Footprint[] footprints = [];
    // Where each bar was placed (before any move) and where this left it: a bar found where it was left has not been
    // placed again since (its fighter did not run), and keeps its placed point rather than climbing every frame.
    private Vector3[] placed = [];
    private Vector3[] left = [];
    // How far above its placed point each bar is drawn, in screen pixels.
    private float[] lift = [];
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
        lift = new float[n];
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
            if (!bar.GameObject.ActiveInHierarchy)
            {
                lift[i] = 0f;
                continue;
            }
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

        float dt = Time.UnscaledDeltaTime;
        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            var bar = Bars[i];
            var scale = bar.LossyScale;
            var mine = Scaled(footprints[i], scale);
            var at = placed[i];
            float gap = Gap * scale.Y;
            float y = at.Y + MathF.Max(0f, lift[i] - SettleSpeed * scale.Y * dt);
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
            lift[i] = y - at.Y;
            var now = new Vector3(at.X, y, at.Z);
            if (bar.Position != now) bar.Position = now;
            // Read back: the canvas's scale can round what was written.
            left[i] = bar.Position;
        }
    }

    /// <summary>Whether bar a goes before bar b: nearer, counting a bar that stayed put as <see cref="HoldDepth"/> nearer.</summary>
    private bool Nearer(int a, int b)
    {
        float za = placed[a].Z - (lift[a] == 0f ? HoldDepth : 0f);
        float zb = placed[b].Z - (lift[b] == 0f ? HoldDepth : 0f);
        return za < zb || (za == zb && a < b);
    }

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
