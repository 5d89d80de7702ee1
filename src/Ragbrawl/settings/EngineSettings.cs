using Ragbrawl.Platform;

/// <summary>The player's settings as a service of the engine: the ones the host handed in, else defaults in memory.</summary>
public static class EngineSettings
{
    extension(Engine engine)
    {
        /// <summary>The player's settings (window, sound, comfort, key bindings), kept for the engine's whole life.</summary>
        public GameSettings Settings => engine.Service(static e => new GameSettings(null, e.Log));
    }
}
