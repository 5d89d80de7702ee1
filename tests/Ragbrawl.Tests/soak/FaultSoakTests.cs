using System.Text.Json;
using Ragbrawl.Tests.Faults;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Soak;

/// <summary>The soak's fault mode: failing writes and stalls injected, survived, and no change to play.</summary>
public class FaultSoakTests
{
    [Fact]
    public async Task FaultMode_InjectsWriteFailuresAndStalls_TheRunSurvivesThem_AndPlaysExactlyAsWithout()
    {
        using var dir = new TempDir();
        string[] flags = ["--headless", "--autoplay", "--matches", "3", "--max-seconds", "60", "--seed", "7"];
        var runs = await Task.WhenAll(
            DesktopProcess.RunAsync([.. flags, "--faults", "--data-dir", dir.File("faults"), "--report", dir.File("faults.json")]),
            DesktopProcess.RunAsync([.. flags, "--data-dir", dir.File("plain"), "--report", dir.File("plain.json")]));
        foreach (var r in runs) Assert.True(r.Code == 0, r.Stderr);

        var report = JsonDocument.Parse(File.ReadAllText(dir.File("faults.json"))).RootElement;
        var summary = report.GetProperty("summary");
        var faults = summary.GetProperty("faults");
        var injected = faults.GetProperty("injected");
        var survived = faults.GetProperty("survived");
        Assert.True(injected.GetProperty("writeStretches").GetInt32() > 0 && injected.GetProperty("stalls").GetInt32() > 0, faults.ToString());
        Assert.True(injected.GetProperty("failedWrites").GetInt32() > 0, faults.ToString());
        Assert.Equal(injected.GetProperty("failedWrites").GetInt32(), survived.GetProperty("recoveredWrites").GetInt32());
        Assert.True(survived.GetProperty("writerCaughtUp").GetBoolean() && survived.GetProperty("savedFilesParse").GetBoolean(), faults.ToString());
        Assert.Equal(0, summary.GetProperty("exceptions").GetInt32());
        Assert.DoesNotContain("Exception", runs[0].Stderr);

        // Stalls and failed writes change nothing the game plays: the matches are the same as in a run without them.
        static string Matches(string file) => JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("matches").GetRawText();
        Assert.Equal(Matches(dir.File("plain.json")), Matches(dir.File("faults.json")));
        // Every kept log line made it to the file: the run's first and last ones.
        string log = File.ReadAllText(Path.Combine(dir.File("faults"), "ragbrawl.log"));
        Assert.Contains("Ragbrawl starting", log);
        Assert.Contains("Ragbrawl quit (normal exit), exit code 0.", log);
    }
}
