/*
 * Checks how many passes FrameTimeLoop.Run makes for a span, a frame delta and a callback. The
 * tests compare the returned count with expected numbers, count the callbacks in the rate table,
 * and cover unusable deltas and a call from inside an Update handler.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Time;

public class FrameTimeLoopTests
{
    /// <summary>
    /// A span of 0 or -1 still expects 1, because the body runs before the sum is compared.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 60, 6)]
    [InlineData(0.2f, 60, 12)]
    [InlineData(0.3f, 60, 18)]
    [InlineData(0.1f, 30, 3)]
    [InlineData(0.2f, 30, 6)]
    [InlineData(0.3f, 30, 9)]
    // The sum is a 32-bit one: its rounding gives these rates one pass more than exact arithmetic would.
    [InlineData(0.2f, 240, 49)]
    [InlineData(0.3f, 240, 73)]
    [InlineData(0.1f, 300, 31)]
    [InlineData(0f, 60, 1)]
    [InlineData(-1f, 60, 1)]
    public void Run_RepeatsWhileTheSumOfFrameDeltasIsBelowT(float seconds, int fps, int expected)
    {
        int calls = 0;
        int passes = FrameTimeLoop.Run(seconds, 1f / fps, () => calls++);
        Assert.Equal(expected, passes);
        Assert.Equal(expected, calls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    public void Run_WithNoFrameTime_MakesOnePassInsteadOfLoopingForever(float frameDelta)
    {
        Assert.Equal(1, FrameTimeLoop.Run(0.3f, frameDelta, () => { }));
    }

    [Fact]
    public void Run_WithAVanishingDelta_StopsAtTheGuard()
    {
        // No sum of finite deltas reaches infinity, so only the pass limit can end this call.
        Assert.Equal(FrameTimeLoop.MaxPasses, FrameTimeLoop.Run(float.PositiveInfinity, 1e-9f, () => { }));
    }

    [Fact]
    public void Run_UnderTimeScaleZero_InAHandler_MakesOnePass()
    {
        // Starting at -1 tells an Update that never ran apart from a real count.
        int passes = -1;
        var engine = new Engine(scene => scene.Create("w").AddComponent<BurstOnUpdate>(b => b.Report = n => passes = n));
        // Scaled time makes DeltaTime 0 in Update, so the sum could never reach 0.2.
        engine.Time.TimeScale = 0f;
        engine.Frame(1f / 60f);
        Assert.Equal(1, passes);
    }

    private sealed class BurstOnUpdate : Behaviour
    {
        public Action<int>? Report;
        protected override void Update() => Report?.Invoke(FrameTimeLoop.Run(0.2f, Time.DeltaTime, () => { }));
    }
}
