using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// The last seconds of what was drawn, kept to be drawn again (an instant replay): for each recorded frame, every
/// renderer with the world matrix it was drawn at and every particle as it showed, under the frame's time. A host that
/// draws calls <see cref="Record"/> after each <see cref="RenderRegistry.PrepareDraw"/>; <see cref="Show"/> then puts a
/// past moment, blended between the two frames around it, in the registry's place until the next live
/// <see cref="RenderRegistry.PrepareDraw"/>. Nothing of the scene is changed: only what drawing reads.
/// A ring of fixed frame slots, each with room for the most renderers and particles a frame has had; after the first
/// frames of a scene it allocates nothing.
/// </summary>
public sealed class PoseHistory
{
    private readonly double[] times;
    private readonly int[] rendererCounts;
    private readonly int[] particleCounts;
    private Renderer?[] renderers = [];
    private Matrix4x4[] matrices = [];
    private RecordedParticle[] particles = [];
    private int rendererStride, particleStride;
    private int newest = -1;
    private Matrix4x4[] shown = [];

    /// <param name="seconds">how far back the history reaches</param>
    /// <param name="interval">the shortest time between two recorded frames: faster frames are skipped</param>
    public PoseHistory(float seconds, float interval = 1f / 60f)
    {
        Interval = interval;
        Capacity = (int)MathF.Ceiling(seconds / interval) + 2;
        times = new double[Capacity];
        rendererCounts = new int[Capacity];
        particleCounts = new int[Capacity];
    }

    public float Interval { get; }

    /// <summary>Frame slots in the ring.</summary>
    public int Capacity { get; }

    /// <summary>Frames held, up to <see cref="Capacity"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>The time of the oldest frame held (0 with none).</summary>
    public double Oldest => Frames == 0 ? 0 : times[Slot(0)];

    /// <summary>The time of the newest frame held (0 with none).</summary>
    public double Newest => Frames == 0 ? 0 : times[newest];

    /// <summary>The ring's slot of the <paramref name="i"/>th frame held, oldest first.</summary>
    public int Slot(int i) => (newest - Frames + 1 + i + Capacity * 2) % Capacity;

    public double TimeAt(int slot) => times[slot];

    public void Clear()
    {
        Frames = 0;
        newest = -1;
        Array.Clear(renderers);
    }

    /// <summary>
    /// Takes the frame just prepared for drawing at <paramref name="time"/>. Returns its slot, or -1 when it is too
    /// close after the last one; a time before the last clears the history first (a new scene's clock).
    /// </summary>
    public int Record(RenderRegistry registry, double time)
    {
        if (Frames > 0)
        {
            double since = time - times[newest];
            if (since < 0) Clear();
            else if (since < Interval * 0.999) return -1;
        }
        var live = registry.Renderers;
        var systems = registry.ParticleSystems;
        int particleCount = 0;
        for (int s = 0; s < systems.Count; s++) particleCount += systems[s].ParticleCount;
        if (live.Count > rendererStride) rendererStride = Grow(ref renderers, ref matrices, rendererStride, live.Count);
        if (particleCount > particleStride) particleStride = Grow(ref particles, particleStride, particleCount);

        int slot = (newest + 1) % Capacity;
        int at = slot * rendererStride;
        for (int i = 0; i < live.Count; i++)
        {
            renderers[at + i] = live[i];
            matrices[at + i] = live[i].DrawMatrix;
        }
        // The slot's older renderers go, so a long-gone scene is not held on to.
        Array.Clear(renderers, at + live.Count, rendererCounts[slot] > live.Count ? rendererCounts[slot] - live.Count : 0);
        rendererCounts[slot] = live.Count;

        int p = slot * particleStride, n = 0;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var span = ps.Particles;
            for (int i = 0; i < span.Length; i++)
            {
                float h = ps.SizeOf(span[i]) * 0.5f;
                if (h <= 0f) continue;
                particles[p + n++] = new RecordedParticle { Position = span[i].Position, HalfSize = h, Color = ps.ColorOf(span[i]) };
            }
        }
        particleCounts[slot] = n;
        times[slot] = time;
        newest = slot;
        if (Frames < Capacity) Frames++;
        return slot;
    }

    /// <summary>
    /// Puts the moment <paramref name="time"/> (clamped to the frames held) in the registry's place for drawing: each
    /// renderer recorded then, at its matrix blended between the frames before and after, and the particles of the
    /// nearer of the two. Returns false, showing nothing, when no frame is held.
    /// </summary>
    public bool Show(RenderRegistry registry, double time)
    {
        if (Frames == 0) return false;
        var (a, b, f) = Around(time);
        int count = rendererCounts[a];
        if (shown.Length < rendererStride) shown = new Matrix4x4[rendererStride];
        int atA = a * rendererStride, atB = b * rendererStride, countB = rendererCounts[b];
        var list = registry.BeginShowing(shown);
        int j = 0;
        for (int i = 0; i < count; i++)
        {
            var r = renderers[atA + i]!;
            var m = matrices[atA + i];
            // Both frames list their renderers in the registry's order, which only grows at the end or loses one here
            // and there: look a few places on for the same renderer.
            for (int look = 0; look < 8 && j + look < countB; look++)
            {
                if (!ReferenceEquals(renderers[atB + j + look], r)) continue;
                m = Matrix4x4.Lerp(m, matrices[atB + j + look], f);
                j += look + 1;
                break;
            }
            shown[list.Count] = m;
            r.ShowAt(list.Count, registry);
            list.Add(r);
        }
        int near = f < 0.5f ? a : b;
        registry.ShowParticles(new ArraySegment<RecordedParticle>(particles, near * particleStride, particleCounts[near]));
        return true;
    }

    /// <summary>
    /// The slots of the frames on either side of <paramref name="time"/> (the last at or before it, the one after) and
    /// how far between them it lies, 0 to 1; before the oldest or after the newest frame, that frame twice. Needs a frame.
    /// </summary>
    public (int Before, int After, float Between) Around(double time)
    {
        int lo = 0, hi = Frames - 1;
        if (time <= times[Slot(0)]) hi = 0;
        else if (time >= times[newest]) lo = hi;
        else
        {
            while (hi - lo > 1)
            {
                int mid = (lo + hi) / 2;
                if (times[Slot(mid)] <= time) lo = mid;
                else hi = mid;
            }
        }
        int a = Slot(lo), b = Slot(hi);
        double span = times[b] - times[a];
        return (a, b, span > 0 ? (float)Math.Clamp((time - times[a]) / span, 0, 1) : 0f);
    }

    /// <summary>Widens every slot to hold <paramref name="needed"/> entries, keeping what the slots hold.</summary>
    private int Grow(ref Renderer?[] refs, ref Matrix4x4[] mats, int stride, int needed)
    {
        // Room to spare (torn-off parts, a burst of sparks), so a match grows it once or twice at most.
        int wider = Math.Max(needed + needed / 2, Math.Max(64, stride * 2));
        var newRefs = new Renderer?[Capacity * wider];
        var newMats = new Matrix4x4[Capacity * wider];
        for (int s = 0; s < Capacity && stride > 0; s++)
        {
            Array.Copy(refs, s * stride, newRefs, s * wider, rendererCounts[s]);
            Array.Copy(mats, s * stride, newMats, s * wider, rendererCounts[s]);
        }
        refs = newRefs;
        mats = newMats;
        return wider;
    }

    private int Grow(ref RecordedParticle[] items, int stride, int needed)
    {
        // Room to spare (torn-off parts, a burst of sparks), so a match grows it once or twice at most.
        int wider = Math.Max(needed + needed / 2, Math.Max(64, stride * 2));
        var grown = new RecordedParticle[Capacity * wider];
        for (int s = 0; s < Capacity && stride > 0; s++) Array.Copy(items, s * stride, grown, s * wider, particleCounts[s]);
        items = grown;
        return wider;
    }
}
