/*
 * Checks that the key-value store keeps integers safely on disk. Most tests set values in one
 * store and then open a second one on the same folder, so what they read must have come from the
 * file. Others put a torn, damaged or unwritable file in the way and check the values, the files
 * left in the folder and the number of log lines. Each SetInt saves at once unless a batch is
 * open, and a batch saves when it is disposed.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Services;

public class KeyValueStoreTests
{
    /// <summary>
    /// This log has no folder, and its sink collects each message, so a test can demand that the
    /// store complained exactly once or not at all.
    /// </summary>
    private static (GameLog log, List<string> lines) RecordingLog()
    {
        var lines = new List<string>();
        var log = new GameLog();
        log.AddSink((_, m) => lines.Add(m));
        return (log, lines);
    }

    [Fact]
    public void Values_SurviveANewStore_KeysAreExactAndAbsentKeysReadTheDefault()
    {
        using var dir = new TempDir();
        var (log, lines) = RecordingLog();
        var store = KeyValueStore.Open(dir.Path, log);
        store.SetInt("Level", 2);
        store.SetInt("_attempNum", -7);
        store.SetInt("once", int.MaxValue);

        // No save or close call comes before this, so the values must have reached the file
        // through SetInt alone.
        var again = KeyValueStore.Open(dir.Path, log);
        Assert.Equal(2, again.GetInt("Level"));
        Assert.Equal(-7, again.GetInt("_attempNum"));
        Assert.Equal(int.MaxValue, again.GetInt("once"));
        // Keys are case sensitive: "level" is not "Level", so it is absent and reads as 0.
        Assert.Equal(0, again.GetInt("level"));
        Assert.Equal(5, again.GetInt("GameFirstStart", 5));
        Assert.False(again.HasKey("LEVEL"));
        Assert.Empty(lines);
    }

    [Fact]
    public void Write_GoesThroughATempFileAndRename_AStaleTempFileFromACrashIsHarmless()
    {
        using var dir = new TempDir();
        var (log, lines) = RecordingLog();
        var store = KeyValueStore.Open(dir.Path, log);
        store.SetInt("Level", 1);
        Assert.False(File.Exists(store.FilePath + ".tmp"));

        // A crash between writing the temp file and the rename leaves a torn temp file and the old file whole.
        File.WriteAllText(store.FilePath + ".tmp", "{\"Level\": 2, \"on");
        var afterCrash = KeyValueStore.Open(dir.Path, log);
        // The torn temp file says 2, so reading 1 proves that it is not used. The next save
        // replaces it and renames it away.
        Assert.Equal(1, afterCrash.GetInt("Level"));
        afterCrash.SetInt("Level", 3);
        Assert.Equal(3, KeyValueStore.Open(dir.Path, log).GetInt("Level"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
        Assert.Empty(lines);
    }

    [Fact]
    public void FailedWrite_LogsOneLine_KeepsValuesInMemory_LeavesTheOldFile_AndWritesThemWhenTheDiskTakesThemAgain()
    {
        using var dir = new TempDir();
        var (log, lines) = RecordingLog();
        // With background writing off, each save has succeeded or failed by the time SetInt
        // returns, so the file and the log can be checked at once.
        var writer = new FileWriter(background: false);
        var store = KeyValueStore.Open(dir.Path, log, writer);
        store.SetInt("Level", 1);
        string before = File.ReadAllText(store.FilePath!);

        // The disk full, through the file layer's own switch (a real full disk is in the fault tests).
        writer.Fault = WriteFault.NoSpace;
        store.SetInt("Level", 2);
        store.SetInt("_level", 9);
        store.SetInt("_level", 9);

        // Three sets failed, but only the first failure is reported.
        Assert.Contains("Could not save progress", Assert.Single(lines));
        Assert.Contains(store.FilePath!, lines[0]);
        Assert.Contains("No space left on device", lines[0]);
        Assert.Equal((2, 9), (store.GetInt("Level"), store.GetInt("_level")));
        Assert.Equal(before, File.ReadAllText(store.FilePath!));
        // The old file is the folder's only entry, so a failed save leaves no temp file behind.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));

        writer.Fault = WriteFault.None;
        // Flush writes the values held in memory without another SetInt. Each injected fault then
        // counts as recovered, and the log gains no line.
        Assert.True(writer.Flush());
        var reread = KeyValueStore.Open(dir.Path, log);
        Assert.Equal((2, 9), (reread.GetInt("Level"), reread.GetInt("_level")));
        Assert.Single(lines);
        Assert.Equal(writer.FaultsInjected, writer.FaultsRecovered);
    }

    [Fact]
    public void KeysSetInOneBatch_AreSavedOnce_Together()
    {
        using var dir = new TempDir();
        var store = KeyValueStore.Open(dir.Path, new GameLog());
        store.SetInt("Level", 2);
        // Saving waits until the batch is disposed, so keys that belong together change together
        // on disk.
        using (store.Batch())
        {
            store.SetInt("_level", 3);
            store.SetInt("Level", 3);
            // Inside the batch nothing has reached the disk yet: a kill here leaves the old values, never half the new.
            var meanwhile = KeyValueStore.Open(dir.Path, new GameLog());
            // Level 2 was saved before the batch began, and the other key is not in the file yet,
            // so it reads as 0.
            Assert.Equal((2, 0), (meanwhile.GetInt("Level"), meanwhile.GetInt("_level")));
            // The last value set in a batch wins: the file gets 0, not 3.
            store.SetInt("Level", 0);
        }
        var reread = KeyValueStore.Open(dir.Path, new GameLog());
        Assert.Equal((0, 3), (reread.GetInt("Level"), reread.GetInt("_level")));
    }

    /// <summary>
    /// Besides broken JSON, this covers valid JSON of the wrong shape: an array as the root, a
    /// string, a fraction, and 4294967296, which is 2^32 and too big for an int. One bad value
    /// makes the whole file count as damaged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"Level\": 2,")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Level\": \"2\"}")]
    [InlineData("{\"Level\": 2.5}")]
    [InlineData("{\"Level\": 4294967296}")]
    public void DamagedFile_IsMovedAsideWithATimestamp_OneLineSaysWhere_AndTheGameStartsFromDefaults(string content)
    {
        using var dir = new TempDir();
        var (log, lines) = RecordingLog();
        string path = dir.File(KeyValueStore.FileName);
        File.WriteAllText(path, content);

        var store = KeyValueStore.Open(dir.Path, log);

        Assert.Equal(0, store.GetInt("Level"));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, KeyValueStore.FileName + ".damaged-*"));
        // The content is moved unchanged, so the player's data can still be examined or repaired.
        Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(lines);
        Assert.Contains(aside, line);

        // The store stays usable after the move, and the fresh file opens without another
        // complaint.
        store.SetInt("Level", 1);
        Assert.Equal(1, KeyValueStore.Open(dir.Path, log).GetInt("Level"));
        Assert.Single(lines);
    }

    [Fact]
    public void SecondDamagedFileInTheSameSecond_DoesNotOverwriteTheFirst()
    {
        using var dir = new TempDir();
        var (log, _) = RecordingLog();
        string path = dir.File(KeyValueStore.FileName);
        File.WriteAllText(path, "first");
        KeyValueStore.Open(dir.Path, log);
        File.WriteAllText(path, "second");
        // This open normally falls in the same second as the one before, so the timestamp alone
        // would give both damaged files one name.
        KeyValueStore.Open(dir.Path, log);

        // Sorted because the directory listing promises no order.
        var kept = Directory.GetFiles(dir.Path, KeyValueStore.FileName + ".damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void MemoryStore_NeedsNoFile()
    {
        // A null path keeps the values in memory only.
        var store = new KeyValueStore(null, new GameLog());
        store.SetInt("once", 2);
        Assert.Equal(2, store.GetInt("once"));
        Assert.Null(store.FilePath);
    }
}
