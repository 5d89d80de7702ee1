using System.Numerics;
using Ragbrawl.Content;

namespace Ragbrawl.Tests.Soak;

/// <summary>
/// Found by the soak: an AI fighter knocked off the arena's edge sank so slowly (its walk rewrites its hips' velocity
/// every step) that it hung beside the floor's side, out of reach, until the match timed out or its ragdoll blew up.
/// </summary>
[Collection(GameCollection.Name)]
public class OffTheEdgeTests
{
    [Fact]
    public void AiFighterPushedOffAnEdge_IsOutWithinSeconds_WhileFightersNearTheEdgeOnTheFloorLiveOn()
    {
        var w = new GameWorld(seed: 3);
        w.Step(40);
        w.Tap();
        Assert.True(w.RunUntil(() => w.Manager.Touch.ActiveSelf, 10), "the match never went live");
        var pushed = w.Parts.Fighters[1].Player;
        var nearEdge = w.Parts.Fighters[2].Player;
        // One knocked past the edge and sunk to the floor's level, where the soak found them pinned to its side; one on
        // the floor a metre from an edge, whose 4 m targeting sphere reaches into the volume.
        Move(pushed, new Vector3(Arena.Size / 2f + 0.6f, 0.2f, 0f));
        Move(nearEdge, new Vector3(0f, 1f, -(Arena.Size / 2f - 1f)));
        int standing = w.Manager.plyValue;

        Assert.True(w.RunUntil(() => pushed.IsKill, 3), $"still hanging at {pushed.myRb.Transform.Position} after 3 s");
        Assert.True(pushed.myRb.IsKinematic);
        Assert.Equal(standing - 1, w.Manager.plyValue);
        Assert.False(nearEdge.IsKill);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void FighterWalkingPastTheEdge_FallsInSight_AndIsCaughtWellBelowTheFloor(int who)
    {
        // The kill volume lay just under the floor: an AI fighter froze level with it, hanging in the air beside the
        // edge, and the human walked on air until its finger lifted.
        var w = Live();
        var p = w.Parts.Fighters[who].Player;
        var hips = p.myRb.Transform;
        Move(p, new Vector3(Arena.Size / 2f + 0.4f, 1f, 0f));
        hips.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        double from = w.Now;
        Assert.True(w.RunUntil(() =>
        {
            if (who == 0) p.Movement(90f, true);
            return p.IsKill;
        }, 3), $"still up at {hips.Position} after 3 s");
        // Seen to fall: a good part of a second, out of the arena's plane.
        Assert.True(w.Now - from > 0.4, $"caught after {w.Now - from:F2} s");
        Assert.True(hips.Position.Y < -1f, $"caught at {hips.Position}");
        Assert.Equal(who != 0, p.myRb.IsKinematic);
    }

    [Fact]
    public void FighterDrivenIntoTheFloor_InMidArena_IsNoFall()
    {
        // A body sunk 0.36 m into the floor died as a fall in mid-arena and froze there, half sunk.
        var w = Live();
        var p = w.Parts.Fighters[3].Player;
        Move(p, new Vector3(1f, 0.55f, 1f));
        w.Run(1);
        Assert.False(p.IsKill);
        Assert.Equal(0, w.Manager.GetComponent<MatchStats>()!.FallKills);
    }

    private static GameWorld Live()
    {
        var w = new GameWorld(seed: 3);
        w.Step(40);
        w.Tap();
        Assert.True(w.RunUntil(() => w.Manager.Touch.ActiveSelf, 10), "the match never went live");
        return w;
    }

    /// <summary>Puts a fighter's hips, and with them its whole ragdoll, at <paramref name="hips"/>.</summary>
    private static void Move(Player p, Vector3 hips) => p.myRb.Transform.Position = hips;
}
