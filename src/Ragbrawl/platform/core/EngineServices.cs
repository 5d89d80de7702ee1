namespace Ragbrawl.Platform;

/// <summary>The services an <see cref="Engine"/> starts with; anything left null gets a default.</summary>
public sealed class EngineServices
{
    public int Seed { get; init; }
    public GameLog? Log { get; init; }
    public KeyValueStore? Store { get; init; }
    public GameRandom? Random { get; init; }
    public InputState? Input { get; init; }

    /// <summary>The outside services' layers and their outbox; built on <see cref="Log"/> so their lines share it.</summary>
    public OutboxServices? Outside { get; init; }

    /// <summary>The clocks' values to start from (a replayed match); null starts them at zero.</summary>
    public ClockState? StartClock { get; init; }

    /// <summary>The screen size the first scene is built for (a replayed match's); null for the default.</summary>
    public ScreenSize? Screen { get; init; }

    /// <summary>Sets <see cref="Engine.ContinueAfterFaults"/>; off by default so that tests see every fault.</summary>
    public bool ContinueAfterFaults { get; init; }

    /// <summary>The haptics layer; the default has no device and only logs.</summary>
    public Haptics? Haptics { get; init; }

    /// <summary>The game's file writer (the program's background one); null: one that writes on the caller's thread.</summary>
    public FileWriter? Files { get; init; }

    /// <summary>
    /// The game's own services that outlive a scene (its settings, say), each found by its type through
    /// <see cref="Engine.Service{T}"/>; a type not handed in here is made the first time it is asked for.
    /// </summary>
    public IReadOnlyList<object> GameServices { get; init; } = [];
}
