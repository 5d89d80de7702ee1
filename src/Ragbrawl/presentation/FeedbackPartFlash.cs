using Ragbrawl.Platform;

/// <summary>
/// A brief flash on the body part a weapon struck: its pieces turn towards white for <see cref="Seconds"/>, then take
/// their colour back (unless something else recoloured them meanwhile, a loss or a death, which then keeps its
/// colour). With reduced flashing the flash is a faint tint. Game time, so a pause holds it.
/// </summary>
public sealed class FeedbackPartFlash : Behaviour
{
    public float Seconds = 0.12f;
    public Rgba FlashColor = new(1f, 0.98f, 0.9f);
    /// <summary>How far towards <see cref="FlashColor"/> a piece turns, normally and with reduced flashing.</summary>
    public float Strength = 0.8f;
    public float CalmStrength = 0.3f;

    /// <summary>Pieces flashing at once at most; a struck part has up to a dozen.</summary>
    public const int Capacity = 48;

    private readonly Renderer[] pieces = new Renderer[Capacity];
    private readonly Rgba[] own = new Rgba[Capacity];
    private readonly Rgba[] shown = new Rgba[Capacity];
    private readonly float[] left = new float[Capacity];
    private readonly List<Renderer> found = new(16);

    /// <summary>Pieces flashing now.</summary>
    public int Flashing { get; private set; }

    // The engine pairs the two hooks, so the listener is in the channel exactly while this is enabled.
    protected override void OnEnable() => Scene.Events<GameEvent>().Listen(OnEvent);

    protected override void OnDisable()
    {
        Scene.Events<GameEvent>().Unlisten(OnEvent);
        for (int i = Flashing - 1; i >= 0; i--) End(i);
    }

    private void OnEvent(in GameEvent e)
    {
        if (IsDestroyed || e.Kind != GameEventKind.Hit || e.Part is not { } part || part.IsDestroyed) return;
        float k = Engine.Settings.ReducedFlashing ? CalmStrength : Strength;
        found.Clear();
        // The struck collider may sit on a piece under its body (a leg's): the flash takes the whole body part.
        var body = part;
        while (body.GameObject.GetComponent<Rigidbody>() == null && body.Parent != null) body = body.Parent;
        if (body.GameObject.GetComponent<Rigidbody>() == null) body = part;
        Collect(body, found, top: true);
        foreach (var r in found)
        {
            int i = IndexOf(r);
            if (i < 0)
            {
                if (Flashing == Capacity) continue;
                i = Flashing++;
                pieces[i] = r;
                own[i] = r.Material.Color;
            }
            var c = own[i];
            shown[i] = new Rgba(c.R + (FlashColor.R - c.R) * k, c.G + (FlashColor.G - c.G) * k, c.B + (FlashColor.B - c.B) * k, c.A);
            r.Material.Color = shown[i];
            left[i] = Seconds;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = Flashing - 1; i >= 0; i--)
            if ((left[i] -= dt) <= 0f) End(i);
    }

    private void End(int i)
    {
        var r = pieces[i];
        if (r != null && !r.IsDestroyed && r.Material.Color == shown[i]) r.Material.Color = own[i];
        int last = --Flashing;
        pieces[i] = pieces[last];
        own[i] = own[last];
        shown[i] = shown[last];
        left[i] = left[last];
        pieces[last] = null!;
    }

    private int IndexOf(Renderer r)
    {
        for (int i = 0; i < Flashing; i++)
            if (pieces[i] == r) return i;
        return -1;
    }

    // The struck part and what hangs on it, but not the next body down the limb (a struck upper arm flashes, its forearm not).
    private static void Collect(Transform t, List<Renderer> into, bool top = false)
    {
        if (!top && t.GameObject.GetComponent<Rigidbody>() != null) return;
        var r = t.GameObject.GetComponent<Renderer>();
        if (r != null && r.Enabled && t.GameObject.ActiveInHierarchy) into.Add(r);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
