namespace Ragbrawl.Platform;

/// <summary>How a force is applied: over one physics step (force, acceleration) or at once (impulse, velocity change).</summary>
public enum ForceMode
{
    /// <summary>Adds F/m × step to the velocity.</summary>
    Force,
    /// <summary>Adds F/m to the velocity at once.</summary>
    Impulse,
    /// <summary>Adds F to the velocity at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>Adds F × step to the velocity, whatever the mass.</summary>
    Acceleration,
}
