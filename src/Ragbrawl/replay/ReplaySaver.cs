namespace Ragbrawl.Replays;

/// <summary>
/// "Save replay" (the pause menu, the end panels, F5): keeps the match the player is looking at for good, through the
/// recorder's <see cref="ReplayRecorder.SaveLast"/>, and says in one line what became of it. Asked on an end panel it
/// saves the match just ended; asked during a match (or on its title) it saves that match as soon as it ends, since
/// its replay is only complete then. A run that keeps no replays (no data directory) says so rather than pretending.
/// </summary>
public sealed class ReplaySaver
{
    public const string NotKept = "Replays are not kept in this run: it has no data directory";
    public const string WhenItEnds = "This match's replay will be saved when it ends";
    public const string NothingYet = "No match has ended yet: nothing to save";
    public const string Failed = "The replay could not be saved (the log says why)";
    public const string SavedPrefix = "Replay saved: ";
    public const string SavingPrefix = "Saving replay: ";
    public const string AlreadyPrefix = "Already saved: ";

    private readonly ReplayRecorder? recorder;
    private bool pending;
    // The writer answers on its own thread; the screen reads on the game's.
    private readonly object gate = new();
    private string said = "";
    private int answers;
    // The copy last written, and the last one whose failure was said (the writer tries a failed copy again).
    private string? written, failedPath;

    public ReplaySaver(ReplayRecorder? recorder)
    {
        this.recorder = recorder;
        if (recorder != null) recorder.Written += _ => SaveIfAsked();
    }

    /// <summary>The engine's service when the program handed none in (tests, a replay played back): it keeps nothing.</summary>
    public static ReplaySaver None(Platform.Engine _) => new(null);

    /// <summary>The last answer given, for the screen.</summary>
    public string Message
    {
        get { lock (gate) return said; }
    }

    /// <summary>Goes up with every answer, even a repeated one, so the screen knows to show it again.</summary>
    public int Answers
    {
        get { lock (gate) return answers; }
    }

    /// <summary>The answers the screen has taken up: one given as a scene gave way to the next is shown by the next.</summary>
    public int Shown { get; set; }

    /// <summary>Until when (the engine's real seconds) the last answer stays on screen, across a scene's reload too.</summary>
    public double ShowUntil { get; set; }

    /// <summary>The match waits to be saved when it ends.</summary>
    public bool Pending => pending;

    /// <param name="matchEnded">the match on screen has ended (its panel is up), so it is the recorder's last one</param>
    public void Save(bool matchEnded)
    {
        if (recorder?.Folder == null) Say(NotKept);
        else if (!matchEnded)
        {
            pending = true;
            Say(WhenItEnds);
        }
        else SaveLast();
    }

    private void SaveIfAsked()
    {
        if (!pending) return;
        pending = false;
        SaveLast();
    }

    private void SaveLast()
    {
        if (recorder!.Last == null)
        {
            Say(NothingYet);
            return;
        }
        lock (gate)
        {
            int before = answers;
            asking = true;
            string? path;
            try { path = recorder.SaveLast(Tried); }
            finally { asking = false; }
            if (path == null) Say(Failed);
            // Written in place, the copy has already said how it went.
            else if (answers == before) Say(path == written ? AlreadyPrefix + Where(path) : SavingPrefix + Where(path));
        }
    }

    // Set while the recorder is asked: a copy written in place answers then, each ask once.
    private bool asking;

    /// <summary>
    /// How a try at the copy went: in place at once, or on the writer's thread later, where a failed copy is tried again
    /// every second and only its first failure is said (then its success, if one comes).
    /// </summary>
    private void Tried(string path, IOException? failed)
    {
        lock (gate)
        {
            if (failed == null)
            {
                written = path;
                Say(SavedPrefix + Where(path));
            }
            else if (asking || failedPath != path)
            {
                failedPath = path;
                Say(Failed);
            }
        }
    }

    private static string Where(string path) => Path.Combine(ReplayRecorder.FolderName, ReplayRecorder.SavedFolderName, Path.GetFileName(path));

    private void Say(string message)
    {
        lock (gate)
        {
            said = message;
            answers++;
        }
    }
}
