using Ragbrawl.Desktop;
using Ragbrawl.Tests.Faults;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Determinism;

/// <summary>The same seed and flags give the same report, byte for byte, apart from <c>perf</c>.</summary>
[Collection(GameCollection.Name)]
public class ReportDeterminismTests
{
    private static readonly string[] Flags = ["--headless", "--autoplay", "--matches", "2", "--max-seconds", "45"];

    /// <summary>The report's text up to its perf figures, which are last and are the machine's, not the game's.</summary>
    private static string WithoutPerf(string report)
    {
        int perf = report.IndexOf("\"perf\":", StringComparison.Ordinal);
        Assert.True(perf > 0, "no perf in the report");
        return report[..perf];
    }

    [Fact]
    public async Task SameSeedAndFlags_InTwoProcesses_GiveTheSameReport()
    {
        using var dir = new TempDir();
        string a = dir.File("a.json"), b = dir.File("b.json"), other = dir.File("other.json");
        // Side by side: two processes that share nothing but the binary.
        var runs = await Task.WhenAll(
            DesktopProcess.RunAsync([.. Flags, "--seed", "21", "--report", a, "--data-dir", dir.File("a")]),
            DesktopProcess.RunAsync([.. Flags, "--seed", "21", "--report", b, "--data-dir", dir.File("b")]),
            DesktopProcess.RunAsync([.. Flags, "--seed", "22", "--report", other, "--data-dir", dir.File("other")]));
        foreach (var r in runs) Assert.True(r.Code == 0, r.Stderr);

        string first = File.ReadAllText(a);
        Assert.Equal(WithoutPerf(first), WithoutPerf(File.ReadAllText(b)));
        Assert.Contains("\"outcome\"", first);
        // A different seed plays a different game, so the comparison is not of two empty reports.
        Assert.NotEqual(WithoutPerf(first), WithoutPerf(File.ReadAllText(other)));
    }

    [Fact]
    public void SameSeedAndFlags_TwiceInOneProcess_GiveTheSameReport()
    {
        using var dir = new TempDir();
        // In one process the game's static singletons and caches outlive the first run: stale state shows here.
        string[] reports = new string[2];
        for (int run = 0; run < 2; run++)
        {
            string path = dir.File($"run{run}.json");
            Assert.Equal(0, Program.Run([.. Flags, "--seed", "5", "--report", path, "--data-dir", dir.File($"data{run}")], TextWriter.Null, TextWriter.Null));
            reports[run] = File.ReadAllText(path);
        }
        Assert.Equal(WithoutPerf(reports[0]), WithoutPerf(reports[1]));
    }
}
