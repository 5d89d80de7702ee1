/*
 * Runs the headless game against data directories in a bad state and checks both what it says and
 * what it leaves on disk. The read-only and the no-directory cases use a child process, because
 * they depend on its user or environment; the damaged save runs through Program.Run in this
 * process with a captured error writer. Each test prepares the folder first, plays 240 frames with
 * seed 3, then inspects the files.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using Ragbrawl.Desktop;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Faults;

/// <summary>The data directory going wrong under a running game: read-only, impossible to create, a damaged save.</summary>
[Collection(GameCollection.Name)]
public class DataDirectoryFaultTests
{
    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public async Task ReadOnlyDataDirectory_ReadsWhatItHolds_SaysOnceThatNothingWillBeSaved_AndWritesNothing()
    {
        // The user the game runs as must reach the folders: a test run's own temp folder is its owner's only.
        string? under = DesktopProcess.IsRoot ? "/tmp" : null;
        using var dir = new TempDir(under);
        using var outside = new TempDir(under);
        File.WriteAllText(dir.File(KeyValueStore.FileName), "{\"Level\": 2, \"once\": 2}");
        File.WriteAllText(dir.File(GameSettings.FileName), "{\"masterVolume\": 0.3}");
        // Names and contents are kept as sorted pairs, since the file system promises no order;
        // the comparison after the run then finds an added, removed or altered file.
        var before = Directory.GetFileSystemEntries(dir.Path).Order().Select(f => (f, File.ReadAllText(f))).ToArray();
        // Root writes through any permission, so a root run plays the game as "nobody", who may read but not write here.
        string[]? prefix = null;
        if (DesktopProcess.IsRoot)
        {
            prefix = DesktopProcess.AsNobody();
            Skip.If(prefix == null, "running as root and no setpriv to drop to an unprivileged user");
            // Mode 777 lets "nobody" write the report into a folder that root created.
            File.SetUnixFileMode(outside.Path, (UnixFileMode)0b111_111_111);
        }
        else
        {
            // Read and execute let the game list the folder and open its files, but not create,
            // rename or delete entries in it.
            File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        string report = outside.File("report.json");
        try
        {
            var r = await DesktopProcess.RunAsync(["--headless", "--autoplay", "--frames", "240", "--seed", "3", "--data-dir", dir.Path, "--report", report],
                new Dictionary<string, string?> { ["HOME"] = dir.Path }, prefix);
            Assert.True(r.Code == 0, r.Stderr);
            // Exactly one error line may name the folder: none means the player was not told, two
            // means the warning was repeated.
            var line = Assert.Single(r.ErrorLines, l => l.Contains(dir.Path));
            Assert.StartsWith($"The data directory {dir.Path} cannot be written", line);
            Assert.Contains("nothing will be saved this time", line);
            Assert.DoesNotContain(r.ErrorLines, l => l.Contains("Exception") || l.Contains("Could not save") || l.Contains("Cannot write"));
        }
        finally
        {
            // Back to mode 755 even when an assertion failed, because files can't be removed from
            // a folder without write permission on it.
            File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_101_101);
        }
        // The saved level was read and played, and nothing in the folder changed.
        var match = Assert.Single(JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("matches").EnumerateArray());
        // Level 2 comes from the save written above, so the game read the file and did not fall
        // back to level 0.
        Assert.Equal(2, match.GetProperty("level").GetInt32());
        Assert.Equal(before, Directory.GetFileSystemEntries(dir.Path).Order().Select(f => (f, File.ReadAllText(f))).ToArray());
    }

    [SkippableFact]
    public async Task HeadlessRunWithoutADataDirectory_TouchesNoFolderAtAll()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows keeps the data directory under %LOCALAPPDATA%, not HOME or XDG_DATA_HOME");
        using var home = new TempDir();
        // Both variables that can lead to a default data folder point at the same empty one, so a
        // file written through either shows up.
        var r = await DesktopProcess.RunAsync(["--headless", "--autoplay", "--frames", "240", "--seed", "3"],
            new Dictionary<string, string?> { ["XDG_DATA_HOME"] = home.Path, ["HOME"] = home.Path });
        Assert.True(r.Code == 0, r.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(home.Path));
    }

    [Fact]
    public void DamagedSaveFile_IsMovedAside_OneLineSaysWhere_AndTheGameStartsFromDefaults()
    {
        using var dir = new TempDir();
        string save = dir.File(KeyValueStore.FileName);
        // The text stops inside a key, so it is not valid JSON although the pairs before the break
        // look whole.
        File.WriteAllText(save, "{\"Level\": 2, \"_level\": 7, \"on");
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--autoplay", "--frames", "240", "--seed", "3", "--data-dir", dir.Path], TextWriter.Null, stderr);

        Assert.Equal(0, code);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, KeyValueStore.FileName + ".damaged-*"));
        // The damaged text must survive unchanged under its new name, so the player's data is not
        // lost.
        Assert.Equal("{\"Level\": 2, \"_level\": 7, \"on", File.ReadAllText(aside));
        Assert.Single(stderr.ToString().Split('\n'), l => l.Contains(aside));
        // A fresh install: level 0 shown, the first-run marker written again, the quit step ran.
        var store = KeyValueStore.Open(dir.Path, new GameLog());
        // The damaged file said 2, so 0 shows that nothing was salvaged from its readable part.
        Assert.Equal(0, store.GetInt("Level"));
        Assert.NotEqual(0, store.GetInt("once"));
        // The key's presence is checked apart from its value, since a 0 alone would not tell a
        // stored mark from a missing one.
        Assert.True(store.HasKey("GameFirstStart"));
        Assert.Equal(0, store.GetInt("GameFirstStart"));
    }
}
