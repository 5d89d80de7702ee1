using Ragbrawl.Platform;

/// <summary>
/// Once the match has its outcome (the win or fail panel is up) no input steers or strikes with any fighter: the
/// winner stays in its win shot and a key still mashed from the fight does nothing. Every steering panel asks here,
/// whichever player or device it serves.
/// </summary>
public static class SteeringLock
{
    /// <summary>True when the match of <paramref name="scene"/> is over.</summary>
    public static bool Holds(Scene scene)
    {
        var manager = Gamemanager.ea;
        return manager != null && !manager.IsDestroyed && manager.Scene == scene && manager.MatchOver;
    }
}
