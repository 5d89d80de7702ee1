namespace Ragbrawl.Platform;

/// <summary>
/// Where a <see cref="Behaviour"/> or a <see cref="GameObject"/> is in its life. A behaviour goes
/// New, Loaded, Started, and then between Started and Running as it is disabled and enabled again, until Destroyed.
/// An object is New while its scene is still being built, then Running while it is active in the hierarchy and
/// Loaded while it is not, until Destroyed. Nothing comes back from Destroyed.
/// </summary>
public enum LifecycleState
{
    /// <summary>Made; its load step has not run (its object has not been active in the hierarchy yet, or the scene is building).</summary>
    New,

    /// <summary>The load step ran; it has not started (it may be enabled and waiting for the next start-up pass).</summary>
    Loaded,

    /// <summary>Started, and not running now: disabled, or its object is inactive in the hierarchy.</summary>
    Started,

    /// <summary>Started, enabled and active in the hierarchy: its per-step, per-frame and contact hooks run.</summary>
    Running,

    /// <summary>Destroyed (or removed, or its scene unloaded): no hook runs again, and the same instance never comes back.</summary>
    Destroyed,
}
