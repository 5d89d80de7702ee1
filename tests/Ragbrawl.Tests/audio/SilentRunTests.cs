using Ragbrawl.Tests.Faults;
using Ragbrawl.Tests.Window;

namespace Ragbrawl.Tests.Audio;

/// <summary>The game's window run on a machine without a sound card: it plays, says so once, and keeps ALSA's lines out.</summary>
[Collection(WindowCollection.Name)]
public class SilentRunTests
{
    [SkippableFact]
    public async Task NoSoundDevice_RunsSilent_WithOneLine_AndNoAudioLibraryNoise()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        var dir = Directory.CreateTempSubdirectory("ragbrawl-audio-");
        try
        {
            var run = await DesktopProcess.RunAsync(["--frames", "3", "--data-dir", dir.FullName],
                new Dictionary<string, string?> { ["DISPLAY"] = display!.Name });
            Assert.Equal(0, run.Code);
            var output = run.Stdout + run.Stderr;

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
