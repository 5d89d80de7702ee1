using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// The end panels' second row, under the main button: REPLAY (V, the pad's X) shows the knock-out again in slow motion,
/// SAVE REPLAY (F5, the pad's Y) keeps the match just ended for good. Smaller and quieter than NEXT or RETRY, each
/// with a key of its own, so the panel keys still mean the main button.
/// </summary>
public static class EndPanelReplays
{
    public const string ReplayText = "REPLAY  V";
    public const string SaveText = "SAVE REPLAY  F5";
    /// <summary>Height of the row below the panel's middle, in reference pixels: under the main button and its hint.</summary>
    private const float Row = -400f;
    private static readonly Rgba ButtonColor = new(0.25f, 0.3f, 0.42f);

    public static void Build(Scene scene, HudParts hud, PauseMenuParts pause)
    {
        foreach (var panel in new[] { hud.WinPanel, hud.FailPanel })
        {
            // F5 is the saver's own key everywhere (the pause menu too), so the button takes only the pad's.
            var save = Button(scene, panel.Transform, "SaveReplay", SaveText, new Vector2(KnockoutReplayButton.Apart, Row), Key.None, GamepadButton.North);
            save.OnClick.Add(pause.Saving, nameof(ReplaySaving.SaveReplay));
            var replay = Button(scene, panel.Transform, "Replay", ReplayText, new Vector2(-KnockoutReplayButton.Apart, Row), Key.V, GamepadButton.West);
            replay.GameObject.SetActive(false);
            var offer = panel.AddComponent<KnockoutReplayButton>(b => { b.Replay = replay.GameObject; b.Save = save.GetComponent<RectTransform>()!; });
            replay.OnClick.Add(offer, nameof(KnockoutReplayButton.Watch));
        }
    }

    internal static Button Button(Scene scene, Transform panel, string name, string text, Vector2 position, Key key, GamepadButton pad)
    {
        var size = new Vector2(440f, 90f);
        var obj = Hud.Rect(scene, name, panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        obj.AddComponent<Image>(i => { i.Color = ButtonColor; i.Shape = ImageShape.Rounded; });
        var button = obj.AddComponent<Button>();
        button.OnClick.Add(() => scene.Engine.Audio.Play(SoundCue.Click));
        Hud.Text(scene, "Label", obj.Transform, text, 44f, Rgba.White, Vector2.Zero, size);
        obj.AddComponent<ButtonKeys>(k => { k.OwnKeys = true; k.Key = key; k.PadButton = pad; });
        return button;
    }
}
