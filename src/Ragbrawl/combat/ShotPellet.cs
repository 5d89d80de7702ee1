using Ragbrawl.Platform;

/// <summary>
/// One pellet of a shotgun bullet: its hits are the bullet's (the weapon record on the bullet's own object, so a shot
/// resolves one contact however many pellets strike). A pellet is a small volume that passes through what it strikes
/// rather than a solid ball: the launch gives every pellet the momentum of a running man, so solid pellets would
/// fling a fighter across the arena as they tore the limb off. A spent pellet, drifting slowly, hits nothing: once
/// spent its volume is switched off, so the trigger pass stops testing it for the rest of the bullet's life.
/// </summary>
public class ShotPellet : Behaviour
{
    /// <summary>Slower than this a pellet is spent.</summary>
    public const float MinHitSpeed = 6f;

    /// <summary>The bullet's weapon record; set in the template, remapped to the copy's.</summary>
    public ItemsHitController? Bullet;

    private int steps;
    // Found once: every live pellet asks for its body every step.
    private Rigidbody? ownBody;

    private Rigidbody? Body => ownBody ??= GetComponent<Rigidbody>();

    protected override void OnTriggerEnter(Collider other)
    {
        // Sensors and hit zones are no bodies to strike.
        if (other.IsTrigger) return;
        var body = Body;
        if (body == null || body.Velocity.Length() < MinHitSpeed) return;
        Bullet?.Resolve(other.AttachedRigidbody?.Transform ?? other.Transform);
    }

    protected override void FixedUpdate()
    {
        // The launch lands within the steps the carrier watches; only drag acts on a pellet after it, so one found
        // slow from then on stays spent.
        if (++steps <= ShotCarrier.WatchSteps) return;
        var body = Body;
        if (body != null && body.Velocity.Length() >= MinHitSpeed) return;
        var volume = GetComponent<Collider>();
        if (volume != null) volume.Enabled = false;
        Enabled = false;
    }
}
