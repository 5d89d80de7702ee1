using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Replays;

/// <summary>
/// Records every match of the run, solo matches and party rounds: what it starts from when its scene is built (a
/// party's carried-over state too), then each frame's delta time, input and screen as the engine's frame begins
/// (whoever filled the input: the window, the autopilot, a test), the steering a party's source gave its players, and
/// at its end the report's entry. Each ended match goes into <see cref="Folder"/> as its own file; the newest
/// <see cref="Kept"/> stay. Without a folder it only keeps the last one in memory.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>The rolling replays kept in the folder; older ones are deleted as new ones are written.</summary>
    public const int Kept = 20;

    public const string FolderName = "replays";

    /// <summary>Inside the replays folder: replays kept for good, which the rolling <see cref="Kept"/> never delete.</summary>
    public const string SavedFolderName = "saved";

    private readonly FileWriter? writer;
    private readonly GameLog log;
    private readonly FrameEncoder frames = new();
    private readonly SteerEncoder steering = new();
    private readonly InputSnapshot input = new();
    private Engine? engine;
    private PartyGame? party;
    private Replay? recording;
    private string? lastName;
    private float? maxSeconds;

    /// <param name="folder">the replays folder (created when the first replay is written), or null to keep replays in memory</param>
    public ReplayRecorder(string? folder, FileWriter? writer, GameLog log)
    {
        Folder = folder;
        this.writer = writer;
        this.log = log;
    }

    /// <summary>The replays folder of a data directory.</summary>
    public static string FolderOf(string dataDirectory) => Path.Combine(dataDirectory, FolderName);

    public string? Folder { get; }

    /// <summary>The match last recorded to its end, and the file it went to (null in memory).</summary>
    public Replay? Last { get; private set; }

    public string? LastPath { get; private set; }

    /// <summary>Raised after a replay was handed to the writer.</summary>
    public event Action<Replay>? Written;

    /// <summary>Called by the scene builder before the match's scene is built: takes what the match starts from.</summary>
    public void SceneBuilding(Engine engine, int runSeed, int sceneNumber, int matchSeed, PartyGame party)
    {
        if (this.engine != engine)
        {
            this.engine = engine;
            engine.FrameStarting = OnFrame;
        }
        if (this.party != party)
        {
            this.party = party;
            party.SourceFilled = OnSteer;
        }
        var start = new InputSnapshot();
        engine.Input.Capture(start);
        using var settings = new MemoryStream();
        SettingsJson.Write(settings, engine.Settings);
        recording = new Replay
        {
            RunSeed = runSeed,
            SceneNumber = sceneNumber,
            MatchSeed = matchSeed,
            Store = [.. engine.Store.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal)],
            Settings = settings.ToArray(),
            Clock = engine.Time.Save(),
            StartInput = start,
            StartScreen = engine.Screen,
            Party = party.IsParty ? PartyStart.Of(party) : null,
        };
        frames.Begin(start, engine.Screen);
        steering.Begin();
    }

    /// <summary>Takes the runner's entries: each one ends the match it belongs to.</summary>
    public void Attach(SessionRunner runner, float? maxSeconds)
    {
        runner.MatchEnded += Ended;
        this.maxSeconds = maxSeconds;
    }

    private void OnFrame(float delta)
    {
        if (recording == null) return;
        // The runner gives the party its source after the first scene is built: by the first frame it is there.
        if (frames.Frames == 0 && recording.Party is { } start) start.Steered = party!.Source != null;
        engine!.Input.Capture(input);
        frames.Add(delta, input, engine.Screen);
    }

    private void OnSteer(ReadOnlySpan<SteerInput> players)
    {
        if (recording is { Party.Steered: true } && frames.Frames > 0) steering.Add(frames.Frames - 1, players);
    }

    private void Ended(MatchRecord record)
    {
        var replay = recording;
        if (replay == null) return;
        recording = null;
        // The game closed on a title nobody tapped, or a lobby left before its round began: nothing was played, and it
        // must not push a match out of the 20.
        if (record.Outcome == MatchRecord.Stopped && !record.Begun) return;
        replay.Level = record.Level;
        replay.MaxSeconds = maxSeconds;
        replay.FrameCount = frames.Frames;
        replay.Frames = frames.ToArray();
        replay.SteeringFrames = steering.Records;
        replay.Steering = steering.ToArray();
        replay.Entry = SessionReport.MatchJson(record);
        replay.Recorded = DateTime.Now;
        Last = replay;
        LastPath = null;
        if (Folder != null) Write(replay);
        Written?.Invoke(replay);
    }

    private void Write(Replay replay)
    {
        string name = $"{replay.Recorded:yyyy-MM-dd_HH-mm-ss}_level-{replay.Level + 1}";
        // Two matches in one second (a quick fall): the second gets a number rather than replacing the first.
        if (name == lastName || File.Exists(Path.Combine(Folder!, name + ReplayFile.Extension)))
        {
            int n = 2;
            while (File.Exists(Path.Combine(Folder!, $"{name}_{n}{ReplayFile.Extension}"))) n++;
            name = $"{name}_{n}";
        }
        lastName = name;
        string path = Path.Combine(Folder!, name + ReplayFile.Extension);
        LastPath = path;
        byte[] bytes;
        try
        {
            Directory.CreateDirectory(Folder!);
            bytes = ReplayFile.Encode(replay);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot keep the replay of this match in {Folder}: {e.Message}");
            return;
        }
        if (writer == null)
        {
            Save(path, bytes);
            return;
        }
        writer.WriteAtomically(path, bytes, failed =>
        {
            if (failed == null) Prune(Folder!, log);
        });
    }

    private void Save(string path, byte[] bytes)
    {
        try
        {
            SafeFile.WriteAtomically(path, bytes);
            Prune(Folder!, log);
        }
        catch (IOException e)
        {
            log.Warning($"Cannot write the replay {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Keeps the last finished match for good: a copy in the saved folder under the same name (date, time, level).
    /// Returns its path once the copy is handed over, or null when no match has ended yet, replays are kept in memory
    /// only, or the folder cannot be made. <paramref name="done"/> hears, with the path, when the copy is on the disk (null)
    /// or why a try failed: with the background writer on its thread, later, and a failed copy is tried again until it is
    /// written; without one at once, before this returns. A copy already handed over is not made again, nor heard of again.
    /// </summary>
    public string? SaveLast(Action<string, IOException?>? done = null)
    {
        if (Last is not { } replay || Folder == null || LastPath == null) return null;
        string saved = Path.Combine(Folder, SavedFolderName);
        string path = Path.Combine(saved, Path.GetFileName(LastPath));
        if (path == savedPath) return path;
        try
        {
            Directory.CreateDirectory(saved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot save the replay in {saved}: {e.Message}");
            return null;
        }
        byte[] bytes = ReplayFile.Encode(replay);
        savedPath = path;
        // The writer tries a failed copy again every second: the log hears of the first failure, and of the success.
        bool warned = false;
        void Tried(IOException? failed)
        {
            if (failed == null) log.Info($"Replay saved: {path}");
            else if (!warned)
            {
                warned = true;
                log.Warning($"Cannot save the replay {path}: {failed.Message}");
            }
            done?.Invoke(path, failed);
        }
        if (writer != null)
        {
            writer.WriteAtomically(path, bytes, Tried);
            return path;
        }
        try
        {
            SafeFile.WriteAtomically(path, bytes);
        }
        catch (IOException e)
        {
            // Nothing waits to try it again: the next ask does.
            savedPath = null;
            Tried(e);
            return path;
        }
        Tried(null);
        return path;
    }

    private string? savedPath;

    /// <summary>Deletes all but the newest <see cref="Kept"/> replays; their names sort by when they were recorded.</summary>
    public static void Prune(string folder, GameLog log)
    {
        try
        {
            var files = Directory.GetFiles(folder, "*" + ReplayFile.Extension);
            Array.Sort(files, StringComparer.Ordinal);
            for (int i = 0; i < files.Length - Kept; i++) File.Delete(files[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot tidy the replays folder {folder}: {e.Message}");
        }
    }
}
