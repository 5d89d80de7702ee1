using System.Runtime.Versioning;
using Ragbrawl.Desktop;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Faults;

/// <summary>The data directory going wrong under a running game: read-only, impossible to create, a damaged save.</summary>
[Collection(GameCollection.Name)]
public class DataDirectoryFaultTests
{
    private const string OneLine = "Cannot use the data directory";

    private static void AssertPlayedWithOneLine(DesktopProcess.Result r)
    {
        Assert.True(r.Code == 0, r.Stderr);
        Assert.Single(r.ErrorLines, l => l.StartsWith(OneLine, StringComparison.Ordinal));
        // Nothing else complains about the same fault, and the game ran its frames to the end.
        Assert.DoesNotContain(r.ErrorLines, l => l.Contains("Exception") || l.Contains("Could not save") || l.Contains("Cannot write"));
        Assert.Contains(r.ErrorLines, l => l.Contains("Ragbrawl quit (normal exit), exit code 0."));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public async Task ReadOnlyDataDirectory_TheGameRunsWithoutSaving_OneLineSaysSo()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(KeyValueStore.FileName), "{\"Level\": 2}");
        // Root writes through any permission, so a root run plays the game as "nobody", who may read but not write here.
        string[]? prefix = null;
        if (DesktopProcess.IsRoot)
        {
            prefix = DesktopProcess.AsNobody();
            Skip.If(prefix == null, "running as root and no setpriv to drop to an unprivileged user");
        }
        else
        {
            File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        try
        {
            var r = await DesktopProcess.RunAsync(["--headless", "--autoplay", "--frames", "240", "--seed", "3", "--data-dir", dir.Path],
                new Dictionary<string, string?> { ["HOME"] = dir.Path }, prefix);
            AssertPlayedWithOneLine(r);
            Assert.Contains(dir.Path, r.ErrorLines.Single(l => l.StartsWith(OneLine, StringComparison.Ordinal)));
        }
        finally
        {
            File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_101_101);
        }
        Assert.Equal(new[] { dir.File(KeyValueStore.FileName) }, Directory.GetFileSystemEntries(dir.Path));
        Assert.Equal("{\"Level\": 2}", File.ReadAllText(dir.File(KeyValueStore.FileName)));
    }

    [Fact]
    public async Task DefaultDataDirectoryThatCannotBeMade_TheGameRunsWithoutSaving_OneLineSaysSo()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        // $XDG_DATA_HOME names a file: the folder under it can never be made.
        string blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var r = await DesktopProcess.RunAsync(["--headless", "--autoplay", "--frames", "240", "--seed", "3"],
            new Dictionary<string, string?> { ["XDG_DATA_HOME"] = blocker });
        AssertPlayedWithOneLine(r);
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void DamagedSaveFile_IsMovedAside_OneLineSaysWhere_AndTheGameStartsFromDefaults()
    {
        using var dir = new TempDir();
        string save = dir.File(KeyValueStore.FileName);
        File.WriteAllText(save, "{\"Level\": 2, \"_level\": 7, \"on");
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--autoplay", "--frames", "240", "--seed", "3", "--data-dir", dir.Path], TextWriter.Null, stderr);

        Assert.Equal(0, code);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, KeyValueStore.FileName + ".damaged-*"));
        Assert.Equal("{\"Level\": 2, \"_level\": 7, \"on", File.ReadAllText(aside));
        Assert.Single(stderr.ToString().Split('\n'), l => l.Contains(aside));
        // A fresh install: level 0 shown, the first-run marker written again, the quit step ran.
        var store = KeyValueStore.Open(dir.Path, new GameLog());
        Assert.Equal(0, store.GetInt("Level"));
        Assert.NotEqual(0, store.GetInt("once"));
        Assert.True(store.HasKey("GameFirstStart"));
        Assert.Equal(0, store.GetInt("GameFirstStart"));
    }
}
