/*
 * Starts the desktop program as a separate process and judges it by exit code, error output and
 * the screenshot it writes. Each test gives it a temporary data directory and deletes that in a
 * finally block, so a failed assertion leaves nothing behind.
 */
using System.Buffers.Binary;
using Ragbrawl.Tests.Faults;

namespace Ragbrawl.Tests.Window;

/// <summary>The executable's window paths: the frame count and screenshot, and the exit without a display.</summary>
[Collection(WindowCollection.Name)]
public class DesktopWindowTests
{
    [SkippableFact]
    public async Task Frames_AndScreenshot_RunThatManyFrames_WriteA1280x720Png_AndExit0()
    {
        var display = TestDisplay.Acquire(out var skip);
        // Without a usable display the test is skipped with the reason, not failed.
        Skip.If(display == null, skip);
        var dir = Directory.CreateTempSubdirectory("ragbrawl-window-");
        try
        {
            // The "shots" folder does not exist yet, so the program has to create it.
            var png = Path.Combine(dir.FullName, "shots", "last.png");
            var (code, _, stderr) = await RunDesktop(display!.Name, "--frames", "4", "--screenshot", png, "--data-dir", dir.FullName);
            Assert.True(code == 0, stderr);
            var bytes = File.ReadAllBytes(png);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            // A PNG header stores width at byte 16 and height at byte 20, both big-endian.
            Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task NoDisplay_SaysSoInOneLine_AndExits3()
    {
        var dir = Directory.CreateTempSubdirectory("ragbrawl-window-");
        try
        {
            var (code, _, stderr) = await RunDesktop(null, "--frames", "1", "--data-dir", dir.FullName);
            Assert.Equal(3, code);
            Assert.Single(stderr.Split('\n'), l => l.StartsWith("No display", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A null display passes no environment overrides at all.
    /// </summary>
    private static Task<DesktopProcess.Result> RunDesktop(string? display, params string[] args) =>
        DesktopProcess.RunAsync(args, display == null ? null : new Dictionary<string, string?> { ["DISPLAY"] = display });
}
