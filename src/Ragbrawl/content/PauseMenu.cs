/*
 * Builds the pause menu in two stages. Build makes the canvas, the main page and an empty settings
 * page, wires the main buttons to the controller and the replay saver, and returns the parts other
 * builders need. The settings rows come later, when the controller runs the delegate it was given.
 * Each row pairs buttons, which send a change through the settings screen, with a reader that
 * turns the current settings into the row's text. MenuButton makes the buttons of both pages, so
 * look, focus frame and click sound stay the same.
 */
using System.Globalization;
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// The pause menu on a canvas of its own above the HUD: a dimmed backdrop that takes every pointer, the main page
/// (Resume, Retry, Settings, Save replay, Quit and the controls) and the settings screen. Hidden until the pause opens it.
/// </summary>
public static class PauseMenu
{
    public const int SortOrder = 100;

    internal static readonly Rgba Panel = new(0.08f, 0.09f, 0.12f, 0.97f);
    internal static readonly Rgba ButtonColor = new(0.22f, 0.42f, 0.85f);
    internal static readonly Rgba ValueColor = new(0.25f, 0.28f, 0.36f);
    private static readonly Rgba QuitColor = new(0.75f, 0.25f, 0.2f);
    private static readonly Rgba FocusColor = new(1f, 0.82f, 0.2f);

    /// <summary>
    /// One row per entry on the settings screen, in this order, and an action without an entry gets
    /// no row there. The six rows run from y 244 down to -61; a seventh at -122 still clears the
    /// hint below, an eighth at -183 would run into it.
    /// </summary>
    private static readonly (GameAction Action, string Name)[] actionNames =
    [
        (GameAction.MoveForward, "Move forward"),
        (GameAction.MoveBack, "Move back"),
        (GameAction.MoveLeft, "Move left"),
        (GameAction.MoveRight, "Move right"),
        (GameAction.Attack, "Strike"),
        (GameAction.Pause, "Pause"),
    ];

    public static PauseMenuParts Build(Scene scene)
    {
        var canvasObject = scene.Create("PauseCanvas");
        var canvas = canvasObject.AddComponent<Canvas>(c => { c.SortOrder = SortOrder; c.FitInside = true; });
        var root = canvasObject.Transform;

        var menu = Hud.Rect(scene, "PauseMenu", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        menu.AddComponent<Image>(i => i.Color = new Rgba(0.02f, 0.03f, 0.06f, 0.78f));
        // The controller sits beside the menu and not inside it, so hiding the menu does not
        // switch off the object that has to open it again.
        var controllerObject = scene.Create("Pause", root);
        var controller = controllerObject.AddComponent<PauseController>();
        var screen = controllerObject.AddComponent<PauseSettingsScreen>();

        var main = Hud.Rect(scene, "MainPage", menu.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Hud.Text(scene, "Title", main.Transform, "PAUSED", 150f, Hud.Gold, new Vector2(0f, 360f), new Vector2(1200f, 200f));
        // Made before the buttons because SAVE REPLAY needs it as its target, and placed under the
        // canvas root so that it can show while the menu is hidden.
        var saving = SavedLine(scene, root);
        var itemSize = new Vector2(520f, 100f);
        var resume = MenuButton(scene, main.Transform, "RESUME", new Vector2(-420f, 175f), itemSize, ButtonColor, 60f);
        var retry = MenuButton(scene, main.Transform, "RETRY", new Vector2(-420f, 55f), itemSize, ButtonColor, 60f);
        var settings = MenuButton(scene, main.Transform, "SETTINGS", new Vector2(-420f, -65f), itemSize, ButtonColor, 60f);
        var save = MenuButton(scene, main.Transform, "SAVE REPLAY", new Vector2(-420f, -185f), itemSize, ButtonColor, 60f);
        var quit = MenuButton(scene, main.Transform, "QUIT", new Vector2(-420f, -305f), itemSize, QuitColor, 60f);
        // The list follows the column from top to bottom. Buttons are 100 high and 120 apart,
        // which leaves 4 units between neighbouring focus frames of 116.
        foreach (var (item, _) in new[] { resume, retry, settings, save, quit }) controller.MainItems.Add(item);
        // Targets are bound by method name, and nameof makes a rename that misses one a compile
        // error. MenuButton has already added the click sound, so only the action itself is added
        // here.
        resume.Item.Button.OnClick.Add(controller, nameof(PauseController.Resume));
        retry.Item.Button.OnClick.Add(controller, nameof(PauseController.Retry));
        settings.Item.Button.OnClick.Add(controller, nameof(PauseController.OpenSettings));
        save.Item.Button.OnClick.Add(saving, nameof(ReplaySaving.SaveReplay));
        quit.Item.Button.OnClick.Add(controller, nameof(PauseController.Quit));

        var controls = Hud.Rect(scene, "Controls", main.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(380f, -60f), new Vector2(920f, 520f));
        controls.AddComponent<Image>(i => { i.Color = Panel; i.Shape = ImageShape.Rounded; i.RaycastTarget = false; });
        for (int i = 0; i < PauseController.ControlsLineCount; i++)
        {
            var line = Hud.Text(scene, "Line" + i, controls.Transform, "", i == 0 ? 46f : 34f, i == 0 ? Hud.Gold : Rgba.White,
                new Vector2(0f, 210f - i * 68f), new Vector2(860f, 62f));
            line.Alignment = i == 0 ? TextAlign.Center : TextAlign.Left;
            controller.ControlsLines.Add(line);
        }

        // The page object exists from the start, so the controller can show and hide it before it
        // has any content.
        var page = Hud.Rect(scene, "SettingsPage", menu.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Most of a menu's objects are on the settings screen, which few matches ever open: it is built the first time it is.
        controller.BuildSettingsPage = () => BuildSettingsPage(scene, page, controller, screen);

        // The controller was added before the pages existed, so it gets its references here and
        // not in a setup callback.
        controller.Menu = menu;
        controller.MainPage = main;
        controller.SettingsPage = page;
        controller.SettingsScreen = screen;
        // The page is switched off separately from the menu around it, so showing the menu brings
        // up the main page alone.
        page.SetActive(false);
        menu.SetActive(false);
        screen.Refresh();

        return new PauseMenuParts
        {
            Canvas = canvas,
            Controller = controller,
            Settings = screen,
            Resume = resume.Item.Button,
            Retry = retry.Item.Button,
            SettingsButton = settings.Item.Button,
            SaveReplay = save.Item.Button,
            Saving = saving,
            Quit = quit.Item.Button,
        };
    }

    /// <summary>The settings screen's general settings and controls, on <paramref name="page"/>.</summary>
    private static void BuildSettingsPage(Scene scene, GameObject page, PauseController controller, PauseSettingsScreen screen)
    {
        // Meant to run once per page: a second run would add a second set of objects on top of the
        // first and register the items and value readers again. Items are registered in the order
        // they are made: general rows, key rows, then the reset buttons and BACK.
        Hud.Text(scene, "Title", page.Transform, "SETTINGS", 110f, Hud.Gold, new Vector2(0f, 455f), new Vector2(1200f, 140f));
        var left = Hud.Rect(scene, "General", page.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-470f, 30f), new Vector2(880f, 720f));
        left.AddComponent<Image>(i => { i.Color = Panel; i.Shape = ImageShape.Rounded; i.RaycastTarget = false; });
        var right = Hud.Rect(scene, "Controls", page.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(470f, 30f), new Vector2(880f, 720f));
        right.AddComponent<Image>(i => { i.Color = Panel; i.Shape = ImageShape.Rounded; i.RaycastTarget = false; });

        // The value readers below keep this one object, while changes act on the object that
        // Change passes in. Both must be the same settings for a label to show what a press has
        // changed.
        var s = scene.Engine.Settings;
        int row = 0;
        // Each call also moves on to the next row (315, 254, 193...), so a row calls it once and
        // keeps the result. The eleven general rows end at -295; a twelfth at -356 would cross the
        // panel's lower edge at -360.
        float RowY() => 315f - row++ * 61f;
        void Toggle(string name, Func<GameSettings, string> text, Action<GameSettings> change)
        {
            float y = RowY();
            RowName(scene, left.Transform, name, y);
            // The button is created with the setting's name as its caption; the reader registered
            // below supplies the current value as its text.
            var (item, label) = MenuButton(scene, left.Transform, name, new Vector2(230f, y), new Vector2(340f, 58f), ValueColor, 34f);
            item.Button.OnClick.Add(() => screen.Change(change));
            screen.AddValue(label, () => text(s));
            screen.Items.Add(item);
        }
        void Volume(string name, Func<GameSettings, float> get, Action<GameSettings, float> set)
        {
            float y = RowY();
            RowName(scene, left.Transform, name, y);
            // Name and caption differ here so that the objects stay distinct, as in "Music volume
            // -", while the button shows only the sign. The number between the two buttons is
            // plain text and is not registered as an item.
            var (down, _) = MenuButton(scene, left.Transform, name + " -", new Vector2(100f, y), new Vector2(80f, 58f), ValueColor, 40f, "-");
            var value = Hud.Text(scene, name + " value", left.Transform, "", 34f, Rgba.White, new Vector2(230f, y), new Vector2(160f, 58f));
            var (up, _) = MenuButton(scene, left.Transform, name + " +", new Vector2(360f, y), new Vector2(80f, 58f), ValueColor, 40f, "+");
            // The old value is read inside the change, so every press steps from the volume at
            // that moment and not from the one at the time the row was built.
            down.Button.OnClick.Add(() => screen.Change(x => set(x, PauseSettingsScreen.Step(get(x), -1))));
            up.Button.OnClick.Add(() => screen.Change(x => set(x, PauseSettingsScreen.Step(get(x), +1))));
            screen.AddValue(value, () => PauseSettingsScreen.Percent(get(s)));
            screen.Items.Add(down);
            screen.Items.Add(up);
        }
        static string OnOff(bool on) => on ? "On" : "Off";

        Toggle("Fullscreen", x => OnOff(x.Fullscreen), x => x.Fullscreen = !x.Fullscreen);
        Toggle("Window size", x => string.Create(CultureInfo.InvariantCulture, $"{x.WindowWidth} x {x.WindowHeight}"), x =>
        {
            // Width and height go through the list as one pair, so a press cannot mix the width of
            // one offered size with the height of another.
            var next = PauseSettingsScreen.Next(x.OfferedWindowSizes, (x.WindowWidth, x.WindowHeight));
            x.SetWindowSize(next.Item1, next.Item2);
        });
        Toggle("VSync", x => OnOff(x.Vsync), x => x.Vsync = !x.Vsync);
        // A cap of 0 stands for no cap and is shown as "None".
        Toggle("Frame rate cap", x => x.FrameRateCap == 0 ? "None" : x.FrameRateCap.ToString(CultureInfo.InvariantCulture),
            x => x.FrameRateCap = PauseSettingsScreen.Next(GameSettings.FrameRateCaps, x.FrameRateCap));
        Volume("Master volume", x => x.MasterVolume, (x, v) => x.MasterVolume = v);
        Volume("Effects volume", x => x.EffectsVolume, (x, v) => x.EffectsVolume = v);
        Volume("Music volume", x => x.MusicVolume, (x, v) => x.MusicVolume = v);
        // Any mode other than Follow reads as "Frame the fight" and goes to Follow on the next
        // press, so a third mode would need both lambdas changed.
        Toggle("Camera", x => x.CameraMode == CameraMode.Follow ? "Follow" : "Frame the fight",
            x => x.CameraMode = x.CameraMode == CameraMode.Follow ? CameraMode.FrameTheFight : CameraMode.Follow);
        Toggle("Camera shake", x => OnOff(x.CameraShake), x => x.CameraShake = !x.CameraShake);
        Toggle("Reduced flashing", x => OnOff(x.ReducedFlashing), x => x.ReducedFlashing = !x.ReducedFlashing);
        Toggle("Torn-off parts", x => x.ShowTornOffParts ? "Stay" : "Vanish", x => x.ShowTornOffParts = !x.ShowTornOffParts);

        // These x positions repeat the columns used below: key slots at 30 and 30 + 165 = 195, pad
        // buttons at 355. Move them together.
        var header = new[] { ("Key", 30f), ("Alt", 195f), ("Pad", 355f) };
        foreach (var (text, x) in header)
            Hud.Text(scene, text, right.Transform, text.ToUpperInvariant(), 30f, Hud.Gold, new Vector2(x, 315f), new Vector2(170f, 50f));
        // Restarts the row counter shared with the left panel. Row 0 is taken by the column
        // headings, so the first action gets 315 - 61 - 10 = 244.
        row = 1;
        foreach (var (action, name) in actionNames)
        {
            float y = RowY() - 10f;
            RowName(scene, right.Transform, name, y);
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                // A for loop has one variable for all its passes, so without this copy every
                // handler would see the final slot number. The foreach variable action is new on
                // each pass and needs no copy.
                int captured = slot;
                string key = $"{action} key {slot + 1}";
                // A third key slot would land at 360, on top of the pad column at 355.
                var (item, label) = MenuButton(scene, right.Transform, key, new Vector2(30f + slot * 165f, y), new Vector2(160f, 58f), ValueColor, 30f);
                item.Button.OnClick.Add(() => screen.BeginKeyCapture(action, captured));
                // The capture test comes first, so the waiting slot shows the prompt in place of
                // its old key. Matching both action and slot keeps the other buttons showing their
                // bindings.
                screen.AddValue(label, () => screen.IsCapturing(action, captured, pad: false) ? "press..." : KeyBindings.KeyName(s.Bindings.GetKey(action, captured)));
                screen.Items.Add(item);
            }
            string padKey = $"{action} pad";
            var (padItem, padLabel) = MenuButton(scene, right.Transform, padKey, new Vector2(355f, y), new Vector2(140f, 58f), ValueColor, 26f);
            padItem.Button.OnClick.Add(() => screen.BeginPadCapture(action));
            // An action has a single pad button, so the slot number passed here is just 0.
            screen.AddValue(padLabel, () => screen.IsCapturing(action, 0, pad: true) ? "press..." : KeyBindings.ButtonName(s.Bindings.GetButton(action)));
            screen.Items.Add(padItem);
        }
        Hud.Text(scene, "CaptureHint", right.Transform, "Click a slot, then press the key.  Esc cancels, Backspace clears.", 26f,
            new Rgba(1f, 1f, 1f, 0.75f), new Vector2(0f, -215f), new Vector2(840f, 50f));
        var resetControls = MenuButton(scene, right.Transform, "RESET CONTROLS", new Vector2(0f, -290f), new Vector2(520f, 76f), ValueColor, 38f);
        // Resets the key and pad bindings only, whereas RESET ALL calls the reset of the settings
        // object itself. Both go through Change like any other edit.
        resetControls.Item.Button.OnClick.Add(() => screen.Change(x => x.Bindings.ResetToDefaults()));
        screen.Items.Add(resetControls.Item);

        var resetAll = MenuButton(scene, page.Transform, "RESET ALL", new Vector2(-300f, -430f), new Vector2(420f, 90f), QuitColor, 44f);
        resetAll.Item.Button.OnClick.Add(() => screen.Change(x => x.ResetToDefaults()));
        screen.Items.Add(resetAll.Item);
        var back = MenuButton(scene, page.Transform, "BACK", new Vector2(300f, -430f), new Vector2(420f, 90f), ButtonColor, 54f);
        // BACK goes to the controller, which owns the switch between pages; the other buttons on
        // this page go to the settings screen.
        back.Item.Button.OnClick.Add(controller, nameof(PauseController.CloseSettings));
        screen.Items.Add(back.Item);
    }

    /// <summary>
    /// The answer to "Save replay", at the foot of the screen on the pause menu's canvas, so it shows over the menu, the
    /// panels and the fight alike; hidden until there is one.
    /// </summary>
    private static ReplaySaving SavedLine(Scene scene, Transform root)
    {
        var plate = Hud.Rect(scene, "ReplaySaved", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 55f), new Vector2(1500f, 70f));
        plate.AddComponent<Image>(i => { i.Color = Panel; i.Shape = ImageShape.Rounded; i.RaycastTarget = false; });
        var line = Hud.Text(scene, "Line", plate.Transform, "", 38f, Rgba.White, Vector2.Zero, new Vector2(1460f, 64f));
        plate.SetActive(false);
        // The component goes on the canvas root and not on the plate, because the plate starts
        // switched off and would take the component with it.
        return root.GameObject.AddComponent<ReplaySaving>(r => r.Line = line);
    }

    private static void RowName(Scene scene, Transform parent, string name, float y)
    {
        // Centred at -230 and 360 wide, the name ends at -50, exactly where the first key button
        // begins (30 less half of 160). A wider name would run under it.
        var label = Hud.Text(scene, name + " name", parent, name, 34f, Rgba.White, new Vector2(-230f, y), new Vector2(360f, 58f));
        label.Alignment = TextAlign.Left;
    }

    /// <summary>A button with a text on it and the focus frame behind it that the keyboard selection shows.</summary>
    internal static (PauseMenuItem Item, Label Label) MenuButton(Scene scene, Transform parent, string name, Vector2 position, Vector2 size,
        Rgba color, float fontSize, string? text = null)
    {
        // Made before the button and as its sibling, so that it lies behind it. The extra 16 units
        // leave a rim of 8 on each side: a 520 by 100 button gets a 536 by 116 frame.
        var focus = Hud.Rect(scene, name + " focus", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size + new Vector2(16f, 16f));
        focus.AddComponent<Image>(i => { i.Color = FocusColor; i.Shape = ImageShape.Rounded; i.CornerRadius = 22f; i.RaycastTarget = false; });
        focus.SetActive(false);
        var obj = Hud.Rect(scene, name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        obj.AddComponent<Image>(i => { i.Color = color; i.Shape = ImageShape.Rounded; });
        var button = obj.AddComponent<Button>();
        // Added here so that every menu button clicks, whatever its caller adds afterwards.
        button.OnClick.Add(() => scene.Engine.Audio.Play(SoundCue.Click));
        var label = Hud.Text(scene, "Label", obj.Transform, text ?? name, fontSize, Rgba.White, Vector2.Zero, size);
        // The label is returned for callers whose caption follows a setting; those with a fixed
        // caption ignore it.
        return (new PauseMenuItem(button, focus), label);
    }
}
