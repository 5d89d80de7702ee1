/*
 * Steps a full game world and checks that the first fighter alone carries a floor marker, centred
 * under its hips, and that killing the human switches it off.
 */
namespace Ragbrawl.Tests.Presentation;

[Collection(GameCollection.Name)]
public class HumanMarkerTests
{
    [Fact]
    public void OnlyTheHumanStandsOnAMarker_UntilItFalls()
    {
        var world = new GameWorld();
        world.Step();
        // Inactive children are searched too, so a marker merely switched off on another fighter
        // would still fail the null check.
        var markers = world.Parts.Fighters.Select(f => f.Root.GetComponentInChildren<HumanMarker>(includeInactive: true)).ToList();
        Assert.NotNull(markers[0]);
        Assert.All(markers.Skip(1), Assert.Null);
        var disc = markers[0]!.GameObject;
        Assert.True(disc.ActiveInHierarchy);
        // On the floor, under the hips, wherever the fighter walks.
        var hips = world.Parts.Fighters[0].Hips.Transform.Position;
        Assert.Equal(hips.X, disc.Transform.Position.X, 3);
        Assert.Equal(hips.Z, disc.Transform.Position.Z, 3);
        Assert.InRange(disc.Transform.Position.Y, 0f, 0.05f);

        world.Human.MyKill();
        world.Step();
        Assert.False(disc.ActiveSelf);
    }
}
