using Ragbrawl.Content;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests;

/// <summary>The real game scene in memory with a hand-stepped clock, a seeded random and the error log captured.</summary>
public sealed class GameWorld
{
    public const float Frame = 1f / 60f;

    public readonly Engine Engine;
    public readonly List<(double Seconds, string Line)> Errors = new();
    public GameSceneParts Parts = null!;

    public GameWorld(int seed = 1, KeyValueStore? store = null, Action<KeyValueStore>? before = null, GameSettings? settings = null,
        PartyGame? party = null)
    {
        var log = new GameLog();
        log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error) Errors.Add((EngineOrNull?.Time.GameSeconds ?? 0, line));
        });
        store ??= new KeyValueStore(null, log);
        before?.Invoke(store);
        Engine = new Engine(scene => Parts = GameScene.Create(scene, party), new EngineServices { Seed = seed, Log = log, Store = store, GameServices = settings == null ? [] : [settings] });
        EngineOrNull = Engine;
    }

    private Engine? EngineOrNull { get; }

    public Gamemanager Manager => Parts.Manager;
    public Player Human => Parts.Fighters[0].Player;
    public KeyValueStore Store => Engine.Store;
    public double Now => Engine.Time.GameSeconds;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> more of game time have passed.</summary>
    public void Run(double seconds)
    {
        double until = Now + seconds - 1e-6;
        while (Now < until) Engine.Frame(Frame);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        double until = Now + seconds;
        while (!condition())
        {
            if (Now >= until) return false;
            Engine.Frame(Frame);
        }
        return true;
    }

    public void Tap() => Parts.Hud.TapToPlay.OnClick.Invoke();

    /// <summary>A world tapped to play and run until every fighter is in and the human's behaviour is on.</summary>
    public static GameWorld Live(GameSettings? settings = null)
    {
        var world = new GameWorld(settings: settings);
        world.Step();
        world.Tap();
        Assert.True(world.RunUntil(() => world.Manager.Players.All(p => p.GameObject.ActiveSelf) && world.Manager.Players[0].Enabled, 6));
        return world;
    }

    public bool Logged(string line) => Errors.Exists(e => e.Line == line);

    public double? FirstLogged(string line)
    {
        foreach (var e in Errors)
            if (e.Line == line) return e.Seconds;
        return null;
    }
}
