using System.Numerics;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Party;

namespace Ragbrawl.Tests.Presentation;

[Collection(GameCollection.Name)]
public class HealthBarSpacingTests
{
    /// <summary>What a bar covers on the screen as the UI lays it out: the bar and what is drawn on it (a party's number).</summary>
    private static UiRect Covered(GameWorld world, Transform bar)
    {
        var ui = world.Engine.Scene.Ui;
        ui.Layout();
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var node in ui.Nodes)
        {
            if (node.Transform != bar && node.Transform.Parent != bar) continue;
            min = Vector2.Min(min, node.ScreenRect.Min);
            max = Vector2.Max(max, node.ScreenRect.Max);
        }
        Assert.True(min.X < max.X, $"{bar.Name} is not drawn");
        return UiRect.FromCorners(min, max);
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y;

    [Fact]
    public void FightersPlacingTheirBarsOnOneSpot_GetThemApart_TheFirstStaysOnItsFighter_AndNoneCreeps()
    {
        // The fighters place their bars in their own frame updates, which run after the HUD's; two of them (and then
        // a third) share one point above the head.
        var world = GameWorld.Live();
        var players = world.Manager.Players;
        var point = players[0].healtImgPosition;
        players[2].healtImgPosition = point;
        players[4].healtImgPosition = point;
        var camera = Camera.Main(world.Engine.Scene)!;
        float? rise = null;
        for (int frame = 0; frame < 30; frame++)
        {
            world.Step();
            var projected = camera.WorldToScreenPoint(point.Position);
            Assert.True(Vector3.Distance(projected, players[0].HealtImg!.Position) < 1e-3f, $"frame {frame}");
            var first = Covered(world, players[0].HealtImg!);
            var second = Covered(world, players[2].HealtImg!);
            var third = Covered(world, players[4].HealtImg!);
            Assert.False(Overlap(first, second) || Overlap(first, third) || Overlap(second, third), $"frame {frame}");
            Assert.Equal(projected.X, players[2].HealtImg!.Position.X, 3);
            float up = players[2].HealtImg!.Position.Y - projected.Y;
            Assert.True(up > 0f);
            Assert.Equal(rise ??= up, up, 3);
        }
    }

    private sealed record Placed(int Bar, float Dx, float Dy, float Depth, bool Shown = true);

    public static TheoryData<string> Cases => new() { "one spot, P2 farther", "one spot, P2 nearer", "side by side", "a column of three", "one hidden" };

    private static (Placed[] Bars, int[] Stay) Case(string name) => name switch
    {
        "one spot, P2 farther" => ([new(0, 0, 0, 5), new(1, 0, 0, 8)], [0]),
        "one spot, P2 nearer" => ([new(0, 0, 0, 8), new(1, 0, 0, 5)], [1]),
        // Wider apart than a bar: neither moves, though both are at one height.
        "side by side" => ([new(0, 0, 0, 5), new(1, 130, 0, 8)], [0, 1]),
        // The farthest sits just over the nearest; the middle one pushes up past it, and it must climb past both.
        "a column of three" => ([new(0, 0, 0, 5), new(1, 10, -5, 6), new(2, -10, 20, 7)], [0]),
        "one hidden" => ([new(0, 0, 0, 5), new(1, 0, 0, 8, Shown: false)], [0]),
        _ => throw new ArgumentException(name),
    };

    /// <summary>A live party of four whose bars the test places itself, as their fighters would, around the screen's centre.</summary>
    private static (GameWorld World, List<Transform> Bars, Vector2 Centre) PartyBars()
    {
        var world = new GameWorld(party: new PartyGame { Players = 4, Source = new IdleSteering() });
        Assert.True(world.RunUntil(() => world.Manager.HealtbarParent.ActiveInHierarchy, 6));
        foreach (var p in world.Manager.Players) p.HealtImg = null;
        var centre = new Vector2(world.Engine.Screen.Width * 0.5f, world.Engine.Screen.Height * 0.5f);
        return (world, world.Parts.Hud.HealthBars, centre);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void OverlappingPartyBars_AndTheirNumbers_EndApart_TheNearestStaysPut(string name)
    {
        var (world, bars, centre) = PartyBars();
        var (placed, stay) = Case(name);
        void Place()
        {
            foreach (var b in bars) b.GameObject.SetActive(false);
            foreach (var p in placed)
            {
                bars[p.Bar].GameObject.SetActive(p.Shown);
                bars[p.Bar].Position = new Vector3(centre.X + p.Dx, centre.Y + p.Dy, p.Depth);
            }
        }
        Place();
        world.Step();

        var shown = placed.Where(p => p.Shown).ToArray();
        var after = shown.Select(p => bars[p.Bar].Position).ToArray();
        for (int i = 0; i < shown.Length; i++)
        {
            var p = shown[i];
            var at = new Vector3(centre.X + p.Dx, centre.Y + p.Dy, p.Depth);
            if (stay.Contains(p.Bar)) Assert.Equal(at, after[i]);
            else Assert.True(after[i].X == at.X && after[i].Z == at.Z && after[i].Y > at.Y, $"P{p.Bar + 1} at {after[i]}, placed at {at}");
            for (int j = 0; j < i; j++)
                Assert.False(Overlap(Covered(world, bars[p.Bar]), Covered(world, bars[shown[j].Bar])), $"P{p.Bar + 1} over P{shown[j].Bar + 1}");
        }

        // Left where they are (no fighter placed them again) they stay; placed again, they land in the same spots.
        world.Step();
        Assert.Equal(after, shown.Select(p => bars[p.Bar].Position));
        Place();
        world.Step();
        Assert.Equal(after, shown.Select(p => bars[p.Bar].Position));
    }

    [Fact]
    public void BarsHoldTheirPlace_ThroughSmallChangesOfDepth_AndComeDownGradually()
    {
        var (world, bars, centre) = PartyBars();
        foreach (var b in bars.Skip(2)) b.GameObject.SetActive(false);
        Vector3 At(float dx, float depth) => new(centre.X + dx, centre.Y, depth);
        float Lift(int bar) => bars[bar].Position.Y - centre.Y;
        void Frame(float dx0, float z0, float dx1, float z1)
        {
            bars[0].Position = At(dx0, z0);
            bars[1].Position = At(dx1, z1);
            world.Step();
        }

        Frame(0, 5f, 0, 5.2f);
        Assert.Equal(0f, Lift(0));
        float stacked = Lift(1);
        Assert.True(stacked > 0f);
        // Two fighters wobbling at one depth: the bars keep their order.
        Frame(0, 5.2f, 0, 5f);
        Assert.Equal(0f, Lift(0));
        Assert.Equal(stacked, Lift(1), 3);
        // P2 clearly nearer takes the place: P1 goes over it at once, P2 comes down to its fighter as P1 settles on it.
        Frame(0, 6f, 0, 5f);
        Assert.True(Lift(0) >= Lift(1) + stacked - 1e-3f);
        for (int i = 0; i < 30; i++) Frame(0, 6f, 0, 5f);
        Assert.Equal(0f, Lift(1));
        Assert.Equal(stacked, Lift(0), 3);
        // P1 walks clear sideways: its bar comes down over a few frames, not in one.
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            Frame(200, 6f, 0, 5f);
            seen.Add(Lift(0));
        }
        Assert.True(seen[0] > 0f && seen[0] < stacked, $"first frame clear: {seen[0]}");
        Assert.Equal(0f, seen[^1]);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second <= p.First));
    }

    [Fact]
    public void Spacing_AllocatesNothing()
    {
        var world = GameWorld.Live();
        var players = world.Manager.Players;
        players[1].healtImgPosition = players[0].healtImgPosition;
        world.Step(3);
        var spacing = world.Parts.Hud.Canvas.GameObject.GetComponent<HealthBarSpacing>()!;
        var bar = players[1].HealtImg!;
        var point = players[0].HealtImg!.Position;
        // Placed again each time, so every pass finds the two over each other and moves one.
        bar.Position = point;
        spacing.Separate();
        Assert.NotEqual(point, bar.Position);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            bar.Position = point;
            spacing.Separate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
