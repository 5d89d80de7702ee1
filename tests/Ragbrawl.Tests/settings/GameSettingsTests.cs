/*
 * Checks how GameSettings keeps a player's choices in a JSON file: written on each real change,
 * read back by a new instance, and replaced by defaults when the file is damaged. Most tests open
 * settings in a temporary folder, change something, then open the folder again to see what reached
 * the disk. A recording log counts the messages, since a problem should be reported once and
 * normal use should stay silent. The last tests cover fitting the window size to a monitor.
 */
using System.Text.Json;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Settings;

public class GameSettingsTests
{
    /// <summary>
    /// Returns the log with a list that goes on filling as messages arrive, so a test can check it
    /// again after later steps. The sink keeps the message text and ignores its first argument.
    /// </summary>
    private static (GameLog Log, List<string> Lines) RecordingLog()
    {
        var lines = new List<string>();
        var log = new GameLog();
        log.AddSink((_, m) => lines.Add(m));
        return (log, lines);
    }

    [Fact]
    public void EveryChange_IsWrittenThroughAtomically_AndANewLoadReadsItAllBack()
    {
        using var dir = new TempDir();
        var (log, lines) = RecordingLog();
        var s = GameSettings.Open(dir.Path, log);
        Assert.False(File.Exists(s.FilePath), "nothing is written before the first change");
        int changes = 0;
        s.Changed += () => changes++;

        s.Fullscreen = true;
        // Width and height go in with one call and raise one event, so listeners don't see a new
        // width with an old height.
        s.SetWindowSize(1600, 900);
        s.Vsync = false;
        s.FrameRateCap = 144;
        s.MasterVolume = 0.3f;
        s.EffectsVolume = 0.6f;
        s.MusicVolume = 0f;
        s.CameraShake = false;
        s.ReducedFlashing = true;
        s.ShowTornOffParts = false;
        s.CameraMode = CameraMode.Follow;
        Assert.True(s.Bindings.BindKey(GameAction.Attack, 0, Key.K));
        s.Bindings.ClearKey(GameAction.Attack, 1);
        s.Bindings.BindButton(GameAction.Pause, GamepadButton.Select);
        s.Vsync = false; // unchanged: no write, no event
        // Eleven settings calls and three binding calls make 14. Binding edits raise the settings'
        // own Changed event too, and the repeated Vsync value adds nothing.
        Assert.Equal(14, changes);
        // The temporary file must be gone once a write is done; one left behind would mean the
        // write stopped before its last step.
        Assert.False(File.Exists(s.FilePath + ".tmp"));

        var again = GameSettings.Open(dir.Path, log);
        Assert.True(again.Fullscreen);
        Assert.Equal((1600, 900), (again.WindowWidth, again.WindowHeight));
        Assert.False(again.Vsync);
        Assert.Equal(144, again.FrameRateCap);
        // Zero music volume must come back as 0 and not be taken for a missing value, which would
        // give the default of 0.5.
        Assert.Equal((0.3f, 0.6f, 0f), (again.MasterVolume, again.EffectsVolume, again.MusicVolume));
        Assert.False(again.CameraShake);
        Assert.True(again.ReducedFlashing);
        Assert.False(again.ShowTornOffParts);
        Assert.Equal(CameraMode.Follow, again.CameraMode);
        Assert.Equal(Key.K, again.Bindings.GetKey(GameAction.Attack, 0));
        // A cleared slot is saved as cleared. If it were left out of the file as unset, the
        // default key could return on the next load.
        Assert.Equal(Key.None, again.Bindings.GetKey(GameAction.Attack, 1));
        Assert.Equal(GamepadButton.Select, again.Bindings.GetButton(GameAction.Pause));
        Assert.Equal(Key.W, again.Bindings.GetKey(GameAction.MoveForward, 0));
        Assert.Empty(lines);

        // The file is plain JSON a player can read and edit.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(s.FilePath!));
        Assert.Equal("K", doc.RootElement.GetProperty("keyboard").GetProperty("Attack")[0].GetString());
    }

    /// <summary>
    /// The cases go from text that isn't JSON, through a wrong root, wrong value types and unknown
    /// names, to a file cut off midway. "W, A" is there because .NET's enum parsing accepts
    /// comma-separated names and would combine them into some other key. Three keys are too many
    /// for an action's two slots, and a number is refused where the camera's name belongs.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"vsync\": \"yes\"}")]
    [InlineData("{\"masterVolume\": \"loud\"}")]
    [InlineData("{\"keyboard\": {\"Attack\": [\"Keypad5\"]}}")]
    [InlineData("{\"keyboard\": {\"Attack\": [3]}}")]
    [InlineData("{\"keyboard\": {\"Attack\": [\"W, A\"]}}")]
    [InlineData("{\"keyboard\": {\"Attack\": [\"K\", \"L\", \"M\"]}}")]
    [InlineData("{\"gamepad\": {\"Pause\": \"Home\"}}")]
    [InlineData("{\"camera\": \"Orbit\"}")]
    [InlineData("{\"camera\": 1}")]
    [InlineData("{\"fullscreen\": true, \"windowWidth\": 1600,")]
    public void DamagedFile_FallsBackToDefaults_WithOneLine_AndIsMovedAside(string content)
    {
        using var dir = new TempDir();
        var (log, lines) = RecordingLog();
        File.WriteAllText(dir.File(GameSettings.FileName), content);

        var s = GameSettings.Open(dir.Path, log);

        var line = Assert.Single(lines);
        Assert.Contains("Settings file", line);
        Assert.Contains("using the default settings", line);
        // The cut-off case says fullscreen is true before it breaks, so this shows that nothing
        // from a damaged file is applied, not even the part that reads well.
        Assert.False(s.Fullscreen);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(Key.Space, s.Bindings.GetKey(GameAction.Attack, 0));
        Assert.False(File.Exists(s.FilePath));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, GameSettings.FileName + ".damaged-*"));
        // The content is moved aside unchanged, so a player can still rescue hand-made edits.
        Assert.Equal(content, File.ReadAllText(aside));

        // The next change writes a good file again.
        s.MasterVolume = 0.5f;
        Assert.Equal(0.5f, GameSettings.Open(dir.Path, log).MasterVolume);
        // Still one line: the damaged file was moved away, so opening the newly written one has
        // nothing to report.
        Assert.Single(lines);
    }

    [Fact]
    public void OlderOrHandEditedFile_KeepsDefaultsForMissingFields_ClampsWhatIsOutOfRange_AndDropsDoubledKeys()
    {
        using var dir = new TempDir();
        var (log, lines) = RecordingLog();
        // Values out of range are not damage: 7 becomes 1, -1 becomes 0, and the window sides go
        // to the nearest allowed limit. The unknown futureSetting is ignored, so a file with extra
        // fields still loads.
        File.WriteAllText(dir.File(GameSettings.FileName), """
            { "masterVolume": 7, "effectsVolume": -1, "windowWidth": 10, "windowHeight": 100000, "frameRateCap": -30,
              "futureSetting": { "x": 1 },
              "keyboard": { "Attack": ["W"], "Pause": ["F3", "P"] },
              "gamepad": { "Attack": "Start", "Pause": null } }
            """);

        var s = GameSettings.Open(dir.Path, log);

        Assert.Empty(lines);
        Assert.Equal((1f, 0f), (s.MasterVolume, s.EffectsVolume));
        Assert.Equal(0.5f, s.MusicVolume);
        Assert.Equal((GameSettings.MinWidth, GameSettings.MaxSide), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(0, s.FrameRateCap);
        Assert.True(s.Vsync);
        // W was named for moving forward (by default) and for the attack: the first action in order keeps it.
        Assert.Equal(Key.W, s.Bindings.GetKey(GameAction.MoveForward, 0));
        Assert.Equal(Key.None, s.Bindings.GetKey(GameAction.Attack, 0));
        // A reserved key is never bound.
        Assert.Equal((Key.None, Key.P), (s.Bindings.GetKey(GameAction.Pause, 0), s.Bindings.GetKey(GameAction.Pause, 1)));
        Assert.Equal(GamepadButton.Start, s.Bindings.GetButton(GameAction.Attack));
        // An explicit null means no button. Pause has Start by default, so a null treated as
        // missing would have clashed with the attack's Start.
        Assert.Null(s.Bindings.GetButton(GameAction.Pause));
    }

    [Fact]
    public void UnwritableFolder_LogsOneLine_KeepsTheValuesForTheRun_AndRetriesOnTheNextChange()
    {
        using var dir = new TempDir();
        var (log, lines) = RecordingLog();
        // A file where the folder should be: every write fails.
        File.WriteAllText(dir.File("blocked"), "");
        // The constructor takes the file path itself, which lets the test point below "blocked", a
        // file that cannot act as a folder.
        var s = new GameSettings(Path.Combine(dir.File("blocked"), GameSettings.FileName), log);

        s.MasterVolume = 0.2f;
        s.MusicVolume = 0.1f;
        Assert.Equal(0.2f, s.MasterVolume);
        // Two changes failed to save but only the first is logged, so dragging a volume slider
        // doesn't flood the log.
        Assert.Contains("Could not save the settings", Assert.Single(lines));

        File.Delete(dir.File("blocked"));
        s.CameraShake = false;
        var again = new GameSettings(Path.Combine(dir.File("blocked"), GameSettings.FileName), log);
        // A write holds the whole state, so the one change after the folder becomes usable also
        // saves the two volumes that failed before.
        Assert.Equal((0.2f, 0.1f, false), (again.MasterVolume, again.MusicVolume, again.CameraShake));
        Assert.Single(lines);
    }

    [Fact]
    public void ResetToDefaults_PutsEverythingBack_InOneWrite()
    {
        using var dir = new TempDir();
        var (log, _) = RecordingLog();
        var s = GameSettings.Open(dir.Path, log);
        s.Fullscreen = true;
        s.Bindings.BindKey(GameAction.MoveForward, 0, Key.I);
        // Counting starts after the two edits, so the single event expected below is the reset's
        // own, though it undoes both a setting and a binding.
        int changes = 0;
        s.Changed += () => changes++;

        s.ResetToDefaults();

        Assert.Equal(1, changes);
        var again = GameSettings.Open(dir.Path, log);
        Assert.False(again.Fullscreen);
        Assert.Equal(Key.W, again.Bindings.GetKey(GameAction.MoveForward, 0));
    }

    /// <summary>
    /// A size is offered only if both sides fit, so 1366x768 leaves just 1280x720. When even that
    /// is too large, one size made for the monitor is offered: 1024 wide at 16:9 gives 1024 * 9 /
    /// 16 = 576.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, "1280x720 1600x900 1920x1080")]
    [InlineData(1366, 768, "1280x720")]
    [InlineData(2560, 1440, "1280x720 1600x900 1920x1080 2560x1440")]
    [InlineData(1024, 600, "1024x576")]
    public void OnlySizesThatFitTheMonitor_AreOffered(int width, int height, string offered)
    {
        var s = new GameSettings();
        s.FitMonitor(width, height);
        Assert.Equal(offered, string.Join(" ", s.OfferedWindowSizes.Select(o => $"{o.Width}x{o.Height}")));
    }

    [Fact]
    public void ASizeFromTheFileLargerThanTheMonitor_IsClampedForTheRun_AndTheFileKeepsIt()
    {
        using var dir = new TempDir();
        var log = new GameLog();
        GameSettings.Open(dir.Path, log).SetWindowSize(2560, 1440);
        var s = GameSettings.Open(dir.Path, log);
        int changes = 0;
        s.Changed += () => changes++;
        s.FitMonitor(1920, 1080);
        Assert.Equal((1920, 1080), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(1, changes);
        s.FitMonitor(1920, 1080);
        // Fitting to the same monitor again changes nothing and so raises no event.
        Assert.Equal(1, changes);
        // Fresh instances read the disk, which shows that the clamp was not saved. The player's
        // larger size is still there for a run on a larger monitor.
        Assert.Equal((2560, 1440), (GameSettings.Open(dir.Path, log).WindowWidth, GameSettings.Open(dir.Path, log).WindowHeight));
    }
}
