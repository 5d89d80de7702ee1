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

    /// <summary>Enabled renderers on active objects.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;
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

    internal void Add(Renderer r) => renderers.Add(r);
    internal void Remove(Renderer r) => renderers.Remove(r);
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ParticleSystem p) => particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
    internal void Add(Canvas c) => canvases.Add(c);
    internal void Remove(Canvas c) => canvases.Remove(c);
}
