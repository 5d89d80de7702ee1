/*
 * Checks that haptic calls made through the static HapticManager reach the haptics of the engine
 * whose scene is bound. The first test binds a scene by hand and uses a fake pad to see the log
 * lines, the pulses and the request count. The second follows the binding through scene reloads.
 * The binding is static and shared, so the class belongs to the game collection.
 */
using Ostra;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Services;

[Collection(GameCollection.Name)]
public class HapticsTests
{
    /// <summary>A gamepad as the backend sees it: plugged in or not, and what it was asked to play.</summary>
    private sealed class Pad : IHapticsDevice
    {
        public bool IsConnected { get; set; } = true;
        public readonly List<(float Strength, float Seconds)> Played = new();
        public void Vibrate(float strength, float seconds) => Played.Add((strength, seconds));
    }

    [Fact]
    public void EveryImpact_IsLoggedAndPlayed_NoneMerged_StrengthsInTheirOrder()
    {
        var log = new GameLog();
        var lines = new List<string>();
        log.AddSink((level, line) => { if (level == LogLevel.Debug) lines.Add(line); });
        var pad = new Pad();
        var engine = new Engine(_ => { }, new EngineServices { Log = log, Haptics = new Haptics(log, pad) });
        HapticManager.Bind(engine.Scene);

        // A hit that also kills the human fighter: two pulses in one frame.
        HapticManager.Medium();
        HapticManager.Medium();
        HapticManager.Light();
        HapticManager.Heavy();
        HapticManager.Soft();

        Assert.Equal(new[] { "haptic Medium", "haptic Medium", "haptic Light", "haptic Heavy", "haptic Soft" }, lines);
        Assert.Equal(5, pad.Played.Count);
        // Pulses are stored in call order (Medium, Medium, Light, Heavy, Soft), hence the indexes
        // 2, 0 and 3. Soft is only held to the general limits below.
        var (light, medium, heavy) = (pad.Played[2], pad.Played[0], pad.Played[3]);
        Assert.True(light.Strength < medium.Strength && medium.Strength < heavy.Strength);
        Assert.All(pad.Played, p => Assert.True(p.Strength is > 0f and <= 1f && p.Seconds > 0f));

        // Without a device the request is still logged and counted, making 6, but the pad gets no
        // sixth pulse.
        pad.IsConnected = false;
        HapticManager.Medium();
        Assert.Equal(5, pad.Played.Count);
        Assert.Equal("haptic Medium (no device)", lines[^1]);
        Assert.Equal(6, engine.Haptics.Requests);
    }

    [Fact]
    public void TheGameScene_BindsItsEnginesHaptics_AgainOnEveryLoad_AndAGoneSceneKeepsNone()
    {
        var world = new GameWorld();
        HapticManager.Medium();
        Assert.Equal(1, world.Engine.Haptics.Requests);
        world.Engine.ReloadScene();
        world.Step();
        HapticManager.Medium();
        // The count rises on the same engine, so the second load has bound its new scene.
        Assert.Equal(2, world.Engine.Haptics.Requests);

        // Only the first scene binds: once a reload replaced it, the calls reach neither engine.
        int loads = 0;
        // The counter lets only the first load bind, so the reloaded scene leaves HapticManager
        // with a scene that is gone.
        var bare = new Engine(scene => { if (loads++ == 0) HapticManager.Bind(scene); });
        bare.ReloadScene();
        bare.Frame(1f / 60f);
        HapticManager.Medium();
        Assert.Equal(0, bare.Haptics.Requests);
        // The earlier world's count stays at 2 as well: losing a binding does not bring back the
        // one before it.
        Assert.Equal(2, world.Engine.Haptics.Requests);
    }
}
