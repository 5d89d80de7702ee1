using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Combat;

[Collection(GameCollection.Name)]
public class MatchStatsTests
{
    [Fact]
    public void LongestIdle_CountsAiFightersStandingWithATarget_AndRestartsWhenOneMovesHalfAMetre()
    {
        Player human = null!, ai = null!, idleNoTarget = null!;
        Transform point = null!;
        var arena = new WeaponsArena((a, _) =>
        {
            human = a.AddFighter(ai: false);
            ai = a.AddFighter(ai: true, new Vector3(4, 0, 0));
            idleNoTarget = a.AddFighter(ai: true, new Vector3(-4, 0, 0));
            point = a.AddTargetPoint(new Vector3(0, 0, 8));
        });
        foreach (var p in new[] { human, ai, idleNoTarget }) p.myRb.IsKinematic = true;
        human.Target = point;
        ai.Target = point;

        arena.Run(1f);
        // Creeping less than half a metre in all still counts as standing.
        ai.myRb.Transform.Position += new Vector3(0.4f, 0, 0);
        arena.Run(1f);
        Assert.InRange(arena.Stats.LongestIdleSeconds, 1.9f, 2.05f);

        ai.myRb.Transform.Position += new Vector3(0.2f, 0, 0);
        arena.Run(1f);
        Assert.InRange(arena.Stats.LongestIdleSeconds, 1.9f, 2.05f);

        // A dead fighter stops counting.
        ai.Life = false;
        arena.Run(3f);
        Assert.InRange(arena.Stats.LongestIdleSeconds, 1.9f, 2.05f);
    }
}
