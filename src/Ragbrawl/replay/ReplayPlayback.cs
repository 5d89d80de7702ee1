using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Replays;

/// <summary>
/// Plays a recorded match again in an engine of its own, built from what the match started from and playing against
/// in-memory copies (store, settings, outbox, and a party round's party): nothing of the player's is read or written. Each <see cref="Step"/>
/// puts one recorded frame's input and screen back and runs the frame with its recorded delta time.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly FrameDecoder frames;
    private readonly SteerPlayback? steering;

    public ReplayPlayback(Replay replay, GameLog log)
    {
        Replay = replay;
        frames = new FrameDecoder(replay);
        var store = new KeyValueStore(null, log);
        using (store.Batch())
            foreach (var (key, value) in replay.Store) store.SetInt(key, value);
        var settings = new GameSettings(null, log);
        SettingsJson.Read(replay.Settings, settings);
        var input = new InputState();
        input.Restore(replay.StartInput, withLastFrame: true);
        // A party round plays in a party of its own, as the round found it; its source, when one steered, is the file's.
        var party = replay.Party?.ToParty() ?? new PartyGame { Players = 1 };
        if (replay.Party is { Steered: true })
            party.Source = steering = new SteerPlayback(new SteerDecoder(replay.Steering, replay.SteeringFrames));
        Engine = new Engine(scene =>
        {
            // Only the recorded match plays: a scene built again (its retry) would be a match the file does not hold.
            scene.Engine.Random.Reseed(replay.MatchSeed);
            Content.GameScene.Create(scene, party);
        }, new EngineServices
        {
            Seed = replay.MatchSeed, Log = log, Store = store, Input = input, StartClock = replay.Clock, Screen = replay.StartScreen,
            GameServices = [settings],
        });
        Runner = new SessionRunner(Engine, new SessionSettings { Matches = 1, Seed = replay.RunSeed, MaxSeconds = replay.MaxSeconds, Party = party });
    }

    public Replay Replay { get; }

    public Engine Engine { get; }

    /// <summary>Writes down the match as it plays back, as the recording run did.</summary>
    public SessionRunner Runner { get; }

    /// <summary>Recorded frames played so far.</summary>
    public int Position => frames.Position;

    public int FrameCount => frames.Count;

    /// <summary>Game seconds of the match played back so far.</summary>
    public double Seconds => Engine.Time.GameSeconds - Replay.Clock.GameSeconds;

    /// <summary>Every recorded frame has been played.</summary>
    public bool Done => frames.Position >= frames.Count;

    /// <summary>Plays the next recorded frame; false when there is none.</summary>
    public bool Step()
    {
        if (!frames.Next()) return false;
        if (steering != null) steering.Frame = frames.Position - 1;
        Engine.Input.Restore(frames.Input, withLastFrame: false);
        Engine.Screen = frames.Screen;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Engine.Frame(frames.Delta);
        Runner.Measured(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        Runner.AfterFrame();
        return true;
    }

    /// <summary>Plays every frame, headless, and returns the one-match report.</summary>
    public SessionReport PlayToEnd()
    {
        while (Step()) { }
        Runner.Finish();
        return Runner.Report;
    }

    /// <summary>The report's entry of the match as it played back: equal to <see cref="Replay.Entry"/> when it replayed exactly.</summary>
    public string? Entry => Runner.Report.Matches.Count > 0 ? SessionReport.MatchJson(Runner.Report.Matches[0]) : null;
}
