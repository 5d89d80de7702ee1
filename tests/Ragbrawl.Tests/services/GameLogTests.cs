/*
 * Checks where a log line ends up: in the sinks, in the log file and on stderr. The tests open a
 * GameLog on a temporary folder with a StringWriter or a null writer as stderr, write lines at
 * several levels, and compare the outputs. Sinks get the bare message, while the file and stderr
 * get a timestamp and level and are filtered by the verbose setting. Rotation, an unwritable file
 * and writing after Dispose are covered as well.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Services;

public class GameLogTests
{
    [Fact]
    public void Lines_ReachSinksAsWritten_AndFileAndStderrWithTimestamp_DebugOnlyWhenVerbose()
    {
        using var dir = new TempDir();
        var err = new StringWriter();
        var seen = new List<(LogLevel, string)>();
        // The inner block closes the log before its file is read below.
        using (var log = GameLog.Open(dir.Path, verbose: false, stderr: err))
        {
            log.AddSink((l, m) => seen.Add((l, m)));
            log.Error("Winned!");
            log.Warning("careful");
            log.Debug("haptic light");
        }

        // The sink receives the debug line although verbose is off; the file and stderr drop it,
        // which is why each holds two lines.
        Assert.Equal(new[] { (LogLevel.Error, "Winned!"), (LogLevel.Warning, "careful"), (LogLevel.Debug, "haptic light") }, seen);
        var fileLines = File.ReadAllLines(dir.File(GameLog.FileName));
        var errLines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (var lines in new[] { fileLines, errLines })
        {
            Assert.Equal(2, lines.Length);
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ERROR Winned!$", lines[0]);
            Assert.EndsWith(" careful", lines[1]);
        }

        // A line after the log is closed reaches the sinks, and no file: the folder stays gone.
        var closed = GameLog.Open(dir.Path, stderr: TextWriter.Null);
        closed.Error("before");
        closed.AddSink((l, m) => seen.Add((l, m)));
        // The folder goes while the log is still open, so a Dispose or a late write that created
        // it again would fail the last check.
        Directory.Delete(dir.Path, recursive: true);
        closed.Dispose();
        closed.Error("late");
        Assert.Equal((LogLevel.Error, "late"), seen[^1]);
        Assert.False(Directory.Exists(dir.Path));

        var verboseErr = new StringWriter();
        using (var verbose = GameLog.Open(dir.Path, verbose: true, stderr: verboseErr)) verbose.Debug("haptic heavy");
        Assert.Contains("DEBUG haptic heavy", verboseErr.ToString());
    }

    [Fact]
    public void File_RotatesAtTheLimit_KeepingOneOldFile()
    {
        using var dir = new TempDir();
        using var log = GameLog.Open(dir.Path, stderr: TextWriter.Null, rotateBytes: 1000);
        // Each message is 49 characters before its timestamp, so a hundred lines pass the
        // 1000-byte limit several times. The one old file is thus replaced repeatedly, and a ".2"
        // file must still not appear.
        for (int i = 0; i < 100; i++) log.Error($"line {i:D3} " + new string('x', 40));

        string path = dir.File(GameLog.FileName);
        Assert.True(new FileInfo(path).Length <= 1000);
        Assert.True(new FileInfo(path + ".1").Length <= 1000);
        Assert.False(File.Exists(path + ".2"));
        Assert.EndsWith("line 099 " + new string('x', 40), File.ReadAllLines(path)[^1]);
        Assert.Contains("line 098", File.ReadAllText(path) + File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void UnwritableLogFile_SaysSoOnceOnStderr_AndTheGameGoesOn()
    {
        using var dir = new TempDir();
        // A folder standing at the log file's path makes every write to it fail, with no need to
        // change permissions.
        Directory.CreateDirectory(dir.File(GameLog.FileName));
        var err = new StringWriter();
        using var log = GameLog.Open(dir.Path, stderr: err);
        log.Error("one");
        log.Error("two");

        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One complaint plus the two messages: losing the file does not silence stderr, and the
        // second failure is not reported again.
        Assert.Equal(3, lines.Length);
        Assert.Single(lines, l => l.Contains("Cannot write the log file"));
        Assert.EndsWith("two", lines[^1]);
    }

    /// <summary>
    /// Diagnostic lines are written at the ERROR level in the file, but reach the terminal only
    /// when verbose is on, and Info lines follow the same rule. Debug lines need verbose for both
    /// places. Real errors and warnings show in both either way.
    /// </summary>
    [Theory]
    [InlineData(false, "ERROR Winned!", true, false)]
    [InlineData(false, "ERROR Cannot do it", true, true)]
    [InlineData(false, "WARN  careful", true, true)]
    [InlineData(false, "INFO  starting", true, false)]
    [InlineData(false, "DEBUG haptic light", false, false)]
    [InlineData(true, "ERROR Winned!", true, true)]
    [InlineData(true, "INFO  starting", true, true)]
    [InlineData(true, "DEBUG haptic light", true, true)]
    public void TheTerminalShowsRealErrorsAndWarnings_TheFileKeepsEveryDiagnosticAtTheErrorLevel(bool verbose, string line, bool inFile, bool onTerminal)
    {
        using var dir = new TempDir();
        var err = new StringWriter();
        using (var log = GameLog.Open(dir.Path, verbose, err))
        {
            log.Diagnostic("Winned!");
            log.Error("Cannot do it");
            log.Warning("careful");
            log.Info("starting");
            log.Debug("haptic light");
        }
        // The leading space anchors the match where the level begins, after the timestamp, so the
        // padding of "WARN" and "INFO" to five characters is checked too.
        Assert.Equal(inFile, File.ReadAllLines(dir.File(GameLog.FileName)).Any(l => l.EndsWith(" " + line, StringComparison.Ordinal)));
        Assert.Equal(onTerminal, err.ToString().Split('\n').Any(l => l.EndsWith(" " + line, StringComparison.Ordinal)));
    }
}
