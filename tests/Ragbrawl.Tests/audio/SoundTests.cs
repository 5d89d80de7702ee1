/*
 * Checks the generated sounds as plain sample arrays, and the arithmetic that places them in the
 * arena, without opening an audio device. SoundRecipes makes the samples, GameAudio packs them as
 * a WAV, and SpatialMix turns a position into a volume and a side, which RaylibPan then converts
 * to a pan value.
 */
using System.Numerics;
using Ragbrawl.Desktop.Audio;

namespace Ragbrawl.Tests.Audio;

public class SoundTests
{
    [Fact]
    public void EveryCue_HasAShortCleanSound_ThatIsTheSameAtEveryStart()
    {
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            var samples = SoundRecipes.Make(cue);
            // Longer than a hundredth of a second and at most 1.1 seconds, counted in samples at
            // the synth's rate.
            Assert.True(samples.Length > Synth.Rate / 100 && samples.Length <= Synth.Rate * 1.1, $"{cue}: {samples.Length} samples");
            Assert.All(samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
            float peak = samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.5f, 0.96f);
            // Ends at rest: no click when it stops.
            Assert.True(MathF.Abs(samples[^1]) < 1e-3f, $"{cue} ends at {samples[^1]}");
            Assert.Equal(samples, SoundRecipes.Make(cue));
        }
    }

    [Fact]
    public void MusicLoop_IsEightSeconds_AndMeetsItselfQuietlyAtTheSeam()
    {
        var loop = SoundRecipes.Music();
        Assert.Equal(8 * Synth.Rate, loop.Length);
        // Both ends must be near silence, since playback jumps from the last sample to the first.
        Assert.True(MathF.Abs(loop[0]) < 0.05f && MathF.Abs(loop[^1]) < 0.05f);
        var wav = GameAudio.Wav(loop);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header, then two bytes per sample.
        Assert.Equal(44 + loop.Length * 2, wav.Length);
    }

    /// <summary>
    /// Each row gives position, volume and side. Volume is still full at distance 20, half at 48
    /// and held at a floor by 500; no position, or the camera's own, gives full volume in the
    /// centre.
    /// </summary>
    public static TheoryData<Vector3?, float, float> Places => new()
    {
        // Camera at the origin looking along +Z with +X to its right.
        { null, 1f, 0f },
        { new Vector3(0f, 0f, 5f), 1f, 0f },
        { new Vector3(5f, 0f, 0f), 1f, SpatialMix.MaxSide },
        { new Vector3(-5f, 0f, 0f), 1f, -SpatialMix.MaxSide },
        { new Vector3(0f, 0f, 20f), 1f, 0f },
        { new Vector3(0f, 0f, 48f), 0.5f, 0f },
        { new Vector3(0f, 0f, 500f), SpatialMix.MinVolume, 0f },
        { new Vector3(0f, 0f, 0f), 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ASoundInTheArena_IsQuieterFarAway_AndPlacedOnTheSideOfTheScreenItIsOn(Vector3? at, float volume, float side)
    {
        var (v, s) = SpatialMix.For(Vector3.Zero, Vector3.UnitX, at);
        Assert.Equal(volume, v, 3);
        Assert.Equal(side, s, 3);
    }

    [Fact]
    public void RaylibPan_RunsAgainstTheSide()
    {
        // Side runs from -1 to 1 and pan from 1 down to 0, so the centre is 0.5.
        Assert.Equal(0.5f, SpatialMix.RaylibPan(0f));
        Assert.Equal(0f, SpatialMix.RaylibPan(1f));
        Assert.Equal(1f, SpatialMix.RaylibPan(-1f));
    }
}
