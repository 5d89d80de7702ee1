/*
 * Adds a play tab to the settings page. Build only subscribes to the pause controller's event, and
 * BuildTab does the work when that event is raised, by which time the page and its own items must
 * exist. BuildTab records the existing panels and items in a SettingsTabs, then creates a second
 * panel with its own item list. Buttons change the settings through the screen, and value labels
 * read them back through callbacks.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// The settings page's play tab: "Hits hurt you" for the solo game, AI fighters in a party, and the keyboard's two
/// party sets, each key rebindable like the game's own keys (a key belongs to one slot of one set at most).
/// </summary>
public static class PlaySettings
{
    /// <summary>
    /// The array order is the order of the key rows from top to bottom. The name is only the row's
    /// text: Attack is shown as "Strike".
    /// </summary>
    private static readonly (SteerAction Action, string Name)[] actionNames =
    [
        (SteerAction.Forward, "Forward"),
        (SteerAction.Back, "Back"),
        (SteerAction.Left, "Left"),
        (SteerAction.Right, "Right"),
        (SteerAction.Attack, "Strike"),
    ];

    /// <summary>The play tab goes on the settings screen when the screen is built, the first time it opens.</summary>
    public static void Build(Scene scene, PauseMenuParts pause) => pause.Controller.BuildSettingsPage += () => BuildTab(scene, pause);

    /// <summary>
    /// Needs at least two items in the screen's list, with Reset all and Back as the last two,
    /// since they are picked by position from the end.
    /// </summary>
    private static void BuildTab(Scene scene, PauseMenuParts pause)
    {
        var screen = pause.Settings;
        var page = pause.Controller.SettingsPage.Transform;
        var s = scene.Engine.Settings;
        var tabs = page.GameObject.AddComponent<SettingsTabs>(t => t.Screen = screen);
        // Panels are found by object name, so renaming either one would leave it out of GamePanels
        // without an error.
        for (int i = 0; i < page.ChildCount; i++)
            if (page.GetChild(i).Name is "General" or "Controls") tabs.GamePanels.Add(page.GetChild(i).GameObject);
        tabs.GameItems.AddRange(screen.Items);

        var (tab, tabLabel) = PauseMenu.MenuButton(scene, page, "PLAY TAB", new Vector2(760f, 455f), new Vector2(280f, 80f), PauseMenu.ButtonColor, 44f, "PLAY");
        tab.Button.OnClick.Add(tabs, nameof(SettingsTabs.Switch));
        tabs.TabLabel = tabLabel;
        // The page's own bottom row (Reset all, Back) serves both tabs; the tab button goes just before Back, so the page
        // still opens on its first setting and Back stays last.
        var (resetAll, back) = (tabs.GameItems[^2], tabs.GameItems[^1]);
        // Must come after the two lookups from the end: once the tab is in the list, [^2] would be
        // the tab and not Reset all.
        tabs.GameItems.Insert(tabs.GameItems.Count - 1, tab);

        var panel = Hud.Rect(scene, "Play", page, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(1820f, 720f));
        panel.AddComponent<Image>(i => { i.Color = PauseMenu.Panel; i.Shape = ImageShape.Rounded; i.RaycastTarget = false; });
        tabs.PlayPanel = panel;

        void Row(string name, float x, float y) =>
            Hud.Text(scene, name + " name", panel.Transform, name, 34f, Rgba.White, new Vector2(x, y), new Vector2(380f, 58f)).Alignment = TextAlign.Left;
        void Toggle(string name, float y, Func<GameSettings, bool> get, Action<GameSettings> flip)
        {
            Row(name, -620f, y);
            var (item, label) = PauseMenu.MenuButton(scene, panel.Transform, name, new Vector2(-250f, y), new Vector2(200f, 58f), PauseMenu.ValueColor, 34f);
            item.Button.OnClick.Add(() => screen.Change(flip));
            // The label gets a function, not a text, so each evaluation reads the setting as it is
            // then.
            screen.AddValue(label, () => get(s) ? "On" : "Off");
            tabs.PlayItems.Add(item);
        }
        Toggle("Hits hurt you (solo)", 280f, x => x.HitsHurtYou, x => x.HitsHurtYou = !x.HitsHurtYou);
        Toggle("AI fighters (party)", 200f, x => x.PartyAiFighters, x => x.PartyAiFighters = !x.PartyAiFighters);
        Hud.Text(scene, "PlayNote", panel.Transform, "Solo, only a fall kills you unless hits hurt you.\nIn a party weapons always hurt the players.",
            28f, new Rgba(1f, 1f, 1f, 0.7f), new Vector2(-470f, 80f), new Vector2(760f, 110f));

        Hud.Text(scene, "LeftSet", panel.Transform, "LEFT SET", 30f, Hud.Gold, new Vector2(330f, 300f), new Vector2(240f, 50f));
        Hud.Text(scene, "RightSet", panel.Transform, "RIGHT SET", 30f, Hud.Gold, new Vector2(600f, 300f), new Vector2(240f, 50f));
        for (int r = 0; r < actionNames.Length; r++)
        {
            var (action, name) = actionNames[r];
            // Five rows run from 230 down to 230 - 4 * 66 = -34, clear of the hint at -120.
            float y = 230f - r * 66f;
            Row(name, 60f, y);
            for (int set = 0; set < PartyKeySets.Sets; set++)
            {
                // The click and label callbacks run after the loop has ended. They would all share
                // the loop variable at its final value, Sets, so each pass captures its own copy.
                int at = set;
                // Names the slot, such as "Party left Attack". The capture and the label's
                // IsCapturing test must use the same text, or "press..." would not show on the
                // button being bound.
                string key = $"Party {(set == PartyKeySets.Left ? "left" : "right")} {action}";
                var (item, label) = PauseMenu.MenuButton(scene, panel.Transform, key, new Vector2(330f + 270f * set, y), new Vector2(240f, 58f), PauseMenu.ValueColor, 30f);
                item.Button.OnClick.Add(() => screen.BeginKeyCapture(key, k => s.PartyKeys.Bind(at, action, k)));
                screen.AddValue(label, () => screen.IsCapturing(key) ? "press..." : KeyBindings.KeyName(s.PartyKeys.GetKey(at, action)));
                tabs.PlayItems.Add(item);
            }
        }
        Hud.Text(scene, "PartyKeysHint", panel.Transform, "A key belongs to one set only. Esc cancels, Backspace clears.", 26f,
            new Rgba(1f, 1f, 1f, 0.75f), new Vector2(465f, -120f), new Vector2(840f, 50f));
        var (reset, _) = PauseMenu.MenuButton(scene, panel.Transform, "RESET PARTY KEYS", new Vector2(465f, -200f), new Vector2(520f, 76f), PauseMenu.ValueColor, 38f);
        reset.Button.OnClick.Add(() => screen.Change(x => x.PartyKeys.ResetToDefaults()));
        tabs.PlayItems.Add(reset);
        // The shared bottom row ends this list in the same order as GameItems: Reset all, tab,
        // Back.
        tabs.PlayItems.AddRange([resetAll, tab, back]);
        panel.SetActive(false);
        // Comes last, after every value label has been added.
        screen.Refresh();
    }
}
