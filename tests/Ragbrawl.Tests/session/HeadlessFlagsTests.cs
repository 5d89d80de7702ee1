/*
 * Runs the game's command line in-process through Program.Run and checks what comes out: the exit
 * code, the JSON report and the error text. One test plays two autopiloted matches and reads the
 * report back from a temporary folder. The other feeds bad flag values and expects exit code 2
 * with a single line of explanation.
 */
using System.Text.Json;
using Ragbrawl.Desktop;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Session;

[Collection(GameCollection.Name)]
public class HeadlessFlagsTests
{
    [Fact]
    public void HeadlessAutoplay_WritesTheReport_ForTheAskedLevelAndMatches()
    {
        using var dir = new TempDir();
        // TempDir makes only its own folder, so the run has to create "out" before it can write
        // the report there.
        string report = Path.Combine(dir.Path, "out", "report.json");
        int code = Program.Run(["--headless", "--autoplay", "--seed", "7", "--matches", "2", "--max-seconds", "7", "--level", "2", "--report", report,
                "--data-dir", dir.Path],
            TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        var doc = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(7, doc.GetProperty("seed").GetInt32());
        var matches = doc.GetProperty("matches").EnumerateArray().ToList();
        Assert.Equal(2, matches.Count);
        Assert.All(matches, m =>
        {
            Assert.Equal(2, m.GetProperty("level").GetInt32());
            Assert.Equal("timeout", m.GetProperty("outcome").GetString());
            // Precision 1 compares after rounding to one decimal, so 3.41 passes as 3.4. The
            // 7-second limit leaves time for the match to go live before it times out.
            Assert.Equal(3.4, m.GetProperty("tapToLiveSeconds").GetDouble(), 1);
        });
    }

    [Theory]
    [InlineData("--level", "3")]
    [InlineData("--matches", "0")]
    [InlineData("--max-seconds", "soon")]
    public void BadValues_AreNamedOnOneLine_WithExitCode2(string flag, string value)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(["--headless", flag, value], TextWriter.Null, stderr));
        Assert.Contains(flag, stderr.ToString());
        // The message ends in a line break, and dropping empty pieces keeps that break from
        // counting as a second line.
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
