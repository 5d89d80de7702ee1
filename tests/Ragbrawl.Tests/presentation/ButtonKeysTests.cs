/*
 * Drives the whole game through simulated keys, pointer and gamepad to check when the title, fail
 * and win panels begin to accept input. Each test builds its own GameWorld, brings it to one
 * panel, then reads the panel, its hint and the manager after each input. Input is only set on the
 * engine and takes effect when the world steps, so the order of presses, steps and timed runs is
 * part of what is tested.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Presentation;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with others in
/// the same collection.
/// </summary>
[Collection(GameCollection.Name)]
public class ButtonKeysTests
{
    /// <summary>
    /// Down and up each get their own step, so one press also moves game time on by two steps,
    /// which counts towards the arming delays.
    /// </summary>
    private static void Press(GameWorld world, Key key)
    {
        world.Engine.Input.PressKey(key);
        world.Step();
        world.Engine.Input.ReleaseKey(key);
        world.Step();
    }

    private static void ClickAt(GameWorld world, Vector2 at)
    {
        world.Engine.Input.PressPointer(at);
        world.Step();
        world.Engine.Input.ReleasePointer(at);
        world.Step();
    }

    private static GameObject Hint(GameObject panel, string name) =>
        panel.Transform.Find(name)!.GameObject;

    [Fact]
    public void Title_TakesNoKeyNorClickForASecond_ThenEnterOrSpace_ButNotTheKeyThatResumesThePause()
    {
        var world = new GameWorld();
        world.Step();
        var title = world.Parts.Hud.GameplayPanel;
        var hint = Hint(title, "KeyToPlay");
        Press(world, Key.Enter);
        ClickAt(world, new Vector2(960f, 540f));
        Assert.True(title.ActiveSelf);
        Assert.False(hint.ActiveSelf);

        // The steps spent on the presses above add to this run, yet the title must still refuse
        // Space here; the 0.2 after it takes the title past its delay.
        world.Run(0.7);
        Press(world, Key.Space);
        Assert.True(title.ActiveSelf);
        Assert.False(hint.ActiveSelf);
        world.Run(0.2);
        Assert.True(hint.ActiveSelf, "the hint shows once Enter works");

        Press(world, Key.Escape);
        Assert.Equal(0f, world.Engine.Time.TimeScale);
        // The menu opens on Resume: Enter resumes, and must not start the level as well.
        world.Engine.Input.PressKey(Key.Enter);
        world.Step();
        Assert.Equal(1f, world.Engine.Time.TimeScale);
        Assert.True(title.ActiveSelf);
        // Enter is let go first, so the Space below is a fresh press and the one that starts the
        // level.
        world.Engine.Input.ReleaseKey(Key.Enter);
        world.Step();

        Press(world, Key.Space);
        Assert.False(title.ActiveSelf);
    }

    [Fact]
    public void Title_StartsOnAClickOnceArmed()
    {
        var world = new GameWorld();
        world.Step();
        world.Run(1.1);
        ClickAt(world, new Vector2(960f, 540f));
        Assert.False(world.Parts.Hud.GameplayPanel.ActiveSelf);
    }

    [Fact]
    public void FailPanel_IgnoresKeysAndClicksMashedAsItOpens_ThenItsButtonAndHintArmTogether()
    {
        var world = new GameWorld();
        world.Step();
        world.Tap();
        Assert.True(world.RunUntil(() => world.Manager.Touch.ActiveSelf, 5));
        var failed = world.Manager;
        var retry = world.Parts.Hud.Retry;
        var hint = Hint(world.Manager.FailPanel, "KeyHint");
        world.Human.MyKill();
        Assert.True(world.Manager.FailPanel.ActiveSelf);
        // MyKill opened the panel without a step, so the layout is run by hand before the button's
        // rectangle is read.
        world.Engine.Scene.Ui.Layout();
        var centre = world.Engine.Scene.Ui.Nodes.First(n => n.Transform == retry.Transform).ScreenRect.Center;
        // Mashing for most of a second: Space, Enter and clicks on the button itself.
        for (int i = 0; i < 6; i++)
        {
            // Six rounds of four steps each, Space on even rounds and Enter on odd; a retry would
            // show as a different world.Manager.
            Press(world, i % 2 == 0 ? Key.Space : Key.Enter);
            ClickAt(world, centre);
            Assert.Same(failed, world.Manager);
            Assert.False(hint.ActiveSelf);
        }
        // A press that began before the arming does not click when it is released after.
        world.Engine.Input.PressPointer(centre);
        world.Run(0.7);
        Assert.True(hint.ActiveSelf);
        world.Engine.Input.ReleasePointer(centre);
        world.Step();
        Assert.Same(failed, world.Manager);

        Press(world, Key.Enter);
        Assert.NotSame(failed, world.Manager);
        Assert.True(world.Parts.Hud.GameplayPanel.ActiveSelf);
    }

    [Fact]
    public void WinPanel_ShowsTheHintWithTheNextButton_AndThePadsANexts()
    {
        var world = new GameWorld();
        world.Step();
        world.Tap();
        Assert.True(world.RunUntil(() => world.Manager.Touch.ActiveSelf, 5));
        world.Manager.Winned();
        var hint = Hint(world.Manager.WinPanel, "KeyHint");
        var next = world.Parts.Hud.Next;
        // Waiting for whichever comes first lets the next assertion catch a hint that shows before
        // the button.
        Assert.True(world.RunUntil(() => next.IsActiveAndEnabled || hint.ActiveSelf, 10));
        Assert.True(next.IsActiveAndEnabled, "the hint came before the button");
        world.Step();
        Assert.True(hint.ActiveSelf);
        var pad = world.Engine.Input.Gamepad;
        pad.Connected = true;
        pad.SetButton(GamepadButton.South, true);
        world.Step();
        pad.SetButton(GamepadButton.South, false);
        world.Step();
        Assert.Equal(1, world.Store.GetInt("Level"));
    }
}
