/*
 * Checks the coin animation of a win panel: icons spread out from a source, fly to a corner
 * counter, and move the amount from the panel label to the corner label as they arrive. Each test
 * builds a Rig, calls StartCoin and steps fixed frames, while the Rig keeps label changes and the
 * times of both callbacks. The expected times follow from one schedule: the first arrival comes
 * 1.15 s after the start and later ones 0.05 s apart.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Match;

public class CoinSliderTests
{
    /// <summary>
    /// Seconds per frame, so Step(400) is 4 s; it is also the tolerance unit, since events are only
    /// seen on frame boundaries.
    /// </summary>
    private const float Dt = 0.01f;

    /// <summary>A win panel on a canvas: the source icon at (0, 0), the corner counter at (800, 400), the pulsing corner icon.</summary>
    private sealed class Rig
    {
        public Engine Engine = null!;
        public CoinSlider Slider = null!;
        public GameObject Panel = null!;
        public Transform CornerIcon = null!;
        /// <summary>
        /// Stamped in game time, while Completions is stamped in real time. The two can be compared
        /// only as long as the time scale has stayed at 1.
        /// </summary>
        public readonly List<double> BlackEffects = new();
        public readonly List<double> Completions = new();
        public readonly List<string> PanelTexts = new();
        public readonly List<string> CornerTexts = new();

        public Rig(int count, float gained, float myCoin = 0f, bool effect = true)
        {
            // The scene callback fills Panel, Slider and CornerIcon, which is why those fields
            // start as null!.
            Engine = new Engine(scene =>
            {
                var canvas = scene.Create("UI");
                canvas.AddComponent<Canvas>();
                Panel = scene.Create("WinPanel", canvas.Transform);
                var icon = scene.Create("CoinIcon", Panel.Transform);
                icon.AddComponent<RectTransform>();
                var image = icon.AddComponent<Image>(i => i.Shape = ImageShape.Circle);
                var corner = scene.Create("Corner", canvas.Transform, new Vector3(800, 400, 0));
                var cornerRect = corner.AddComponent<RectTransform>();
                CornerIcon = scene.Create("CornerIcon", corner.Transform).Transform;
                // A scale other than 1 shows whether the pulse returns to the icon's own scale or
                // merely to 1.
                CornerIcon.LocalScale = new Vector3(2f);
                var panelLabel = scene.Create("PanelCoins", Panel.Transform).AddComponent<Label>();
                var cornerLabel = scene.Create("CornerCoins", corner.Transform).AddComponent<Label>();
                Slider = Panel.AddComponent<CoinSlider>(s =>
                {
                    s.CoinMovePos = cornerRect;
                    s.CoinIcon = image;
                    s.CoinCountSpawned = count;
                    s.GainedCoin = gained;
                    s.MyCoin = myCoin;
                    s.EffectON = effect;
                    s.EffectObject = effect ? CornerIcon.GameObject : null;
                    s.effectcurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
                    s.coinTextinPanel = panelLabel;
                    s.coinTextinCorner = cornerLabel;
                    s.blackEffect.Add(() => BlackEffects.Add(Engine.Time.GameSeconds));
                    s.onComplete.Add(() => Completions.Add(Engine.Time.RealSeconds));
                });
            }, new EngineServices { Seed = 3 });
            // One frame before any test acts records the starting texts, so each list begins with
            // the value before the run.
            Step(1);
        }

        /// <summary>
        /// The panel's own two children, CoinIcon and PanelCoins, are taken off. Adding another
        /// child to the panel means changing this 2 and the index 2 in the ring check.
        /// </summary>
        public int Icons => Panel.Transform.ChildCount - 2;

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Engine.Frame(Dt);
                Record(PanelTexts, Slider.coinTextinPanel.Text);
                Record(CornerTexts, Slider.coinTextinCorner.Text);
            }
        }

        /// <summary>
        /// Keeps a text only when it differs from the last one, so a list holds the sequence of
        /// values and not one entry per frame.
        /// </summary>
        private static void Record(List<string> seen, string text)
        {
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
        }
    }

    /// <summary>
    /// With 3 icons and 100 coins a share is 33.33: the panel shows 66.67 as 66 and 33.33 as 33,
    /// the corner 33 and then 66. Both still end exactly, at 0 and 100.
    /// </summary>
    [Theory]
    [InlineData(10, 200f, "200 180 160 140 120 100 80 60 40 20 0", "0 20 40 60 80 100 120 140 160 180 200")]
    [InlineData(3, 100f, "100 66 33 0", "0 33 66 100")]
    public void Run_CountsTheLabelsAcross_TruncatingTowardZero(int count, float gained, string panel, string corner)
    {
        var rig = new Rig(count, gained);
        rig.Slider.StartCoin();
        rig.Step(400);
        Assert.Equal(panel.Split(' '), rig.PanelTexts);
        Assert.Equal(corner.Split(' '), rig.CornerTexts);
        Assert.Equal(0, rig.Icons);
    }

    [Fact]
    public void TenIcons_CompleteAtTheNinthArrival_FireBlackEffectTwice_AndOnCompleteOnce()
    {
        var rig = new Rig(10, 200f);
        double startedAt = rig.Engine.Time.GameSeconds;
        rig.Slider.StartCoin();
        Assert.Equal(10, rig.Icons);
        var centre = rig.Slider.CoinIcon.Transform.Position;
        // At 0.6 s the icons have spread out and none has arrived, as the first is due at 1.15 s.
        rig.Step(60);
        // On the ring: every icon between 100 and 300 from the source, in its plane.
        foreach (var icon in Enumerable.Range(2, 10).Select(i => rig.Panel.Transform.GetChild(i)))
        {
            var p = icon.Position - centre;
            Assert.InRange(new Vector2(p.X, p.Y).Length(), 99.9f, 300.1f);
            Assert.Equal(0f, p.Z, 3);
        }
        rig.Step(400);
        Assert.Equal(2, rig.BlackEffects.Count);
        // Ninth arrival: 1.15 + 8 × 0.05 = 1.55 s. The tenth follows at 1.60 s and fires the
        // effect again.
        Assert.InRange(rig.BlackEffects[0] - startedAt, 1.55 - Dt, 1.55 + Dt);
        Assert.InRange(rig.BlackEffects[1] - startedAt, 1.60 - Dt, 1.60 + Dt);
        // 1.5 s after the ninth arrival, not the tenth: 1.55 + 1.5 = 3.05 s. Assert.Single also
        // proves that the tenth arrival does not complete the run again.
        Assert.InRange(Assert.Single(rig.Completions) - startedAt, 3.05 - Dt, 3.05 + 2 * Dt);
        Assert.Equal(new Vector3(2f), rig.CornerIcon.LocalScale);
    }

    [Fact]
    public void NoIcons_NothingIsMadeAndNothingFires()
    {
        var rig = new Rig(0, 200f);
        rig.Slider.StartCoin();
        rig.Step(400);
        Assert.Equal(0, rig.Icons);
        Assert.Empty(rig.BlackEffects);
        Assert.Empty(rig.Completions);
        // A single entry means the label never left its starting amount.
        Assert.Equal(new[] { "200" }, rig.PanelTexts);
    }

    [Fact]
    public void OneIcon_CompletesAtItsArrival()
    {
        var rig = new Rig(1, 200f, myCoin: 50f, effect: false);
        rig.Slider.StartCoin();
        rig.Step(400);
        Assert.Single(rig.BlackEffects);
        Assert.Single(rig.Completions);
        // The gain is added to the coins already owned: 50 + 200 = 250, in one step because one
        // icon carries it all.
        Assert.Equal(new[] { "50", "250" }, rig.CornerTexts);
    }

    [Fact]
    public void SecondRun_FiresBlackEffectAtEveryArrival_AndOnCompleteNotAgain()
    {
        var rig = new Rig(10, 200f);
        rig.Slider.StartCoin();
        rig.Step(400);
        rig.Slider.GainedCoin = 100f;
        rig.Slider.StartCoin();
        rig.Step(400);
        // Two from the first run (ninth and tenth arrivals), then one for each of the ten arrivals
        // in the second.
        Assert.Equal(2 + 10, rig.BlackEffects.Count);
        Assert.Single(rig.Completions);
        Assert.Equal("300", rig.Slider.coinTextinCorner.Text);
    }

    [Fact]
    public void OnComplete_WaitsRealTime_WhateverTheTimeScale()
    {
        var rig = new Rig(1, 200f, effect: false);
        rig.Slider.StartCoin();
        rig.Step(116); // past the arrival at 1.15 s
        // Game and real time have run together so far.
        double reachedAt = Assert.Single(rig.BlackEffects);
        rig.Engine.Time.TimeScale = 0f;
        // 1.6 s of real frames, enough for the 1.5 s wait, while game time stands still. A wait on
        // game time would never end here.
        rig.Step(160);
        Assert.InRange(Assert.Single(rig.Completions) - reachedAt, 1.5 - Dt, 1.5 + 2 * Dt);
    }
}
