using Ragbrawl.Platform;
using Ragbrawl.Tests.Window;

namespace Ragbrawl.Tests.Content;

/// <summary>Each weapon as the default gameplay camera shows it at 1280 × 720, on its spawn point and in a fighter's hand.</summary>
[Collection(WindowCollection.Name)]
public class WeaponLooksWindowTests
{
    /// <summary>
    /// Pixels a weapon must cover to be told at a glance. True to size, standing on its knob, the bat covered 82 on its
    /// spawn point and the shotgun 298; in hand the bat 381 and the shotgun 441.
    /// </summary>
    public const int SpawnPixels = 350, HeldPixels = 450;

    [SkippableFact]
    public void EveryWeapon_CoversEnoughOfThePicture_OnItsSpawnPointAndInHand()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);

        using var window = LiveWindow.Open(seed: 4);
        var manager = Gamemanager.ea;
        window.Frames(90);
        window.Host.UiOn = false;
        Assert.Equal((1280, 720), (window.Width, window.Height));

        var sizes = new List<string>();
        var small = new List<string>();
        void Measure(string what, GameObject shown, int needed)
        {
            int covered = window.Drawn(shown, out _).Count(on => on);
            sizes.Add($"{what} {covered}");
            if (covered < needed) small.Add($"{what}: {covered} pixels");
        }

        // The spawn point nearest the human, each kind in turn.
        var level = window.Engine.Scene.FindAll<ItemPoint>().Where(p => p.GameObject.ActiveInHierarchy)
            .OrderBy(p => System.Numerics.Vector3.Distance(p.Transform.Position, manager.PLAYER.myRb.Transform.Position)).First();
        var holder = level.Transform.GetChild(0);
        for (int k = 0; k < holder.ChildCount; k++)
        {
            for (int j = 0; j < holder.ChildCount; j++) holder.GetChild(j).GameObject.SetActive(j == k);
            window.Frames(1);
            Measure("spawn " + holder.GetChild(k).GameObject.Name, holder.GetChild(k).GameObject, SpawnPixels);
        }

        // In the hand of the human fighter, who stands at the centre of the picture.
        var human = manager.PLAYER;
        foreach (var weapon in new[] { human.BaseballBat_Right, human.Chair_Right, human.ShotGun_Right, human.ShotBall })
        {
            weapon.GameObject.SetActive(true);
            window.Frames(2);
            Measure("held " + weapon.GameObject.Name, weapon.GameObject, HeldPixels);
            weapon.GameObject.SetActive(false);
        }
        Assert.True(small.Count == 0, string.Join("; ", small) + " (all: " + string.Join(", ", sizes) + ")");
    }
}
