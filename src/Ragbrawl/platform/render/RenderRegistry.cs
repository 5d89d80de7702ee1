using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// The scene's drawable things, kept up to date by their enable and disable hooks so that the backend
/// and <see cref="Camera.Main"/> never walk the object tree. Lists keep the order in which things were enabled.
/// Index them with a for loop: a foreach over the interface would allocate an enumerator each frame.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> renderers = new(256);
    private readonly List<Camera> cameras = new(4);
    private readonly List<Light> lights = new(2);
    private readonly List<ParticleSystem> particleSystems = new(16);
    private readonly List<Canvas> canvases = new(4);

    internal RenderRegistry(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Enabled renderers on active objects; while a past moment is shown (<see cref="ShowsRecorded"/>), those drawn then.</summary>
    public IReadOnlyList<Renderer> Renderers => showing ? shownRenderers : renderers;
    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    /// <summary>Enabled lights; the first is the sun.</summary>
    public IReadOnlyList<Light> Lights => lights;
    /// <summary>Enabled particle systems.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Height of the floor that blob shadows are laid on, in metres.</summary>
    public float ShadowPlaneHeight { get; set; }

    /// <summary>The first enabled camera whose object is tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            // Tags can change at run time, so they are read here rather than cached at enable time.
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].GameObject.Tag == Camera.MainCameraTag) return cameras[i];
            return null;
        }
    }

    /// <summary>The light that shines on the scene: the first enabled one, or null.</summary>
    public Light? Sun => lights.Count > 0 ? lights[0] : null;

    /// <summary>Counts <see cref="PrepareDraw"/> calls; a body's drawn pose counts only in the pass that made it.</summary>
    internal int DrawPass { get; private set; }

    /// <summary>Bodies drawn between two step poses by the last <see cref="PrepareDraw"/>.</summary>
    public int BlendedBodies { get; private set; }

    /// <summary>
    /// Works out, before a frame is drawn, where each simulated body shows: <paramref name="stepFraction"/> of the way
    /// from its pose after the step before last to its pose after the last step (<see cref="Engine.StepFraction"/>),
    /// so bodies stepped 50 times a second move smoothly on any frame rate. It trails the simulation by up to one
    /// step. A body that has nothing to blend (new, teleported, moved by the game since the step) shows where its
    /// transform is; a kinematic one rides along with the body above it. Only drawing reads the result.
    /// </summary>
    public void PrepareDraw(float stepFraction)
    {
        showing = false;
        DrawPass++;
        int blended = 0;
        var physics = Scene.Physics;
        var bodies = physics.Bodies;
        // Parents come before children in this list, so a carrier's pose is ready when its riders ask.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            ref var d = ref rb.draw;
            d.Pass = DrawPass;
            d.Moved = false;
            if (rb.TryGetDrawPose(stepFraction, out var position, out var rotation))
            {
                var from = rb.lastStepPosition;
                var turn = rotation * Quaternion.Inverse(rb.lastStepRotation);
                if (position == from && turn.W >= 1f) continue;
                d.Correction = Matrix4x4.CreateTranslation(-from) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(position);
                d.Moved = true;
                blended++;
            }
            else if (rb.IsKinematic)
            {
                if (d.CarrierStructure != Scene.structureVersion || d.CarrierBodies != physics.bodiesVersion)
                {
                    d.CarrierStructure = Scene.structureVersion;
                    d.CarrierBodies = physics.bodiesVersion;
                    d.Carrier = rb.Transform.Parent is { } parent ? NearestBody(parent) : null;
                }
                var carrier = d.Carrier;
                if (carrier != null && carrier.draw.Pass == DrawPass && carrier.draw.Moved)
                {
                    d.Correction = carrier.draw.Correction;
                    d.Moved = true;
                }
            }
        }
        BlendedBodies = blended;
    }

    /// <summary>
    /// Screen pixels by which a point riding on a body shows away from where the main camera puts it at the body's
    /// last step pose, after this frame's <see cref="PrepareDraw"/>; zero when the body is drawn where it is.
    /// </summary>
    public Vector2 DrawnScreenShift(Transform point)
    {
        var rb = NearestBody(point);
        if (rb == null || rb.draw.Pass != DrawPass || !rb.draw.Moved) return Vector2.Zero;
        var camera = MainCamera;
        if (camera == null) return Vector2.Zero;
        var at = point.Position;
        var step = camera.WorldToScreenPoint(at);
        var drawn = camera.WorldToScreenPoint(Vector3.Transform(at, rb.draw.Correction));
        // Behind the camera a projection flips: no shift rather than a bar thrown across the screen.
        if (step.Z <= 0f || drawn.Z <= 0f) return Vector2.Zero;
        return new Vector2(drawn.X - step.X, drawn.Y - step.Y);
    }

    /// <summary>Where a point riding on a body is drawn after this frame's <see cref="PrepareDraw"/>: blended between its body's step poses.</summary>
    public Vector3 DrawnPosition(Transform point)
    {
        var at = point.Position;
        var rb = NearestBody(point);
        return rb != null && rb.draw.Pass == DrawPass && rb.draw.Moved ? Vector3.Transform(at, rb.draw.Correction) : at;
    }

    /// <summary>The nearest body at or above <paramref name="t"/> that is in the simulation, or null.</summary>
    internal static Rigidbody? NearestBody(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            var rb = p.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.IsInWorld) return rb;
        }
        return null;
    }

    private readonly List<Renderer> shownRenderers = new(256);
    private Matrix4x4[] shownMatrices = [];
    private ArraySegment<RecordedParticle> shownParticles;
    private bool showing;

    /// <summary>
    /// A past moment from a <see cref="PoseHistory"/> is in the live scene's place for drawing (from its
    /// <see cref="PoseHistory.Show"/> to the next <see cref="PrepareDraw"/> or <see cref="StopShowing"/>): the renderers
    /// and their draw matrices are the recorded ones, and the particles are <see cref="RecordedParticles"/>.
    /// </summary>
    public bool ShowsRecorded => showing;

    /// <summary>The particles of the moment shown, while <see cref="ShowsRecorded"/>.</summary>
    public ReadOnlySpan<RecordedParticle> RecordedParticles => showing ? shownParticles.AsSpan() : default;

    /// <summary>Back to the live scene for drawing.</summary>
    public void StopShowing() => showing = false;

    internal Matrix4x4 ShownMatrix(int index) => shownMatrices[index];

    /// <summary>Starts a shown moment: a new draw pass, and the list to fill with its renderers (their matrices in <paramref name="matrices"/>).</summary>
    internal List<Renderer> BeginShowing(Matrix4x4[] matrices)
    {
        DrawPass++;
        showing = true;
        shownMatrices = matrices;
        shownRenderers.Clear();
        shownParticles = default;
        return shownRenderers;
    }

    internal void ShowParticles(ArraySegment<RecordedParticle> particles) => shownParticles = particles;

    internal void Add(Renderer r) => renderers.Add(r);
    internal void Remove(Renderer r)
    {
        // A scene unloading drops the whole list with itself; one by one, each removal walked it.
        if (!Scene.IsUnloading) renderers.Remove(r);
    }
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ParticleSystem p) => particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
    internal void Add(Canvas c) => canvases.Add(c);
    internal void Remove(Canvas c) => canvases.Remove(c);
}
