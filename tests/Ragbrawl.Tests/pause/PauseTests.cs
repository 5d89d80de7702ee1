/*
 * Checks the pause menu through a simulated GameWorld: what stops and what runs on while paused,
 * how keys, pointer, gamepad and lost focus drive the menu, and how the settings screen edits and
 * saves. The tests feed the engine's Input and step the world so that frames take the input in,
 * using Tap and ClickAt for a full press and release. The PauseController belongs to the scene, so
 * Pause looks it up again after a reload. Saving is checked by opening the settings folder a
 * second time.
 */
using System.Numerics;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Pause;

[Collection(GameCollection.Name)]
public class PauseTests
{
    /// <summary>
    /// Three timers of half a second started together: one on real time, one on game time and one
    /// through Invoke. Their flags show which clocks a pause holds back.
    /// </summary>
    private sealed class Clocks : Behaviour
    {
        public bool RealDone, GameDone, InvokeDone;

        public void Begin()
        {
            StartSequence(Real());
            StartSequence(Game());
            // Invoke finds the method by its name, so Due takes no direct call.
            Invoke(nameof(Due), 0.5f);
        }

        /// <summary>
        /// The flag is set only when the sequence is resumed after its wait, not when it is
        /// started.
        /// </summary>
        private IEnumerator<Wait> Real() { yield return Wait.ForRealSeconds(0.5f); RealDone = true; }

        private IEnumerator<Wait> Game() { yield return Wait.ForSeconds(0.5f); GameDone = true; }

        private void Due() => InvokeDone = true;
    }

    /// <summary>
    /// Inactive objects are included so that the controller is found whatever the menu shows.
    /// Single also checks that the scene holds exactly one.
    /// </summary>
    private static PauseController Pause(GameWorld w) => w.Engine.Scene.FindAll<PauseController>(includeInactive: true).Single();

    /// <summary>
    /// Finds a button by name among those under the PauseCanvas root that have no PauseController
    /// above them, which keeps the settings buttons apart from others of the same name. The name
    /// has to be unique there, or Single throws.
    /// </summary>
    private static Button SettingButton(GameWorld w, string name) =>
        w.Engine.Scene.FindAll<Button>(includeInactive: true).Single(b => b.Name == name && b.GetComponentInParent<PauseController>() == null
            && b.Transform.Root.GameObject.Name == "PauseCanvas");

    /// <summary>
    /// Press and release each get a frame of their own; let go before a step, the key might not be
    /// seen as pressed. The call therefore advances the world by two frames.
    /// </summary>
    private static void Tap(GameWorld w, Key key)
    {
        w.Engine.Input.PressKey(key);
        w.Step();
        w.Engine.Input.ReleaseKey(key);
        w.Step();
    }

    /// <summary>
    /// The release comes at the same point as the press and one frame later, so the pair makes a
    /// click on whatever lies there.
    /// </summary>
    private static void ClickAt(GameWorld w, Vector2 at)
    {
        w.Engine.Input.PressPointer(at);
        w.Step();
        w.Engine.Input.ReleasePointer(at);
        w.Step();
    }

    /// <summary>
    /// The layout is run first so that the rectangle is current even if the menu has just opened.
    /// Only a button among the drawn nodes can be found; otherwise First throws.
    /// </summary>
    private static Vector2 CentreOf(GameWorld w, Button b)
    {
        w.Engine.Scene.Ui.Layout();
        return w.Engine.Scene.Ui.Nodes.First(n => n.Transform == b.Transform).ScreenRect.Center;
    }

    [Fact]
    public void Pause_StopsGameTimePhysicsAndTheCountdown_ButRealTimeWaitsRunOn_AndResumeKeepsTheTimings()
    {
        var world = new GameWorld();
        world.Step();
        world.Tap();
        world.Run(1.3); // the glide is over and "3" is counting
        var pause = Pause(world);
        var clocks = world.Engine.Scene.Create("Clocks").AddComponent<Clocks>();
        // The waits start while the game is running, so the pause catches the two game-time ones
        // half-way.
        clocks.Begin();

        Tap(world, Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.True(pause.Menu.ActiveInHierarchy);
        Assert.Equal(0f, world.Engine.Time.TimeScale);
        // Readings are taken after the two frames of Tap, when the pause already holds, so any
        // later change in them is a leak.
        double game = world.Now, real = world.Engine.Time.RealSeconds;
        long steps = world.Engine.TotalPhysicsSteps;
        var three = world.Manager.uc.Transform.LocalScale;

        // 120 frames of a sixtieth make two seconds of real time, four times as long as the waits
        // in Clocks.
        world.Step(120);

        Assert.Equal(game, world.Now);
        Assert.Equal(real + 2.0, world.Engine.Time.RealSeconds, 3);
        Assert.Equal(steps, world.Engine.TotalPhysicsSteps);
        Assert.Equal(three, world.Manager.uc.Transform.LocalScale);
        Assert.True(clocks.RealDone);
        Assert.False(clocks.GameDone);
        Assert.False(clocks.InvokeDone);
        // The human at index 0 stands in the arena from the start, so only the fighters after it
        // tell whether the drop-in went on.
        Assert.False(world.Manager.Players.Skip(1).All(p => p.GameObject.ActiveSelf), "the drop-in went on while paused");

        Tap(world, Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, world.Engine.Time.TimeScale);
        Assert.False(pause.Menu.ActiveInHierarchy);
        Assert.True(world.RunUntil(() => world.Manager.Players[0].Enabled, 5));
        // Live 3.4 s of game time after the tap, as without the pause (the glide plus four steps of 0.6 s).
        Assert.InRange(world.Now, 3.4 - 0.05, 3.4 + 0.05);
        // The waits that were held during the pause must still finish after it, not be lost.
        Assert.True(clocks.GameDone && clocks.InvokeDone);
    }

    [Fact]
    public void LosingFocus_Pauses_RegainingItDoesNotResume_AndEscBacksOutOfSettingsFirst()
    {
        var world = new GameWorld();
        world.Step();
        var pause = Pause(world);
        var input = world.Engine.Input;

        // Losing focus pauses by itself, while getting it back needs a deliberate resume.
        input.Focused = false;
        world.Step();
        Assert.True(pause.IsPaused);
        input.Focused = true;
        world.Step(3);
        Assert.True(pause.IsPaused);

        pause.OpenSettings();
        Assert.True(pause.InSettings);
        // Esc goes back one level at a time: from the settings to the main page, still paused, and
        // only from there to the game.
        Tap(world, Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.False(pause.InSettings);
        Assert.True(pause.MainPage.ActiveSelf);
        // With both pause keys cleared Esc still opens and closes the menu.
        var b = world.Engine.Settings.Bindings;
        // Both key slots of the action are emptied, so the Esc that follows cannot come from a
        // binding.
        b.ClearKey(GameAction.Pause, 0);
        b.ClearKey(GameAction.Pause, 1);
        Tap(world, Key.Escape);
        Assert.False(pause.IsPaused);
        Tap(world, Key.Escape);
        Assert.True(pause.IsPaused);
        // The gamepad's Start toggles the same way.
        input.Gamepad.SetButton(GamepadButton.Start, true);
        world.Step();
        input.Gamepad.SetButton(GamepadButton.Start, false);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void Menu_TakesEveryPointer_ItsButtonsWork_AndRetryIsTheFailPanelsPath()
    {
        var world = new GameWorld();
        world.Step();
        var pause = Pause(world);
        pause.PauseGame();
        world.Step();

        // A click on the backdrop over the tap-to-play panel does not start the level.
        ClickAt(world, new Vector2(960f, 120f));
        Assert.True(world.Manager.GameplayPanel.ActiveSelf);

        ClickAt(world, CentreOf(world, pause.MainItems[0].Button));
        Assert.False(pause.IsPaused);

        pause.PauseGame();
        world.Step();
        // The count is read before the click, so the test sees one reload and no more.
        int loads = world.Engine.SceneLoads;
        ClickAt(world, CentreOf(world, pause.MainItems[1].Button));
        Assert.Equal(loads + 1, world.Engine.SceneLoads);
        Assert.Contains(world.Errors, e => e.Line.StartsWith("LEVEL RESTART"));
        Assert.Equal(1f, world.Engine.Time.TimeScale);
        // The reload has built a new scene, so the controller is fetched again; the old variable
        // still points at the former one.
        Assert.False(Pause(world).IsPaused);

        pause = Pause(world);
        pause.PauseGame();
        world.Step();
        ClickAt(world, CentreOf(world, pause.MainItems[^1].Button)); // QUIT, the last
        Assert.True(world.Engine.QuitRequested);
    }

    [Fact]
    public void ReloadWhilePaused_LeavesTheNextSceneRunning()
    {
        var world = new GameWorld();
        world.Step();
        Pause(world).PauseGame();
        // R reloads the scene without going through the menu, so nobody has resumed the game
        // first.
        Tap(world, Key.R);
        Assert.Equal(1f, world.Engine.Time.TimeScale);
        Assert.False(Pause(world).IsPaused);
        double before = world.Now;
        // Besides the time scale, the clock itself has to move on in the new scene.
        world.Step(10);
        Assert.True(world.Now > before);
    }

    [Fact]
    public void PausingMidDrag_LetsTheFingerGo_AndTheReleaseOverTheMenuDoesNotReachThePanel()
    {
        var world = new GameWorld();
        world.Step();
        world.Tap();
        Assert.True(world.RunUntil(() => world.Manager.Touch.ActiveSelf, 5));
        var touch = world.Parts.Hud.Touch;
        var input = world.Engine.Input;
        // Pressing and then moving 140 pixels to the right gives the panel a drag, and with it a
        // heading to compare later.
        input.PressPointer(new Vector2(960f, 300f));
        world.Step();
        input.MovePointer(new Vector2(1100f, 300f));
        world.Step();
        Assert.True(touch.IsTouch);
        float heading = touch.Direction;

        Tap(world, Key.Escape);
        Assert.False(touch.IsTouch);
        // The pointer is still down as far as the input knows. It moves and is let go during the
        // pause, and the heading must stay as it was before.
        input.MovePointer(new Vector2(960f, 700f));
        world.Step();
        input.ReleasePointer(new Vector2(960f, 700f));
        world.Step();
        Assert.Equal(heading, touch.Direction);
        Assert.True(touch.IsHit, "a release during the pause must not count as a release attack");

        Tap(world, Key.Escape);
        Assert.True(touch.Enabled);
        // After resuming, a new press must be taken as usual: the dropped drag leaves nothing
        // behind that blocks it.
        input.PressPointer(new Vector2(960f, 300f));
        world.Step();
        Assert.True(touch.IsTouch);
    }

    [Fact]
    public void KeyRebinding_InTheSettingsScreen_ReachesTheTouchPanel_AndIsSaved()
    {
        using var dir = new TempDir();
        var log = new GameLog();
        // The settings are opened on a temporary folder, so that saving can be checked on disk.
        var world = new GameWorld(settings: GameSettings.Open(dir.Path, log));
        world.Step();
        var pause = Pause(world);
        var input = world.Engine.Input;

        pause.PauseGame();
        pause.OpenSettings();
        world.Step();
        // The button's name counts key slots from 1, while the bindings count from 0: key 1 is
        // slot 0.
        SettingButton(world, "MoveForward key 1").Click();
        Assert.True(pause.SettingsScreen.Capturing);
        Tap(world, Key.H); // reserved: the slot keeps waiting
        Assert.True(pause.SettingsScreen.Capturing);
        Tap(world, Key.I);
        Assert.False(pause.SettingsScreen.Capturing);
        Assert.Equal(Key.I, world.Engine.Settings.Bindings.GetKey(GameAction.MoveForward, 0));
        // Read back through a second GameSettings, which can know the new key only from what was
        // saved.
        Assert.Equal(Key.I, GameSettings.Open(dir.Path, log).Bindings.GetKey(GameAction.MoveForward, 0));
        pause.Resume();

        world.Tap();
        // The touch panel has to be live before the keys are tried, or W would do nothing for the
        // wrong reason.
        Assert.True(world.RunUntil(() => world.Manager.Touch.ActiveSelf, 5));
        world.Step();
        var touch = world.Parts.Hud.Touch;

        input.PressKey(Key.W);
        world.Step(2);
        Assert.False(touch.IsTouch, "W no longer walks");
        input.ReleaseKey(Key.W);

        // D keeps its binding to the right, so together with the new key it gives a diagonal.
        input.PressKey(Key.D);
        input.PressKey(Key.I);
        world.Step(2);
        Assert.True(touch.IsTouch);
        // Forward and right together: a heading of 45 degrees from the gameplay camera's look.
        float yaw = world.Manager.DefaultCamera.EulerAngles.Y;
        // The heading is compared relative to the camera's yaw, since walking directions follow
        // the view and not the world's axes.
        Assert.Equal(0f, Mathx.DeltaAngle(yaw + 45f, touch.Direction), 2);
        input.ReleaseKey(Key.I);
        input.ReleaseKey(Key.D);
        world.Step();
        Assert.False(touch.IsTouch);
    }

    [Fact]
    public void SettingsScreen_IsBuiltTheFirstTimeItOpens_AndOnlyThen()
    {
        var world = new GameWorld();
        world.Step();
        var pause = Pause(world);
        // Counts afresh at each call, hidden buttons included, so the tab that is not showing is
        // counted too.
        int Buttons() => pause.SettingsPage.GetComponentsInChildren<Button>(includeInactive: true).Count;
        Assert.Equal(0, Buttons());

        pause.PauseGame();
        pause.OpenSettings();
        world.Step();
        int built = Buttons();
        // Both tabs: the general settings and controls, and the play tab's.
        Assert.True(built > 40, $"{built} buttons");
        // Equal counts mean that no item is listed twice; a repeated one would make the keyboard
        // selection stop at it again.
        Assert.Equal(pause.SettingsScreen.Items.Count, pause.SettingsScreen.Items.Distinct().Count());
        pause.CloseSettings();
        // Opening a second time must reuse the page: the button count stays the same, and a button
        // still works.
        pause.OpenSettings();
        world.Step();
        Assert.Equal(built, Buttons());
        SettingButton(world, "Fullscreen").Click();
        Assert.True(world.Engine.Settings.Fullscreen);
    }

    [Fact]
    public void SettingsScreen_ChangesAreSavedAtOnce_AndTheValuesShowThem()
    {
        using var dir = new TempDir();
        var log = new GameLog();
        var world = new GameWorld(settings: GameSettings.Open(dir.Path, log));
        world.Step();
        var pause = Pause(world);
        pause.PauseGame();
        pause.OpenSettings();
        world.Step();

        SettingButton(world, "Fullscreen").Click();
        SettingButton(world, "Master volume -").Click();
        SettingButton(world, "Torn-off parts").Click();
        SettingButton(world, "Window size").Click();

        // Opened with no resume or close in between, so each click must have been written by
        // itself.
        var saved = GameSettings.Open(dir.Path, log);
        Assert.True(saved.Fullscreen);
        // One click on the minus button leaves the volume at 0.7, which the label shows as 70%.
        Assert.Equal(0.7f, saved.MasterVolume, 3);
        Assert.False(saved.ShowTornOffParts);
        Assert.Equal((1600, 900), (saved.WindowWidth, saved.WindowHeight));
        var labels = world.Engine.Scene.FindAll<Label>(includeInactive: true);
        Assert.Contains(labels, l => l.Name == "Master volume value" && l.Text == "70%");
        Assert.Contains(labels, l => l.Transform.Parent?.Name == "Torn-off parts" && l.Text == "Vanish");

        // The reset has to reach the disk as well, not only the settings in memory.
        SettingButton(world, "RESET ALL").Click();
        Assert.False(GameSettings.Open(dir.Path, log).Fullscreen);
    }

    [Fact]
    public void SettingsScreen_FollowsChangesMadeBehindItsBack_AndOffersOnlySizesThatFit()
    {
        var world = new GameWorld();
        world.Step();
        var pause = Pause(world);
        pause.PauseGame();
        pause.OpenSettings();
        world.Step();
        var settings = world.Engine.Settings;
        // Collected after the screen has been opened and stepped, because its labels do not exist
        // before that.
        var labels = world.Engine.Scene.FindAll<Label>(includeInactive: true);
        // Picks the label lying directly in a row of that name, with the row directly under
        // General.
        Label Value(string row) => labels.Single(l => l.Transform.Parent?.Name == row && l.Transform.Parent.Parent?.Name == "General");

        // F11 in the window flips the setting itself.
        settings.Fullscreen = true;
        // No step lies between the change and this check, so the label must follow the setting
        // itself and not the next frame.
        Assert.Equal("On", Value("Fullscreen").Text);

        // On a monitor of 1600 by 900 the first click goes up to that size, and the second goes
        // round to 1280 by 720, as nothing larger fits.
        settings.FitMonitor(1600, 900);
        SettingButton(world, "Window size").Click();
        Assert.Equal("1600 x 900", Value("Window size").Text);
        SettingButton(world, "Window size").Click();
        Assert.Equal("1280 x 720", Value("Window size").Text);
    }

    [Fact]
    public void Keyboard_MovesTheSelectionThroughTheMenu_AndEnterPressesIt()
    {
        var world = new GameWorld();
        world.Step();
        var pause = Pause(world);
        pause.PauseGame();
        world.Step();
        // The menu opens on its first item.
        Assert.Equal(0, pause.Selected);
        Assert.True(pause.MainItems[0].Focus.ActiveSelf);
        // Two steps down from item 0 reach item 2, the one that opens the settings.
        Tap(world, Key.Down);
        Tap(world, Key.Down);
        Assert.Equal(2, pause.Selected);
        Assert.True(pause.MainItems[2].Focus.ActiveSelf);
        Tap(world, Key.Enter);
        Assert.True(pause.InSettings);
        Assert.True(pause.SettingsScreen.Items[0].Focus.ActiveSelf);
        // Up from the first item goes round to the last, which is BACK.
        Tap(world, Key.Up);
        Assert.Equal(pause.SettingsScreen.Items.Count - 1, pause.Selected);
        Tap(world, Key.Enter); // BACK
        Assert.False(pause.InSettings);
        Assert.True(pause.IsPaused);
    }
}
