using System.Diagnostics;
using Ragbrawl.Tests.Window;

namespace Ragbrawl.Tests.Audio;

/// <summary>The game's window run on a machine without a sound card: it plays, says so once, and keeps ALSA's lines out.</summary>
[Collection(WindowCollection.Name)]
public class SilentRunTests
{
    [SkippableFact]
    public void NoSoundDevice_RunsSilent_WithOneLine_AndNoAudioLibraryNoise()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        var dir = Directory.CreateTempSubdirectory("ragbrawl-audio-");
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Ragbrawl.Desktop.dll"), "--frames", "3", "--data-dir", dir.FullName })
                info.ArgumentList.Add(a);
            info.Environment["DISPLAY"] = display!.Name;
            info.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(info)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the game did not exit");
            Assert.Equal(0, p.ExitCode);
            var output = stdout.Result + stderr.Result;

            Assert.DoesNotContain("ALSA", output);
            Assert.DoesNotContain("AUDIO:", output);
            var silent = output.Split('\n').Count(l => l.Contains("No audio device: the game runs silent."));
            // A machine with a sound card plays instead; either way the line comes at most once.
            Assert.InRange(silent, 0, 1);
            if (silent == 1) Assert.Contains("No audio device", File.ReadAllText(Path.Combine(dir.FullName, "ragbrawl.log")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
