using System.Buffers.Binary;
using System.Diagnostics;

namespace Ragbrawl.Tests.Window;

/// <summary>The executable's window paths: the frame count and screenshot, and the exit without a display.</summary>
[Collection(WindowCollection.Name)]
public class DesktopWindowTests
{
    private static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Ragbrawl.Desktop.dll");

    [SkippableFact]
    public void Frames_AndScreenshot_RunThatManyFrames_WriteA1280x720Png_AndExit0()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        var dir = Directory.CreateTempSubdirectory("ragbrawl-window-");
        try
        {
            var png = Path.Combine(dir.FullName, "shots", "last.png");
            var (code, _, stderr) = RunDesktop(display!.Name, "--frames", "4", "--screenshot", png, "--data-dir", dir.FullName);
            Assert.True(code == 0, stderr);
            var bytes = File.ReadAllBytes(png);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void NoDisplay_SaysSoInOneLine_AndExits3()
    {
        var dir = Directory.CreateTempSubdirectory("ragbrawl-window-");
        try
        {
            var (code, _, stderr) = RunDesktop(null, "--frames", "1", "--data-dir", dir.FullName);
            Assert.Equal(3, code);
            Assert.Single(stderr.Split('\n'), l => l.StartsWith("No display", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static (int Code, string Stdout, string Stderr) RunDesktop(string? display, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
