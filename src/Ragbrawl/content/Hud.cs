using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// The screen-space HUD on a 1920 × 1080 reference canvas: tap to play, countdown, standing count, health bars,
/// ammunition, praise pop-ups, the win and fail panels and, under them all, the steering panel.
/// </summary>
public static class Hud
{
    public static readonly Rgba Gold = new(1f, 0.82f, 0.2f);
    public static readonly Rgba Dim = new(0f, 0f, 0f, 0.45f);

    /// <summary>Under the title's and the end panels' buttons: the keys that press them (<see cref="ButtonKeys"/>).</summary>
    public const string KeyHint = "or press Enter";

    /// <summary>The title's call to play, worded for a mouse (a tap on a touch screen reaches the game as a click).</summary>
    public const string PlayPrompt = "CLICK TO PLAY";
    /// <summary>Height of the praise pop-ups above the canvas's centre, in reference pixels.</summary>
    public const float PraiseY = 375f;
    private static readonly Rgba KeyHintColor = new(1f, 1f, 1f, 0.7f);

    public static HudParts Build(Scene scene, Gamemanager manager)
    {
        var canvasObject = scene.Create("Canvas");
        // Laid out for 1920 × 1080: fitted inside any window, so nothing is cut off in a narrow or a wide one.
        var canvas = canvasObject.AddComponent<Canvas>(c => c.FitInside = true);
        var root = canvasObject.Transform;

        // Bottom of the stack: the steering panel takes every pointer the buttons above leave; nothing else but the
        // buttons catches the pointer.
        var touchPanel = Rect(scene, "TouchPanel", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        touchPanel.AddComponent<Image>(i => i.Color = Rgba.Clear);
        var touch = touchPanel.AddComponent<Touch>();
        touchPanel.AddComponent<TouchKeys>(k => k.Panel = touch);
        touchPanel.SetActive(false);

        var bars = Rect(scene, "HealtbarParent", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var healthBars = new List<Transform>();
        for (int i = 0; i < 5; i++)
        {
            // Placed by the fighter every frame at its point above the head, in screen pixels.
            var bar = Rect(scene, "HealtImg" + i, bars.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(120f, 16f));
            bar.AddComponent<Image>(img => { img.Color = new Rgba(0.1f, 0.1f, 0.1f, 0.75f); img.RaycastTarget = false; });
            var fill = Rect(scene, "Fill", bar.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-4f, -4f));
            fill.AddComponent<Image>(img => { img.Color = i == 0 ? new Rgba(0.3f, 0.85f, 0.35f) : new Rgba(0.9f, 0.22f, 0.2f); img.RaycastTarget = false; });
            // AI bars appear as their fighters drop in.
            if (i > 0) bar.SetActive(false);
            healthBars.Add(bar.Transform);
        }
        bars.SetActive(false);

        var countParent = Rect(scene, "PlayerValueTextParent", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(360f, 90f));
        countParent.AddComponent<Image>(img => { img.Color = Dim; img.Shape = ImageShape.Rounded; img.RaycastTarget = false; });
        var count = Text(scene, "PlayerValueText", countParent.Transform, "5 / 5", 64f, Rgba.White, Vector2.Zero, new Vector2(360f, 90f));
        // The level's number beside the count, on a plate of its own; it stays on the end panels.
        var badge = Rect(scene, "LevelBadge", countParent.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-340f, 0f), new Vector2(280f, 90f));
        badge.AddComponent<Image>(img => { img.Color = Dim; img.Shape = ImageShape.Rounded; img.RaycastTarget = false; });
        Text(scene, "LevelText", badge.Transform, LevelBadge.Text(0), 50f, Gold, Vector2.Zero, new Vector2(280f, 90f)).GameObject.AddComponent<LevelBadge>();
        count.GameObject.SetActive(false);
        countParent.SetActive(false);

        var ammoSlot = Rect(scene, "AmmoSlot", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var ammo = Rect(scene, "BulletImgParent", ammoSlot.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-170f, 110f), new Vector2(260f, 110f));
        ammo.AddComponent<Image>(img => { img.Color = Dim; img.Shape = ImageShape.Rounded; img.RaycastTarget = false; });
        var shell = Rect(scene, "Shell", ammo.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(34f, 70f));
        shell.AddComponent<Image>(img => { img.Color = new Rgba(0.85f, 0.2f, 0.15f); img.Shape = ImageShape.Rounded; img.RaycastTarget = false; });
        // The count sits just right of the shell, so the two read as one "shell = 4".
        var bulletValue = Text(scene, "bulletValue", ammo.Transform, "= 4", 60f, Gold, new Vector2(25f, 0f), new Vector2(160f, 100f));
        ammo.SetActive(false);

        var timer = Rect(scene, "timerParent", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(600f, 400f));
        var uc = Text(scene, "uc", timer.Transform, "3", 320f, Gold, Vector2.Zero, new Vector2(600f, 400f));
        var iki = Text(scene, "iki", timer.Transform, "2", 320f, Gold, Vector2.Zero, new Vector2(600f, 400f));
        var bir = Text(scene, "bir", timer.Transform, "1", 320f, Gold, Vector2.Zero, new Vector2(600f, 400f));
        var sifir = Text(scene, "sifir", timer.Transform, "GO!", 300f, new Rgba(0.4f, 1f, 0.45f), Vector2.Zero, new Vector2(600f, 400f));
        iki.GameObject.SetActive(false);
        bir.GameObject.SetActive(false);
        sifir.GameObject.SetActive(false);
        timer.SetActive(false);

        var tapPanel = Rect(scene, "GameplayPanel", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        tapPanel.AddComponent<Image>(img => img.Color = new Rgba(0f, 0f, 0f, 0.25f));
        var tap = tapPanel.AddComponent<Button>();
        tap.OnClick.Add(manager, nameof(Gamemanager.TaptoPlay));
        // The whole title is the button: its backdrop keeps one look while the keys and clicks arm.
        tap.DisabledColor = tap.NormalColor;
        Text(scene, "Title", tapPanel.Transform, "RAGBRAWL", 170f, Gold, new Vector2(0f, 250f), new Vector2(1400f, 220f));
        Text(scene, "LevelText", tapPanel.Transform, LevelBadge.Text(0), 64f, Rgba.White, new Vector2(0f, 135f), new Vector2(800f, 84f)).GameObject.AddComponent<LevelBadge>();
        Text(scene, "TapToPlay", tapPanel.Transform, PlayPrompt, 90f, Rgba.White, new Vector2(0f, -240f), new Vector2(1200f, 140f));
        var keyToPlay = Text(scene, "KeyToPlay", tapPanel.Transform, KeyHint, 40f, KeyHintColor, new Vector2(0f, -320f), new Vector2(1200f, 60f));
        keyToPlay.GameObject.SetActive(false);
        tapPanel.AddComponent<ButtonKeys>(k => k.Hint = keyToPlay.GameObject);
        // Its keys follow the bindings: FeedbackFirstRunHint writes the rest at start-up.
        Text(scene, "Hint", tapPanel.Transform, FeedbackFirstRunHint.Touch, 40f,
            new Rgba(1f, 1f, 1f, 0.85f), new Vector2(0f, -400f), new Vector2(1600f, 70f));

        var (win, next) = EndPanel(scene, root, "WinPanel", "YOU WIN!", Gold, "NEXT", new Rgba(0.2f, 0.7f, 0.3f));
        next.OnClick.Add(manager, nameof(Gamemanager.NextButton));
        var (fail, retry) = EndPanel(scene, root, "FailPanel", "YOU LOST", new Rgba(1f, 0.35f, 0.3f), "RETRY", new Rgba(0.85f, 0.3f, 0.2f));
        retry.OnClick.Add(manager, nameof(Gamemanager.ResetScene));

        // Praise templates, hidden; each copy expires by itself. Above the end panels: the last kill's praise shows
        // with the win, and under the panel's dimming it read as a stain. High enough to clear the panels' titles,
        // which it once ran into ("NICE!" over "YOU WIN!"), and still under the standing count.
        var praise = Rect(scene, "Praise", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, PraiseY), new Vector2(900f, 140f));
        GameObject Praise(string name, string text, Rgba color)
        {
            var label = Text(scene, name, praise.Transform, text, 110f, color, Vector2.Zero, new Vector2(900f, 140f));
            label.GameObject.AddComponent<DeleteObj>(d => d.timer = 1.2f);
            label.GameObject.SetActive(false);
            return label.GameObject;
        }
        var headshot = Praise("HeadshotText", "HEADSHOT!", new Rgba(1f, 0.3f, 0.25f));
        var nice = Praise("NiceText", "NICE!", new Rgba(0.45f, 0.9f, 1f));
        var perfect = Praise("PerfectText", "PERFECT!", Gold);
        var goodjob = Praise("GoodjobText", "GOOD JOB!", new Rgba(0.5f, 1f, 0.5f));
        canvasObject.AddComponent<HealthBarSpacing>(s => s.Bars = healthBars);
        canvasObject.AddComponent<HudInPlayOnly>(h => { h.Bars = bars; h.AmmoSlot = ammoSlot; h.WinPanel = win; h.FailPanel = fail; });

        return new HudParts
        {
            Canvas = canvas,
            GameplayPanel = tapPanel,
            TapToPlay = tap,
            TimerParent = timer,
            Uc = uc,
            Iki = iki,
            Bir = bir,
            Sifir = sifir,
            PlayerValueTextParent = countParent,
            PlayerValueText = count,
            HealthBarParent = bars,
            HealthBars = healthBars,
            BulletImgParent = ammo,
            BulletValue = bulletValue,
            WinPanel = win,
            Next = next,
            FailPanel = fail,
            Retry = retry,
            TouchPanel = touchPanel,
            Touch = touch,
            HeadshotText = headshot,
            NiceText = nice,
            PerfectText = perfect,
            GoodjobText = goodjob,
        };
    }

    private static (GameObject Panel, Button Button) EndPanel(Scene scene, Transform root, string name, string title, Rgba titleColor, string buttonText, Rgba buttonColor)
    {
        var panel = Rect(scene, name, root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.AddComponent<Image>(img => { img.Color = Dim; img.RaycastTarget = false; });
        Text(scene, "Title", panel.Transform, title, 190f, titleColor, new Vector2(0f, 170f), new Vector2(1400f, 240f));
        var buttonObject = Rect(scene, buttonText, panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(460f, 150f));
        buttonObject.AddComponent<Image>(img => { img.Color = buttonColor; img.Shape = ImageShape.Rounded; });
        var button = buttonObject.AddComponent<Button>();
        Text(scene, "Label", buttonObject.Transform, buttonText, 80f, Rgba.White, Vector2.Zero, new Vector2(460f, 150f));
        var hint = Text(scene, "KeyHint", panel.Transform, KeyHint, 40f, KeyHintColor, new Vector2(0f, -290f), new Vector2(1200f, 60f));
        hint.GameObject.SetActive(false);
        buttonObject.AddComponent<ButtonKeys>(k => k.Hint = hint.GameObject);
        panel.SetActive(false);
        return (panel, button);
    }

    /// <summary>A UI element: anchors and pivot in the parent's rectangle, position and size in reference pixels.</summary>
    public static GameObject Rect(Scene scene, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = scene.Create(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return obj;
    }

    public static Label Text(Scene scene, string name, Transform parent, string text, float size, Rgba color, Vector2 position, Vector2 box)
    {
        var obj = Rect(scene, name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, box);
        return obj.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
        });
    }
}
