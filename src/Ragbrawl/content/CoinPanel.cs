using System.Globalization;
using System.Numerics;
using Ostra;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// The win panel's coin reward: a coin with the level's coins beside it in the middle of the panel, a coin counter
/// in the top right corner that starts from the saved balance, and the <see cref="CoinSlider"/> that flies the coins
/// across; its completion adds them to the balance. The Next button waits for the coins and then pops up. The title
/// shows the balance in the same corner.
/// </summary>
public static class CoinPanel
{
    public const float LevelReward = 200f;

    public static readonly Rgba Rim = new(0.78f, 0.5f, 0.05f);
    public static readonly Rgba Face = new(1f, 0.8f, 0.18f);
    public static readonly Rgba Shine = new(1f, 0.93f, 0.55f);

    public static CoinSlider Build(Scene scene, HudParts hud)
    {
        var panel = hud.WinPanel;
        var backdrop = panel.GetComponent<Image>();
        var centre = new Vector2(0.5f, 0.5f);
        int reward = (int)LevelReward;

        // The reward reads as coins won: a caption over the burst, the pile beside its coin draining into the corner's
        // balance as the coins fly, and once they are all in, the pile's place shows what was won.
        var caption = Hud.Text(scene, "CoinsWonCaption", panel.Transform, "COINS WON", 44f, new Rgba(1f, 1f, 1f, 0.85f), new Vector2(0f, 50f), new Vector2(600f, 60f));
        var source = Coin(scene, "CoinIcon", panel.Transform, centre, new Vector2(-70f, -20f), 110f);
        var gained = Hud.Text(scene, "GainedCoins", panel.Transform, reward.ToString(CultureInfo.InvariantCulture), 96f, Hud.Gold, new Vector2(110f, -20f), new Vector2(220f, 120f));
        gained.Alignment = TextAlign.Left;
        var won = Hud.Text(scene, "CoinsWon", panel.Transform, "+" + reward.ToString(CultureInfo.InvariantCulture), 96f, Hud.Gold, new Vector2(110f, -20f), new Vector2(220f, 120f));
        won.Alignment = TextAlign.Left;
        won.GameObject.SetActive(false);

        var (cornerCoin, owned) = Counter(scene, panel.Transform);
        // The title shows the balance too, read as the scene loads.
        var (_, titleBalance) = Counter(scene, hud.GameplayPanel.Transform);
        titleBalance.Text = PrefManager.coin.ToString(CultureInfo.InvariantCulture);

        var next = hud.Next.GameObject;
        next.SetActive(false);
        // The reward keeps the button hidden for seconds after the panel shows: it arms as soon as it pops up.
        next.GetComponent<ButtonKeys>()!.ArmSeconds = 0f;

        CoinPanelTrigger trigger = null!;
        var slider = panel.AddComponent<CoinSlider>(s =>
        {
            s.CoinMovePos = cornerCoin.GetComponent<RectTransform>()!;
            s.CoinIcon = source.GetComponent<Image>()!;
            s.CoinCountSpawned = 10;
            s.Radius = 300f;
            s.EffectON = true;
            s.EffectObject = cornerCoin;
            s.effectcurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            s.coinTextinPanel = gained;
            s.coinTextinCorner = owned;
            s.GainedCoin = LevelReward;
            // The corner counts up from the saved balance; the completion banks what was won.
            s.MyCoin = PrefManager.coin;
            s.DelayBetweenEffects = 1f;
            s.onComplete.Add(() => trigger.Bank());
            s.onComplete.Add(() => Pop(next));
            s.blackEffect.Add(() =>
            {
                // The panel darkens once the coins are in, leaving the Next button the brightest thing on screen.
                if (backdrop != null) backdrop.Color = new Rgba(0f, 0f, 0f, 0.7f);
                gained.GameObject.SetActive(false);
                won.GameObject.SetActive(true);
            });
        });
        trigger = panel.AddComponent<CoinPanelTrigger>(t => t.Slider = slider);
        return slider;
    }

    /// <summary>The coin counter of a screen's top right corner: a coin and the balance beside it.</summary>
    private static (GameObject Coin, Label Balance) Counter(Scene scene, Transform parent)
    {
        var corner = Hud.Rect(scene, "CoinCounter", parent, Vector2.One, Vector2.One, new Vector2(-200f, -70f), new Vector2(300f, 96f));
        corner.AddComponent<Image>(i => { i.Color = Hud.Dim; i.Shape = ImageShape.Rounded; i.RaycastTarget = false; });
        var coin = Coin(scene, "CounterCoin", corner.Transform, new Vector2(0f, 0.5f), new Vector2(52f, 0f), 72f);
        var balance = Hud.Text(scene, "OwnedCoins", corner.Transform, "0", 64f, Rgba.White, new Vector2(40f, 0f), new Vector2(200f, 90f));
        balance.Alignment = TextAlign.Left;
        return (coin, balance);
    }

    /// <summary>A coin as a UI element: a dark rim, a gold face, a raised inner ring and a glint.</summary>
    public static GameObject Coin(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var coin = Hud.Rect(scene, name, parent, anchor, anchor, position, new Vector2(size));
        coin.AddComponent<Image>(i => { i.Color = Rim; i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
        Disc(scene, "Face", coin.Transform, Vector2.Zero, size * 0.84f, Face);
        Disc(scene, "Ring", coin.Transform, Vector2.Zero, size * 0.6f, Rim);
        Disc(scene, "Inner", coin.Transform, Vector2.Zero, size * 0.5f, Face);
        Disc(scene, "Glint", coin.Transform, new Vector2(-size * 0.2f, size * 0.2f), size * 0.16f, Shine);
        return coin;
    }

    private static void Disc(Scene scene, string name, Transform parent, Vector2 position, float size, Rgba color)
    {
        var disc = Hud.Rect(scene, name, parent, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(size));
        disc.AddComponent<Image>(i => { i.Color = color; i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
    }

    private static void Pop(GameObject button)
    {
        var t = button.Transform;
        t.LocalScale = new Vector3(0.01f);
        button.SetActive(true);
        t.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack);
    }
}
