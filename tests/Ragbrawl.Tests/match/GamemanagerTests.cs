/*
 * Drives whole matches through a GameWorld and checks how the manager runs them: which level is
 * shown, the countdown after the tap, the drop-in of the fighters, and the win or fail ending. A
 * test sets up stored values, steps frames or runs seconds, then reads the manager's fields, the
 * key store and the logged lines. Timed steps are found by running until a state changes and
 * comparing the clock with the moment of the tap or change. PendingInvokes tells whether a
 * repeating step, such as the poll or the drop-in, is still scheduled.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Match;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because
/// Gamemanager.ea is static and would be shared between worlds.
/// </summary>
[Collection(GameCollection.Name)]
public class GamemanagerTests
{
    [Fact]
    public void FirstRun_WritesTheFirstRunKeys_AndShowsLevel0()
    {
        var world = new GameWorld();
        world.Step();
        Assert.Same(world.Manager, Gamemanager.ea);
        Assert.Equal(2, world.Store.GetInt("once"));
        Assert.Equal(0, world.Store.GetInt("Level"));
        Assert.Equal(new[] { true, false, false }, world.Parts.Levels.Select(l => l.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void LaterRun_KeepsTheStoredLevel(int level)
    {
        // "once" at 2 is what a first run leaves behind, so this start counts as a later one and
        // the stored level must survive.
        var world = new GameWorld(before: s => { s.SetInt("once", 2); s.SetInt("Level", level); });
        world.Step();
        Assert.Equal(level, world.Store.GetInt("Level"));
        // Exactly one level object is on: for level 1 the expected row is false, true, false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == level), world.Parts.Levels.Select(l => l.GameObject.ActiveSelf));
    }

    [Fact]
    public void StoredLevelOutsideTheScene_FallsBackToLevel0()
    {
        // The scene has levels 0 to 2, so 9 points at none of them. The store is corrected as well
        // as the display.
        var world = new GameWorld(before: s => { s.SetInt("once", 2); s.SetInt("Level", 9); });
        var lines = new List<string>();
        world.Engine.Log.AddSink((_, line) => lines.Add(line));
        world.Step();
        Assert.Equal(0, world.Store.GetInt("Level"));
        Assert.True(world.Parts.Levels[0].GameObject.ActiveSelf);
        // Not silently: one line names what was stored and what is shown instead.
        Assert.Single(lines, l => l.Contains("\"Level\" 9", StringComparison.Ordinal) && l.Contains("level 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Who is left alive in a poll case: Human is Players[0], Ai is Players[3].
    /// </summary>
    public enum Survivor { None, Human, Ai }

    // The poll looks every 0.2 s and acts only on a count of exactly 1; the outcome follows 0.2 s after that look.
    [Theory]
    [InlineData(2, Survivor.Human, null)]
    [InlineData(1, Survivor.Human, "Winned!")]
    [InlineData(1, Survivor.Ai, "Failled")]
    [InlineData(0, Survivor.None, null)]
    public void Poll_ActsOnlyOnACountOfExactlyOne(int count, Survivor survivor, string? outcome)
    {
        var world = new GameWorld();
        world.Step();
        world.Run(0.5);
        var m = world.Manager;
        // The count and the Life flags are set apart: plyValue decides whether the match is over,
        // the fighter still alive decides which ending follows.
        for (int i = 0; i < 5; i++) m.Players[i].Life = false;
        if (survivor == Survivor.Human) m.Players[0].Life = true;
        if (survivor == Survivor.Ai) m.Players[3].Life = true;
        if (count == 2) m.Players[2].Life = true;
        double changed = world.Now;
        m.plyValue = count;
        world.Run(1.0);

        Assert.Equal(outcome == "Winned!", m.WinPanel.ActiveSelf);
        Assert.Equal(outcome == "Failled", m.FailPanel.ActiveSelf);
        if (outcome == null)
        {
            Assert.False(world.Logged("Winned!") || world.Logged("Failled"));
            // With no outcome the poll must still be scheduled, and just once, so that it can
            // catch a later change.
            Assert.Equal(1, m.PendingInvokes("FinishControll"));
            return;
        }
        double delay = world.FirstLogged(outcome)!.Value - changed;
        // A change right before a look gives about 0.2 s, one right after a look waits 0.2 s more,
        // giving 0.4 s. The extra frame is there because time moves in whole frames.
        Assert.InRange(delay, 0.2 - 1e-4, 0.4 + GameWorld.Frame);
        // Once an ending is chosen the poll is gone, so it cannot fire a second time.
        Assert.Equal(0, m.PendingInvokes("FinishControll"));
    }

    [Fact]
    public void Winned_StopsSteering_HidesTheHumansZones_AndShowsTheWinPanel()
    {
        var world = new GameWorld();
        world.Step();
        var m = world.Manager;
        // One collider and one area are switched on first, so the checks below see Winned turn
        // them off.
        m.PLAYER.HitCollider1.SetActive(true);
        m.PLAYER.HitArea1.GameObject.SetActive(true);
        m.touch.IsTouch = true;
        m.Winned();
        Assert.False(m.PLAYER.HitCollider1.ActiveSelf || m.PLAYER.HitCollider2.ActiveSelf);
        Assert.False(m.PLAYER.HitArea1.GameObject.ActiveSelf || m.PLAYER.HitArea2.GameObject.ActiveSelf);
        Assert.False(m.touch.IsTouch);
        Assert.True(m.WinPanel.ActiveSelf);
        Assert.Contains("Winned!", world.Errors.Select(e => e.Line));
    }

    [Fact]
    public void Winned_FliesTheGameplayCameraToTheWinShot_ThenSwitchesOnItsFirstChild()
    {
        var world = new GameWorld();
        world.Step();
        world.Tap();
        // Waits until play is live, about 3.4 s after the tap, so the countdown's own camera moves
        // are over.
        Assert.True(world.RunUntil(() => world.Manager.Touch.ActiveSelf, 5));
        var m = world.Manager;
        var camera = m.DefaultCamera;
        var shot = m.PLAYER.WinnedCameraTarget;
        // The shot is taken from where the target was when the match was won.
        var at = shot.Position;
        var facing = shot.Rotation;
        m.Winned();
        Assert.False(camera.GetComponent<CameraFollow>()!.Enabled);
        world.Run(0.3);
        // At 0.3 s the flight is still under way and the child is off; by 0.55 s the camera has
        // arrived and the child is on.
        Assert.False(camera.GetChild(0).GameObject.ActiveSelf);
        world.Run(0.25);
        Assert.True((camera.Position - at).Length() < 1e-3f);
        Assert.True(Mathx.Angle(camera.Rotation, facing) < 0.1f);
        Assert.True(camera.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void Failled_StopsSteering_AndShowsTheFailPanel()
    {
        var world = new GameWorld();
        world.Step();
        var m = world.Manager;
        m.touch.IsTouch = true;
        m.Failled();
        Assert.False(m.touch.IsTouch);
        Assert.True(m.FailPanel.ActiveSelf);
        Assert.False(m.WinPanel.ActiveSelf);
        Assert.Equal(1, world.Errors.Count(e => e.Line == "Failled"));
    }

    [Fact]
    public void NextButton_CyclesTheLevelObject_WhileTheLevelNumberKeepsGrowing()
    {
        var world = new GameWorld();
        world.Step();
        var shown = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            world.Parts.Hud.Next.OnClick.Invoke();
            world.Step();
            world.Step();
            shown.Add(world.Parts.Levels.FindIndex(l => l.GameObject.ActiveSelf));
        }
        // Three level objects wrap around, 0 to 1, 2, 0, 1, while "_level" counts all four
        // presses.
        Assert.Equal(new[] { 1, 2, 0, 1 }, shown);
        Assert.Equal(4, world.Store.GetInt("_level"));
        // The first load plus one for each of the four presses.
        Assert.Equal(5, world.Engine.SceneLoads);
    }

    [Fact]
    public void Retry_AndKeyR_ReloadTheSameLevel()
    {
        var world = new GameWorld(before: s => { s.SetInt("once", 2); s.SetInt("Level", 1); });
        world.Step();
        world.Parts.Hud.Retry.OnClick.Invoke();
        world.Step();
        world.Engine.Input.PressKey(Key.R);
        world.Step();
        world.Engine.Input.ReleaseKey(Key.R);
        world.Step();
        // The first load, the Retry button and the R key. "_level" stays 0 because a reload is not
        // progress.
        Assert.Equal(3, world.Engine.SceneLoads);
        Assert.Equal(1, world.Store.GetInt("Level"));
        Assert.Equal(0, world.Store.GetInt("_level"));
    }

    [Fact]
    public void Label_ShowsTheStandingCountOutOfFive()
    {
        var world = new GameWorld();
        world.Step();
        world.Manager.plyValue = 3;
        world.Step();
        Assert.Equal("3 / 5", world.Manager.txt.Text);
    }

    [Fact]
    public void KeyH_PopsAHeadshot_EvenBeforeTheTap()
    {
        var world = new GameWorld();
        world.Step();
        var template = world.Manager.HeadshotText;
        world.Engine.Input.PressKey(Key.H);
        world.Step();
        Assert.Equal(1, world.Errors.Count(e => e.Line == "HeadShot!é"));
        // Copies share the template's name and parent, so the template itself has to be left out.
        var copies = template.Transform.Parent!.Children.Where(c => c.Name == template.Name && c.GameObject != template).ToList();
        var copy = Assert.Single(copies);
        Assert.True(copy.GameObject.ActiveSelf);
        Assert.Equal(template.Transform.Position, copy.Position);
        Assert.Equal(System.Numerics.Quaternion.Identity, copy.Rotation);
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void AddText_PopsOneOfTheFourPraises()
    {
        var world = new GameWorld(seed: 11);
        world.Step();
        var m = world.Manager;
        var templates = new[] { m.HeadshotText, m.NiceText, m.PerfectText, m.GoodjobText };
        for (int i = 0; i < 40; i++) m.addText();
        // The template is counted with its copies, hence the minus 1. No frame is stepped after
        // the calls, so no copy has had time to go away.
        var counts = templates.Select(t => t.Transform.Parent!.Children.Count(c => c.Name == t.Name) - 1).ToArray();
        Assert.Equal(40, counts.Sum());
        Assert.All(counts, c => Assert.True(c > 0));
        // The headshot line is logged once per headshot copy, and not for the other three praises.
        Assert.Equal(counts[0], world.Errors.Count(e => e.Line == "HeadShot!é"));
    }

    [Fact]
    public void TapToPlay_GlidesThenCountsDown_WeaponsAt1Point6_LiveAt3Point4()
    {
        var world = new GameWorld();
        world.Step(3);
        var m = world.Manager;
        var level = world.Parts.Levels[0];
        double tap = world.Now;
        world.Tap();
        Assert.False(m.GameplayPanel.ActiveSelf);

        Assert.True(world.RunUntil(() => m.IsPlay, 2));
        // Compared to two decimals, which absorbs the small error of adding up frame times.
        Assert.Equal(1.0, world.Now - tap, 2);
        Assert.True(m.DefaultCamera.GameObject.ActiveSelf);
        Assert.False(m.FakeCamera.GameObject.ActiveSelf);
        // Both cameras stand at the same place when they swap, so the picture does not jump.
        Assert.Equal(m.DefaultCamera.Position, m.FakeCamera.Position);
        Assert.True(m.timerParent.ActiveSelf && m.PlayerValueText.ActiveSelf);
        Assert.Equal(m.HealtImg, m.Players.Select(p => p.HealtImg));

        Assert.True(world.RunUntil(() => level.ItemsParent.GameObject.ActiveSelf, 2));
        // Measured from the tap, not from IsPlay, so 0.6 s after the glide ends. The lower bound
        // allows for rounding, the upper for the frame in which the change is noticed.
        Assert.InRange(world.Now - tap, 1.6 - 1e-4, 1.6 + GameWorld.Frame);
        Assert.True(m.iki.GameObject.ActiveSelf && !m.uc.GameObject.ActiveSelf);

        Assert.True(world.RunUntil(() => m.Touch.ActiveSelf, 3));
        Assert.InRange(world.Now - tap, 3.4 - 1e-4, 3.4 + GameWorld.Frame);
        Assert.False(m.Players[0].myRb.IsKinematic);
        Assert.True(m.HealtbarParent.ActiveSelf && m.PlayerValueTextParent.ActiveSelf);
        Assert.False(m.sifir.GameObject.ActiveSelf);
        Assert.All(m.Players, p => Assert.True(p.Enabled && p.MyAnim.GameObject.ActiveSelf));
    }

    [Fact]
    public void DropIn_EndsOnlyWhenFighters1To4AreActive_WhateverFighter0()
    {
        var world = new GameWorld(seed: 5);
        world.Step();
        var m = world.Manager;
        // Fighter 0 is switched off on purpose: if the drop-in waited for it too, it would not
        // finish by itself.
        m.Players[0].GameObject.SetActive(false);
        world.Tap();
        world.RunUntil(() => m.IsPlay, 2);
        Assert.True(world.RunUntil(() => m.PendingInvokes("PlayersActive") == 0, 10));
        Assert.All(m.Players.Skip(1), p => Assert.True(p.GameObject.ActiveSelf && p.HealtImg!.GameObject.ActiveSelf));
    }

    [Fact]
    public void DropIn_ShowsOneFighterPerDraw_NoSoonerThanEvery0Point15Seconds()
    {
        var world = new GameWorld(seed: 2);
        world.Step();
        var m = world.Manager;
        world.Tap();
        world.RunUntil(() => m.IsPlay, 2);
        var appeared = new List<double>();
        // Fighter 0 is left out of the count. One of the others may already be showing when IsPlay
        // is noticed.
        int active = m.Players.Skip(1).Count(p => p.GameObject.ActiveSelf);
        Assert.InRange(active, 0, 1);
        while (m.PendingInvokes("PlayersActive") > 0)
        {
            world.Step();
            int now = m.Players.Skip(1).Count(p => p.GameObject.ActiveSelf);
            // Holds only the appearances seen from here on, so a fighter already showing has no
            // entry.
            if (now > active) appeared.Add(world.Now);
            Assert.True(now - active <= 1);
            active = now;
        }
        Assert.Equal(4, active);
        // Only the shortest gap is checked, since a gap may be longer than one 0.15 s interval.
        for (int i = 1; i < appeared.Count; i++) Assert.True(appeared[i] - appeared[i - 1] >= 0.15 - 1e-4);
    }
}
