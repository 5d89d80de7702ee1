using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// The party's gameplay camera: it keeps the middle of the living players' fighters where the solo camera keeps the
/// human fighter, and backs off along its own view as they spread apart, so that nobody is left off screen.
/// </summary>
public sealed class PartyCamera : Behaviour
{
    public List<Player> Fighters = new();

    /// <summary>Share of the remaining distance covered per frame.</summary>
    public float FollowSpeed = 0.06f;

    /// <summary>Spread (metres from the middle to the farthest player) the start view holds without backing off.</summary>
    public float CloseSpread = 4f;

    /// <summary>Extra share of the start offset per metre of spread beyond <see cref="CloseSpread"/>.</summary>
    public float BackOffPerMetre = 0.09f;

    public float MaxBackOff = 1.8f;

    private Vector3 offset;

    // The start pose frames the arena's middle: what it sees of the floor's centre is the offset kept.
    protected override void Start() => offset = Transform.Position;

    protected override void Update()
    {
        var middle = Vector3.Zero;
        int n = 0;
        foreach (var f in Fighters)
        {
            if (!f.Life) continue;
            middle += Flat(f.myRb.Transform.Position);
            n++;
        }
        if (n == 0) return;
        middle /= n;
        float spread = 0f;
        foreach (var f in Fighters)
            if (f.Life) spread = MathF.Max(spread, Vector3.Distance(middle, Flat(f.myRb.Transform.Position)));
        float backOff = Math.Clamp(1f + (spread - CloseSpread) * BackOffPerMetre, 1f, MaxBackOff);
        var goal = middle + offset * backOff;
        var own = Transform.Position;
        Transform.Position = own + (goal - own) * Math.Clamp(FollowSpeed, 0f, 1f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
