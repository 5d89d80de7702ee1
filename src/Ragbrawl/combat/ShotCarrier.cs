using Ragbrawl.Platform;

/// <summary>
/// On a shotgun bullet's own object, which carries no collider: an AI fighter's shot launches the bullet as one
/// charge, and this lets its pellets ride with it, so the pellets are what strikes. A human fighter's shot pushes the
/// pellets one by one and leaves the bullet's object still; the carrier then has nothing to do.
/// </summary>
public class ShotCarrier : Behaviour
{
    /// <summary>A bullet moving faster than this has been launched.</summary>
    public const float LaunchedSpeed = 1f;

    /// <summary>Physics steps to watch for a launch; the push lands one step after the shot.</summary>
    public const int WatchSteps = 3;

    private int steps;

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null || ++steps > WatchSteps)
        {
            Enabled = false;
            return;
        }
        var v = body.Velocity;
        if (v.Length() < LaunchedSpeed) return;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var pellet = Transform.GetChild(i).GetComponent<Rigidbody>();
            if (pellet != null) pellet.Velocity = v;
        }
        Enabled = false;
    }
}
