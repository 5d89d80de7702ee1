/*
 * Runs the program's own entry point with command-line arguments and checks exit codes, output and
 * the files left behind. One test records a headless match and replays it, comparing three JSON
 * entries: the run's report, the replay and the playback's report. Another feeds in files that
 * cannot be played, and the last checks how many recordings the folder keeps. Each works in a
 * temporary directory, and Contents takes the snapshots that show whether playback changed
 * anything there.
 */
using Ragbrawl.Desktop;
using Ragbrawl.Platform;
using Ragbrawl.Replays;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Replays;

[Collection(GameCollection.Name)]
public class ReplayProgramTests
{
    /// <summary>
    /// Maps each path to its bytes as Base64, so two snapshots compare by content and an added,
    /// removed or altered file shows up. The log is left out, so writing to it does not count as a
    /// change.
    /// </summary>
    private static Dictionary<string, string> Contents(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(GameLog.FileName, StringComparison.Ordinal))
            .ToDictionary(f => f, f => Convert.ToBase64String(File.ReadAllBytes(f)));

    [Theory]
    [InlineData("1")]
    [InlineData("4")]
    public void AMatchRecordedHeadless_PlaysBackToItsEntry_AndTouchesNoFileOfThePlayers(string players)
    {
        using var dir = new TempDir();
        // The playback's report goes outside the data directory, where it cannot disturb the
        // before and after comparison; that is why it is deleted by hand in the finally block.
        string runReport = dir.File("run.json"), playReport = Path.Combine(Path.GetTempPath(), $"replay-{Guid.NewGuid():N}.json");
        Assert.Equal(0, Program.Run(["--headless", "--autoplay", "--players", players, "--seed", "7", "--data-dir", dir.Path, "--report", runReport], TextWriter.Null, TextWriter.Null));
        string file = Assert.Single(Directory.GetFiles(ReplayRecorder.FolderOf(dir.Path)));
        Assert.Matches(@"\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d_level-1\.rbr$", file);
        var replay = ReplayFile.Read(file);
        // Taken after the recording run, so the run's report and the replay are part of the
        // snapshot.
        var before = Contents(dir.Path);

        var stderr = new StringWriter();
        try
        {
            Assert.Equal(0, Program.Run(["--headless", "--replay", file, "--report", playReport], TextWriter.Null, stderr));
            var run = System.Text.Json.JsonDocument.Parse(File.ReadAllText(runReport)).RootElement.GetProperty("matches")[0];
            var played = System.Text.Json.JsonDocument.Parse(File.ReadAllText(playReport)).RootElement.GetProperty("matches");
            Assert.Equal(1, played.GetArrayLength());
            Assert.Equal(Normal(replay.Entry), Normal(played[0].GetRawText()));
            // With the line above this ties all three together: the live run equals the recorded
            // entry, which equals the playback.
            Assert.Equal(Normal(run.GetRawText()), Normal(replay.Entry));
        }
        finally { File.Delete(playReport); }
        Assert.StartsWith("The replay played back as recorded", stderr.ToString());
        Assert.Equal(before, Contents(dir.Path));
    }

    // The report nests the entry one level deeper: the same JSON, indented otherwise.
    private static string Normal(string json) => System.Text.Json.JsonSerializer.Serialize(System.Text.Json.JsonDocument.Parse(json).RootElement);

    [Fact]
    public void AFileThatIsNoPlayableReplay_GetsOneLine_AndExitCode2()
    {
        using var dir = new TempDir();
        var good = ReplayFile.Encode(new Replay { Entry = "{}", Settings = "{}"u8.ToArray() });
        var flipped = (byte[])good.Clone();
        // XOR with a non-zero value is certain to change the byte. It sits near the end, so the
        // start of the file stays recognizable and the answer is damage, not a foreign file.
        flipped[^3] ^= 0x5A;
        var cases = new (string Why, byte[]? Bytes, string Says)[]
        {
            ("empty", [], "it is not a replay file"),
            ("a log file", "Ragbrawl starting\n"u8.ToArray(), "it is not a replay file"),
            ("cut short", good[..(good.Length / 2)], "the file is damaged"),
            ("a flipped byte", flipped, "the file is damaged"),
            ("another version", ReplayFile.Encode(new Replay { GameVersion = "0.0-other", Settings = "{}"u8.ToArray() }), "it was recorded by another version of the game (0.0-other"),
            ("missing", null, "there is no such file"),
        };
        foreach (var (why, bytes, says) in cases)
        {
            string file = dir.File(why.Replace(' ', '-') + ".rbr");
            // The missing case has null bytes and so gets no file at all, while the empty case
            // gets one of zero length.
            if (bytes != null) File.WriteAllBytes(file, bytes);
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Program.Run(["--headless", "--replay", file, "--report", dir.File("r.json")], stdout, stderr);
            Assert.True(code == 2, $"{why}: exit {code}, {stderr}");
            // Compares only as many characters as expected, since the message may go on, as it
            // does after the version number.
            Assert.Equal($"Cannot play the replay {file}: {says}", stderr.ToString().Trim()[..$"Cannot play the replay {file}: {says}".Length]);
            Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal("", stdout.ToString());
            // A refused replay must not leave a report that looks like a result.
            Assert.False(File.Exists(dir.File("r.json")), why);
        }
    }

    [Fact]
    public void TheReplaysFolder_KeepsTheNewest20()
    {
        using var dir = new TempDir();
        // The names run from second 00 to 22. Keeping 20 of 23 removes 00, 01 and 02, so 03 comes
        // first below.
        for (int i = 0; i < 23; i++) File.WriteAllBytes(dir.File($"2026-01-01_00-00-{i:D2}_level-1.rbr"), [1]);
        File.WriteAllBytes(dir.File("notes.txt"), [1]);
        ReplayRecorder.Prune(dir.Path, new GameLog());
        // Sorted here because GetFiles promises no order.
        var left = Directory.GetFiles(dir.Path, "*.rbr").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(20, left.Length);
        Assert.Equal("2026-01-01_00-00-03_level-1.rbr", left[0]);
        Assert.True(File.Exists(dir.File("notes.txt")));
    }
}
