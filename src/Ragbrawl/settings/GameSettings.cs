using Ragbrawl.Platform;

/// <summary>
/// The player's settings: window, frame pacing, volumes, comfort options and key bindings, kept in
/// <see cref="FileName"/> beside the saved progress. Every change is handed to the file writer at once and written atomically, like the
/// progress store; a value out of range is clamped, a damaged file is moved aside with one log line and the defaults
/// apply. <see cref="Changed"/> tells the window and the sound to follow.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "settings.json";

    public const int MinWidth = 640;
    public const int MinHeight = 360;
    public const int MaxSide = 7680;
    public const int MaxFrameRateCap = 1000;

    /// <summary>The window sizes the settings screen offers, smallest first.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>The frame-rate caps the settings screen offers; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameRateCaps = [0, 30, 60, 120, 144, 240];

    private readonly SavedFile? file;
    private bool loading;

    private bool fullscreen;
    private int windowWidth;
    private int windowHeight;
    private bool vsync;
    private int frameRateCap;
    private float masterVolume;
    private float effectsVolume;
    private float musicVolume;
    private bool cameraShake;
    private bool reducedFlashing;
    private bool showTornOffParts;
    private bool hitsHurtYou;
    private bool partyAiFighters;
    private CameraMode cameraMode;

    /// <summary>Settings that live in memory only (tests, a machine with nowhere to write).</summary>
    public GameSettings() : this(null, new GameLog()) { }

    /// <param name="path">The JSON file, or null for settings in memory only.</param>
    /// <param name="log">Where a damaged or unwritable file is reported.</param>
    /// <param name="writer">Writes the saves off the caller's thread; null: each save is written before the change returns.</param>
    /// <param name="saves">False for a data directory that can be read but not written.</param>
    public GameSettings(string? path, GameLog log, FileWriter? writer = null, bool saves = true)
    {
        Bindings = new KeyBindings();
        PartyKeys = new PartyKeySets();
        SetDefaults();
        Bindings.Changed += OnChanged;
        PartyKeys.Changed += OnChanged;
        if (path == null) return;
        file = new SavedFile(path, log, writer, saves, title: "Settings file", fallback: "using the default settings", saveName: "the settings",
            keptNote: "they apply for this run");
        Load();
    }

    /// <summary>The settings of a data directory: <see cref="FileName"/> inside it.</summary>
    public static GameSettings Open(string dataDirectory, GameLog log, FileWriter? writer = null, bool saves = true) =>
        new(Path.Combine(dataDirectory, FileName), log, writer, saves);

    /// <summary>The file behind the settings, or null in memory.</summary>
    public string? FilePath => file?.Path;

    /// <summary>Raised after any setting changed (and was saved).</summary>
    public event Action? Changed;

    public bool Fullscreen { get => fullscreen; set => Set(ref fullscreen, value); }

    /// <summary>The window's size when not full screen, in pixels.</summary>
    public int WindowWidth { get => windowWidth; set => Set(ref windowWidth, Math.Clamp(value, MinWidth, MaxSide)); }

    public int WindowHeight { get => windowHeight; set => Set(ref windowHeight, Math.Clamp(value, MinHeight, MaxSide)); }

    public bool Vsync { get => vsync; set => Set(ref vsync, value); }

    /// <summary>Frames a second at most; 0 for no cap (vsync may still hold it to the display).</summary>
    public int FrameRateCap { get => frameRateCap; set => Set(ref frameRateCap, Math.Clamp(value, 0, MaxFrameRateCap)); }

    /// <summary>0 to 1; scales both the effects and the music.</summary>
    public float MasterVolume { get => masterVolume; set => Set(ref masterVolume, Volume(value)); }

    public float EffectsVolume { get => effectsVolume; set => Set(ref effectsVolume, Volume(value)); }

    public float MusicVolume { get => musicVolume; set => Set(ref musicVolume, Volume(value)); }

    /// <summary>Hard hits shake the camera a little.</summary>
    public bool CameraShake { get => cameraShake; set => Set(ref cameraShake, value); }

    /// <summary>Muzzle flashes and bursts are dimmer and smaller, with no bright flicker.</summary>
    public bool ReducedFlashing { get => reducedFlashing; set => Set(ref reducedFlashing, value); }

    /// <summary>Torn-off arms and legs stay in the arena; when off they vanish at once, in a puff.</summary>
    public bool ShowTornOffParts { get => showTornOffParts; set => Set(ref showTornOffParts, value); }

    /// <summary>How the gameplay camera moves.</summary>
    public CameraMode CameraMode { get => cameraMode; set => Set(ref cameraMode, Enum.IsDefined(value) ? value : CameraMode.FrameTheFight); }

    public KeyBindings Bindings { get; }

    /// <summary>The solo fighter takes weapon damage as an AI fighter does (health, death at zero); off, only a fall kills it.</summary>
    public bool HitsHurtYou { get => hitsHurtYou; set => Set(ref hitsHurtYou, value); }

    /// <summary>AI fighters fill the slots a party leaves; off, the players fight alone.</summary>
    public bool PartyAiFighters { get => partyAiFighters; set => Set(ref partyAiFighters, value); }

    /// <summary>The keyboard's two sets for party players.</summary>
    public PartyKeySets PartyKeys { get; }

    /// <summary>The size of the monitor the window is on, once the window has told (<see cref="FitMonitor"/>); null before.</summary>
    public (int Width, int Height)? Monitor { get; private set; }

    /// <summary>The window sizes to offer: those of <see cref="WindowSizes"/> that fit the monitor (all of them before it is known).</summary>
    public IReadOnlyList<(int Width, int Height)> OfferedWindowSizes { get; private set; } = WindowSizes;

    /// <summary>
    /// Tells the settings the monitor's size: only the window sizes that fit it are offered from now on, and a window size
    /// larger than it (from the file, or made for another monitor) is clamped to it for this run. The clamp is not saved,
    /// so the file keeps the player's size for a monitor it fits.
    /// </summary>
    public void FitMonitor(int width, int height)
    {
        if (width <= 0 || height <= 0 || Monitor == (width, height)) return;
        Monitor = (width, height);
        var fits = new List<(int Width, int Height)>();
        foreach (var size in WindowSizes)
            if (size.Width <= width && size.Height <= height) fits.Add(size);
        // A monitor smaller than every size: the largest 16:9 window it holds.
        if (fits.Count == 0)
        {
            int w = Math.Min(width, height * 16 / 9);
            fits.Add((Math.Max(MinWidth, w), Math.Max(MinHeight, w * 9 / 16)));
        }
        OfferedWindowSizes = fits;
        if (windowWidth <= width && windowHeight <= height) return;
        windowWidth = Math.Clamp(windowWidth, MinWidth, Math.Max(MinWidth, width));
        windowHeight = Math.Clamp(windowHeight, MinHeight, Math.Max(MinHeight, height));
        Changed?.Invoke();
    }

    /// <summary>Sets the window size in one change (one write, one <see cref="Changed"/>).</summary>
    public void SetWindowSize(int width, int height)
    {
        width = Math.Clamp(width, MinWidth, MaxSide);
        height = Math.Clamp(height, MinHeight, MaxSide);
        if (width == windowWidth && height == windowHeight) return;
        windowWidth = width;
        windowHeight = height;
        OnChanged();
    }

    /// <summary>Every setting back to its default, key bindings included.</summary>
    public void ResetToDefaults()
    {
        loading = true;
        try
        {
            SetDefaults();
            Bindings.ResetToDefaults();
            PartyKeys.ResetToDefaults();
        }
        finally { loading = false; }
        OnChanged();
    }

    private void SetDefaults()
    {
        fullscreen = false;
        windowWidth = 1280;
        windowHeight = 720;
        vsync = true;
        frameRateCap = 0;
        masterVolume = 0.8f;
        effectsVolume = 1f;
        musicVolume = 0.5f;
        cameraShake = true;
        reducedFlashing = false;
        showTornOffParts = true;
        cameraMode = CameraMode.FrameTheFight;
        hitsHurtYou = false;
        partyAiFighters = true;
    }

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        OnChanged();
    }

    private void OnChanged()
    {
        if (loading) return;
        Save();
        Changed?.Invoke();
    }

    private void Load()
    {
        loading = true;
        try
        {
            if (!file!.TryLoad(bytes => SettingsJson.Read(bytes, this)))
            {
                // A file read halfway leaves some fields set: all back to defaults.
                SetDefaults();
                Bindings.ResetToDefaults();
                PartyKeys.ResetToDefaults();
            }
        }
        finally { loading = false; }
    }

    /// <summary>Writes every field as read from a file: clamped like the setters, no save, no event.</summary>
    internal void LoadValues(bool fullscreen, int width, int height, bool vsync, int cap, float master, float effects, float music,
        bool shake, bool reducedFlashing, bool showParts, CameraMode camera)
    {
        this.fullscreen = fullscreen;
        windowWidth = Math.Clamp(width, MinWidth, MaxSide);
        windowHeight = Math.Clamp(height, MinHeight, MaxSide);
        this.vsync = vsync;
        frameRateCap = Math.Clamp(cap, 0, MaxFrameRateCap);
        masterVolume = Volume(master);
        effectsVolume = Volume(effects);
        musicVolume = Volume(music);
        cameraShake = shake;
        this.reducedFlashing = reducedFlashing;
        showTornOffParts = showParts;
        cameraMode = camera;
    }

    /// <summary>The party's and the hits' settings as read from a file: no save, no event.</summary>
    internal void LoadPlay(bool hitsHurt, bool aiFighters)
    {
        hitsHurtYou = hitsHurt;
        partyAiFighters = aiFighters;
    }

    private void Save() => file?.Save(fs => SettingsJson.Write(fs, this));
}
