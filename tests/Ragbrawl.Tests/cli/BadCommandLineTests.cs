/*
 * Runs the whole program with faulty command lines and checks that it refuses them before touching
 * anything on disk. Each case fills a data directory as if it had been played in, takes a snapshot
 * of it, runs the program, and compares the snapshot afterwards. The rows cover faults of
 * spelling, of range and of paths, the last of which need a real file and folder to point at.
 */
using Ragbrawl.Desktop;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Cli;

/// <summary>Bad command lines: one line naming the fault, exit code 2, and the data directory left as it was.</summary>
[Collection(GameCollection.Name)]
public class BadCommandLineTests
{
    // {dir} is the data directory, {file} a file beside it; every line also passes --data-dir {dir} first.
    [Theory]
    [InlineData("unknown flag", "--frobnicate", "Unknown option '--frobnicate'")]
    [InlineData("unknown switch after good flags", "--headless --autoplay -q", "Unknown option '-q'")]
    [InlineData("stray word", "--headless play", "Unexpected argument 'play'")]
    [InlineData("missing value at the end", "--headless --matches", "Option '--matches' needs a value N")]
    [InlineData("missing value before a flag", "--report --seed 3", "Option '--report' needs a value FILE")]
    [InlineData("negative --matches", "--headless --matches -3", "Invalid value '-3' for --matches")]
    [InlineData("zero --matches", "--headless --matches 0", "Invalid value '0' for --matches")]
    [InlineData("non-numeric --matches", "--headless --matches many", "Invalid value 'many' for --matches: expected a whole number")]
    [InlineData("fractional --matches", "--headless --matches=2.5", "Invalid value '2.5' for --matches")]
    [InlineData("--level past the last level", "--headless --level 7", "Invalid value '7' for --level: expected a whole number from 0 to 2")]
    [InlineData("negative --level", "--headless --level -1", "Invalid value '-1' for --level")]
    [InlineData("--players past four", "--headless --players 5", "Invalid value '5' for --players: expected a whole number from 1 to 4")]
    [InlineData("--players of nobody", "--headless --players 0", "Invalid value '0' for --players")]
    [InlineData("--report under a file", "--headless --report {file}/report.json", "Invalid value '{file}/report.json' for --report: {file} is a file, not a folder")]
    [InlineData("--report that is a folder", "--headless --report {dir}", "Invalid value '{dir}' for --report: {dir} is a folder")]
    [InlineData("--screenshot under a file", "--frames 1 --screenshot {file}/x.png", "Invalid value '{file}/x.png' for --screenshot")]
    [InlineData("--data-dir that is a file", "--headless --frames 1 --data-dir {file}", "Invalid value '{file}' for --data-dir: {file} is a file, not a folder")]
    [InlineData("--data-dir under a file", "--headless --frames 1 --data-dir {file}/sub", "Invalid value '{file}/sub' for --data-dir: {file} is a file, not a folder")]
    public void BadLine_OneLineNamingIt_Exit2_DataDirectoryUnchanged(string why, string line, string expectedStart)
    {
        using var dir = new TempDir();
        // The file lies beside the data directory, not in it, so the snapshot does not cover it:
        // its content is checked separately and it is deleted by hand.
        string file = dir.Path + "-file";
        File.WriteAllText(file, "mine");
        try
        {
            // A data directory that has been played in: saved progress, a log, settings.
            var store = KeyValueStore.Open(dir.Path, new GameLog());
            store.SetInt("Level", 1);
            store.SetInt("GameFirstStart", 0);
            File.WriteAllText(dir.File(GameLog.FileName), "old log\n");
            // Taken after the store and the log are written, so any later difference comes from
            // the run itself, even a rewrite with equal content, which would change the file time.
            var before = Snapshot(dir.Path);

            // The placeholders are filled in before the split at spaces, so the temporary path
            // must not contain a space. Rows that name their own --data-dir pass the option twice,
            // and the error expected is the one about the second value.
            string[] args = ["--data-dir", dir.Path, .. line.Replace("{dir}", dir.Path).Replace("{file}", file).Split(' ')];
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Program.Run(args, stdout, stderr);

            // A plain equality check would not say which row failed; this message carries the
            // row's description and what was printed.
            Assert.True(code == 2, $"{why}: exit {code}, stderr {stderr}");
            // Empty entries are dropped, so the line break that ends the message does not count as
            // a second line.
            string error = Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            // Just the start is compared, which leaves the tail of the message free to change. The
            // placeholders need the same replacement as in the arguments.
            Assert.StartsWith(expectedStart.Replace("{dir}", dir.Path).Replace("{file}", file), error);
            Assert.Equal("", stdout.ToString());
            Assert.Equal(before, Snapshot(dir.Path));
            Assert.Equal("mine", File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Every entry under the folder with its size, time and content.</summary>
    private static string Snapshot(string folder) => string.Join("\n",
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(p =>
            File.Exists(p) ? $"{p} {new FileInfo(p).Length} {File.GetLastWriteTimeUtc(p):O} {File.ReadAllText(p)}" : p + "/"));
}
