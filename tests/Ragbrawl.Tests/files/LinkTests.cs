/*
 * Plants links, FIFOs, devices, folders and an oversized file at paths the game uses, then goes
 * through the normal calls and checks the outcome. Three treatments are expected: links at the
 * saves' temporary names are removed without being followed, a log, outbox, report or screenshot
 * path is refused with one line, and an unsuitable saved file is moved aside so that defaults
 * apply. Files with known text behind the links reveal whether anything was written through. Tests
 * that need POSIX files are skipped on Windows, and the last test checks that a harmless byte
 * order mark is not mistaken for damage.
 */
using Mono.Unix.Native;
using Ragbrawl.Desktop;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Files;

/// <summary>Links, FIFOs and devices planted where the game writes or reads: never written through, never hung on.</summary>
[Collection(GameCollection.Name)]
public class LinkTests
{
    [SkippableFact]
    public void LinksPlantedAtTheSavesTemporaryNames_AreNeverFollowed_AndStaleTemporaryFilesGo()
    {
        Skip.If(OperatingSystem.IsWindows(), "links, devices and FIFOs are POSIX files here");
        using var dir = new TempDir();
        // The victim sits in a second folder, so it does not appear in the listing compared at the
        // end.
        using var outside = new TempDir();
        string victim = outside.File("victim");
        File.WriteAllText(victim, "mine");
        // The names older versions used, and a file a killed game (a process that no longer runs) left behind.
        File.CreateSymbolicLink(dir.File(KeyValueStore.FileName + ".tmp"), victim);
        File.CreateSymbolicLink(dir.File(GameSettings.FileName + ".tmp"), victim);
        // The number after "tmp-" is a process id; 999999999 is above the highest id Linux hands
        // out, so no running process can own this file.
        File.WriteAllText(dir.File(KeyValueStore.FileName + ".tmp-999999999-0badf00d"), "{\"Level\": 9");
        // A temporary file of a running process (pid 1) may be in the middle of a write: it stays.
        File.WriteAllText(dir.File(KeyValueStore.FileName + ".tmp-1-00000000"), "");

        var store = KeyValueStore.Open(dir.Path, new GameLog());
        var settings = GameSettings.Open(dir.Path, new GameLog());
        // No writer is passed to Open, and the values are read back without any flush, so each
        // save must be complete when the setter returns.
        store.SetInt("Level", 2);
        settings.MasterVolume = 0.5f;

        Assert.Equal("mine", File.ReadAllText(victim));
        Assert.Equal(2, KeyValueStore.Open(dir.Path, new GameLog()).GetInt("Level"));
        // The exact listing proves that both planted links and the stale file are gone and that
        // the saves left no temporary file. It is sorted because directory order is not
        // guaranteed.
        Assert.Equal(
            [KeyValueStore.FileName, KeyValueStore.FileName + ".tmp-1-00000000", GameSettings.FileName],
            Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [SkippableTheory]
    [InlineData(GameLog.FileName)]
    [InlineData(Outbox.FileName)]
    public void LogOrOutboxThatIsALink_IsRefused_WithOneLine_AndTheTargetIsUntouched(string name)
    {
        Skip.If(OperatingSystem.IsWindows(), "links, devices and FIFOs are POSIX files here");
        using var dir = new TempDir();
        using var outside = new TempDir();
        string victim = outside.File("victim");
        File.WriteAllText(victim, "mine\n");
        File.CreateSymbolicLink(dir.File(name), victim);
        var stderr = new StringWriter();
        var errors = new List<string>();

        // The log is disposed at the end of this block, before stderr and the victim are examined.
        using (var log = GameLog.Open(dir.Path, stderr: stderr, writer: null))
        {
            log.AddSink((level, m) => { if (level >= LogLevel.Warning) errors.Add(m); });
            using var outbox = Outbox.Open(dir.Path, log);
            // Three rounds of writes would show a refusal that is repeated for each line or event.
            for (int i = 0; i < 3; i++)
            {
                log.Error($"line {i}");
                outbox.Send(new OutboxEvent("publisher", "level_start"));
            }
        }

        Assert.Equal("mine\n", File.ReadAllText(victim));
        // Whichever of the two files is the link, its refusal ends up in this stderr, because the
        // outbox reports through the same log.
        var said = stderr.ToString().Split('\n').Where(l => l.Contains("is a link")).ToList();
        Assert.True(said.Count == 1, stderr.ToString());
        Assert.Contains(dir.File(name), said[0]);
    }

    [SkippableTheory]
    [InlineData("link", "is a link, not a regular file")]
    [InlineData("device", "is a device, not a regular file")]
    [InlineData("fifo", "is a FIFO, not a regular file")]
    public void ReportOrScreenshotAtALinkDeviceOrFifo_IsRefusedWithOneLine_Exit2(string kind, string says)
    {
        Skip.If(OperatingSystem.IsWindows(), "links, devices and FIFOs are POSIX files here");
        using var dir = new TempDir();
        string victim = dir.File("victim");
        File.WriteAllText(victim, "mine");
        // /dev/full already exists and is used in place; the other two kinds are created in the
        // temporary folder just below.
        string target = kind switch
        {
            "link" => dir.File("report.json"),
            "device" => "/dev/full",
            _ => dir.File("pipe"),
        };
        if (kind == "link") File.CreateSymbolicLink(target, victim);
        // mkfifo returns 0 on success, so a failed setup stops the test here.
        if (kind == "fifo") Assert.Equal(0, Syscall.mkfifo(target, FilePermissions.DEFFILEMODE));

        foreach (var flag in new[] { "--report", "--screenshot" })
        {
            var stderr = new StringWriter();
            int code = Program.Run(["--headless", "--frames", "1", flag, target], TextWriter.Null, stderr);
            // Exit code 2 marks a rejected option value, found before anything is written; a write
            // that fails on an accepted path gives 1, as FullDiskTests expects.
            Assert.Equal(2, code);
            string line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // Trimming and re-adding the full stop lets the line match whether or not the program
            // ends it with one.
            Assert.Equal($"Invalid value '{target}' for {flag}: {target} {says}.", line.TrimEnd('.') + ".");
        }
        Assert.Equal("mine", File.ReadAllText(victim));
        Assert.True(new FileInfo("/dev/full").Attributes.HasFlag(FileAttributes.Device) || File.Exists("/dev/full"));
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to /dev/urandom")]
    [InlineData("link to a file elsewhere")]
    [InlineData("folder")]
    [InlineData("2 MB of valid JSON")]
    public async Task SavedFileThatIsNotARegularSaneFile_IsMovedAsideUnread_WithOneLine_AndDefaultsApply(string kind)
    {
        Skip.If(OperatingSystem.IsWindows(), "links, devices and FIFOs are POSIX files here");
        using var dir = new TempDir();
        using var outside = new TempDir();
        string path = dir.File(KeyValueStore.FileName);
        switch (kind)
        {
            case "fifo": Assert.Equal(0, Syscall.mkfifo(path, FilePermissions.DEFFILEMODE)); break;
            // This device and /dev/urandom never reach an end, so a loader that read to the end of
            // the file would not return.
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "link to a file elsewhere":
                // The content is valid on purpose: following the link would give Level 2 instead
                // of the default 0 checked below.
                File.WriteAllText(outside.File("other.json"), "{\"Level\": 2}");
                File.CreateSymbolicLink(path, outside.File("other.json"));
                break;
            case "folder": Directory.CreateDirectory(path); break;
            // The padding is 2 × 1024 × 1024 spaces inside valid JSON, so size is the only ground
            // for refusing it.
            default: File.WriteAllText(path, "{\"Level\": 2, \"pad\": 0" + string.Concat(Enumerable.Repeat(" ", 2 * 1024 * 1024)) + "}"); break;
        }
        var lines = new List<string>();
        var log = new GameLog();
        log.AddSink((_, m) => lines.Add(m));

        // A FIFO once hung the game at start for ever: a load that does not come back fails the test instead.
        var store = await Task.Run(() => KeyValueStore.Open(dir.Path, log)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(0, store.GetInt("Level"));
        var aside = Assert.Single(Directory.GetFileSystemEntries(dir.Path, KeyValueStore.FileName + ".damaged-*"));
        // One log line in all, and it must name the path the file was moved to, so that a player
        // can find it.
        Assert.Contains(aside, Assert.Single(lines));
        // Moving the bad entry aside frees the name, so saving has to work again at once.
        store.SetInt("Level", 1);
        Assert.Equal(1, KeyValueStore.Open(dir.Path, new GameLog()).GetInt("Level"));
        // It was the link that was moved; the file behind it keeps its content.
        if (kind == "link to a file elsewhere") Assert.Equal("{\"Level\": 2}", File.ReadAllText(outside.File("other.json")));
    }

    [Fact]
    public void SavedFileWithAByteOrderMark_IsRead()
    {
        using var dir = new TempDir();
        // EF BB BF is the UTF-8 byte order mark. System.Text.Json rejects it in raw bytes, so the
        // loaders have to deal with it before parsing.
        File.WriteAllBytes(dir.File(KeyValueStore.FileName), [0xEF, 0xBB, 0xBF, .. "{\"Level\": 2}"u8]);
        File.WriteAllBytes(dir.File(GameSettings.FileName), [0xEF, 0xBB, 0xBF, .. "{\"masterVolume\": 0.3}"u8]);
        var lines = new List<string>();
        var log = new GameLog();
        log.AddSink((_, m) => lines.Add(m));
        Assert.Equal(2, KeyValueStore.Open(dir.Path, log).GetInt("Level"));
        Assert.Equal(0.3f, GameSettings.Open(dir.Path, log).MasterVolume, 3);
        // An empty log shows that both files were accepted as they are and not reported as
        // damaged.
        Assert.Empty(lines);
    }
}
