using Ragbrawl.Platform;

/// <summary>
/// One pellet of a shotgun bullet: its contacts are the bullet's (the weapon record on the bullet's own object, so a
/// shot resolves one contact however many pellets strike). A pellet lying spent on the floor, or rolled into, is
/// no shot: only a contact at shot speed counts.
/// </summary>
public class ShotPellet : Behaviour
{
    /// <summary>Slower than this, relative to what it meets, a pellet only bumps.</summary>
    public const float MinHitSpeed = 6f;

    /// <summary>The bullet's weapon record; empty on a template, found on the bullet at the first contact.</summary>
    public ItemsHitController? Bullet;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (collision.RelativeVelocity.Length() < MinHitSpeed) return;
        Bullet ??= Transform.Parent?.GetComponent<ItemsHitController>();
        Bullet?.Resolve(collision.Transform);
    }
}
