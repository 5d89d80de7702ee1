namespace Ragbrawl.Session;

/// <summary>
/// What the fault soak injected and what the game came through. The stretches and stalls follow the seed; how many
/// writes met a stretch depends on when the writer's thread ran, so those two counts vary from run to run.
/// </summary>
public sealed class FaultFigures
{
    /// <summary>Stretches of failing writes (no space and read-only in turn).</summary>
    public int WriteStretches { get; init; }

    /// <summary>Writes of the file layer that a stretch made fail.</summary>
    public int FailedWrites { get; init; }

    /// <summary>Of those, the ones whose content reached the disk on a later try.</summary>
    public int RecoveredWrites { get; init; }

    /// <summary>Real sleeps of the main loop, and their planned total.</summary>
    public int Stalls { get; init; }

    public long StallMs { get; init; }

    /// <summary>The writer had written everything by the end, once the faults were off.</summary>
    public bool CaughtUp { get; init; }

    /// <summary>The first saved file that did not read back as JSON, or null when all did.</summary>
    public string? UnreadableFile { get; init; }
}
