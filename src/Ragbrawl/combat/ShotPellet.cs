using Ragbrawl.Platform;

/// <summary>
/// One pellet of a shotgun bullet: its hits are the bullet's (the weapon record on the bullet's own object, so a shot
/// resolves one contact however many pellets strike). A pellet is a small volume that passes through what it strikes
/// rather than a solid ball: the launch gives every pellet the momentum of a running man, so solid pellets would
/// fling a fighter across the arena as they tore the limb off. A spent pellet, drifting slowly, hits nothing.
/// </summary>
public class ShotPellet : Behaviour
{
    /// <summary>Slower than this a pellet is spent.</summary>
    public const float MinHitSpeed = 6f;

    /// <summary>The bullet's weapon record; set in the template, remapped to the copy's.</summary>
    public ItemsHitController? Bullet;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // Sensors and hit zones are no bodies to strike.
        if (other.IsTrigger) return;
        var body = GetComponent<Rigidbody>();
        if (body == null || body.Velocity.Length() < MinHitSpeed) return;
        Bullet?.Resolve(other.AttachedRigidbody?.Transform ?? other.Transform);
    }
}
