/*
 * Checks the bounds and repeatability of GameRandom. Seeds are fixed, so a run that passes will
 * draw the same values next time.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Services;

public class GameRandomTests
{
    /// <summary>
    /// With at most four possible values, 2000 draws leave practically no chance of missing one;
    /// the set must match exactly, so a drawn upper bound fails too.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(7, 8)]
    public void IntRange_ExcludesTheUpperBound_AndReachesEveryOtherValue(int min, int max)
    {
        var random = new GameRandom(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(random.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void IntRange_EmptyOrHugeRanges_StayInBounds()
    {
        var random = new GameRandom(3);
        // An empty or reversed range gives back its lower bound instead of throwing.
        Assert.Equal(5, random.Range(5, 5));
        Assert.Equal(5, random.Range(5, 2));
        // This span is wider than an int can hold, so a width computed in int would overflow.
        for (int i = 0; i < 1000; i++) Assert.NotEqual(int.MaxValue, random.Range(int.MinValue, int.MaxValue));
    }

    [Fact]
    public void FloatRange_IncludesBothBounds()
    {
        // The ends are checked on the conversion itself, because random draws would hardly ever
        // land on them: 0 gives exactly 0 and 2^31 gives exactly 1.
        Assert.Equal(0f, GameRandom.UnitFromBits(0));
        Assert.Equal(1f, GameRandom.UnitFromBits(1u << 31));
        var random = new GameRandom(9);
        for (int i = 0; i < 10_000; i++)
        {
            float v = random.Range(100f, 300f);
            Assert.InRange(v, 100f, 300f);
        }
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
    }

    [Fact]
    public void SameSeed_RepeatsTheSequence_OtherSeedsDiffer()
    {
        static int[] Draw(int seed)
        {
            var r = new GameRandom(seed);
            return Enumerable.Range(0, 32).Select(_ => r.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
        Assert.NotEqual(Draw(0), Draw(-1));
    }
}
