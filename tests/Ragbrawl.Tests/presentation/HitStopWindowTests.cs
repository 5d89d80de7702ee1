using Ragbrawl.Tests.Window;

namespace Ragbrawl.Tests.Presentation;

/// <summary>The hit-stop in the real window: the picture holds, the game's frame does not run, and its clock never sees the held time.</summary>
[Collection(WindowCollection.Name)]
public class HitStopWindowTests
{
    [SkippableFact]
    public void AHitStop_HoldsThePicture_WithoutRunningTheGame_AndTheNextFrameLeavesItOut()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);
        using var window = LiveWindow.Open(seed: 11);
        var (engine, host) = (window.Engine, window.Host);
        const float dt = LiveWindow.Frame;

        var victim = Gamemanager.ea.Players[0];
        victim.Enabled = false;
        engine.Scene.Raise(GameEvent.Kill(Gamemanager.ea.Players[1], victim, WeaponKind.Bat));
        double before = engine.Time.GameSeconds;
        long steps = engine.TotalPhysicsSteps;
        var impact = host.Frame(engine, dt, capture: true)!;
        // The kill's frame itself runs; the hold starts after it.
        Assert.Equal(before + dt, engine.Time.GameSeconds, 6);
        double held = engine.Time.GameSeconds;
        int heldBefore = host.HeldFrames;
        var frames = new List<byte[]>();
        while (host.HeldFrames - heldBefore < 10)
        {
            int n = host.HeldFrames;
            var pixels = host.Frame(engine, dt, capture: true)!;
            if (host.HeldFrames == n) break;
            frames.Add(pixels);
        }
        // 75 ms at 60 frames a second: five frames held, each the impact's picture again, the game's clock still.
        Assert.Equal(5, frames.Count);
        Assert.All(frames, f => Assert.True(f.AsSpan().SequenceEqual(impact), "a held frame shows the impact's picture"));
        Assert.Equal(held + dt, engine.Time.GameSeconds, 6);
        Assert.True(engine.TotalPhysicsSteps > steps);
    }
}
