using System.Numerics;
using Ragbrawl.Platform;

public partial class Player
{
    /// <summary>How long an AI fighter turns to the enemy that set off its swing: the wind-up, the swing, its recovery.</summary>
    public const float SwingAimSeconds = 0.35f;

    /// <summary>Blend factor per second of that turn: a wind-up is a quick twist of the hips, not the walk's slow turn.</summary>
    public const float SwingAimTurnRate = 15f;

    /// <summary>
    /// Where each hand's swing meets a body, in degrees to the right of the fighter's heading: the right bat sweeps
    /// through its right front, the right chair comes down just right of centre, the left-hand ones on the left.
    /// Swung at whatever stepped into the zone, a right bat met an enemy on its left one time in seven.
    /// </summary>
    public const float BatRightBearing = 45f, ChairRightBearing = 10f, BatLeftBearing = -60f, ChairLeftBearing = -60f;

    private Player? swingAim;
    private float swingAimFor;
    private float swingAimBearing;

    /// <summary>
    /// An AI fighter winds up towards the enemy that stepped into its melee zone, turning until that enemy stands
    /// where the swing of the hand it holds sweeps through. A gun fired from the melee zone aims nothing.
    /// </summary>
    public void AimSwingAt(Player enemy)
    {
        float? bearing = Is_BASEBALL_RIGHT ? BatRightBearing
            : Is_CHAIR_RIGHT ? ChairRightBearing
            : Is_BASEBALL_LEFT ? BatLeftBearing
            : Is_CHAIR_LEFT ? ChairLeftBearing
            : null;
        if (bearing is not { } b) return;
        swingAim = enemy;
        swingAimFor = SwingAimSeconds;
        swingAimBearing = b;
    }

    /// <summary>The heading (degrees about Y) that puts the swing's enemy at its hand's bearing, while a swing aims at a living one.</summary>
    private float? SwingAimHeading(Transform body, float dt)
    {
        if (swingAim == null) return null;
        if ((swingAimFor -= dt) <= 0f || !swingAim.Life)
        {
            swingAim = null;
            return null;
        }
        var to = swingAim.myRb.Transform.Position - body.Position;
        to.Y = 0f;
        // Standing on the enemy's spot there is no way to face it: keep the heading.
        if (to.LengthSquared() < 1e-4f) return Mathx.ToEulerY(body.Rotation);
        return Mathx.ToEulerY(Mathx.LookRotation(to, Vector3.UnitY)) - swingAimBearing;
    }
}
