using System.Globalization;
using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// The coin reward of a panel: icons burst from <see cref="CoinIcon"/> onto a ring, fly one by one to
/// <see cref="CoinMovePos"/>, and two labels count the coins across. The counts are for show only: nothing
/// here reads or writes saved progress.
/// </summary>
public class CoinSlider : Behaviour
{
    public RectTransform CoinMovePos = null!;
    public Image CoinIcon = null!;
    public int CoinCountSpawned = 10;
    public float Radius = 300f;
    public bool EffectON;
    public GameObject? EffectObject;
    public AnimationCurve? effectcurve;
    public Label coinTextinPanel = null!;
    public Label coinTextinCorner = null!;
    public float GainedCoin = 200f;
    public float MyCoin;
    public float DelayBetweenEffects = 1f;
    public UiEvent onComplete = new();
    public UiEvent blackEffect = new();

    private bool changeLevel;
    // Arrivals over every run of this scene load: a second run's arrivals all count as past the completion.
    private int index;

    protected override void Start() => RefreshTexts();

    public void StartCoin() => StartSequence(CoinGenerate());

    public IEnumerator<Wait> CoinGenerate()
    {
        float decreasingGold = GainedCoin / CoinCountSpawned;
        var scaleinitial = EffectON && EffectObject != null ? EffectObject.Transform.LocalScale : Vector3.One;
        var centre = CoinIcon.Transform.Position;
        for (int i = 0; i < CoinCountSpawned; i++)
        {
            float radius = Random.Range(100f, Radius);
            var point = RandomCircle(centre, radius);
            var icon = Instantiate(CoinIcon.GameObject, CoinIcon.Transform.Position, Quaternion.Identity, Transform);
            icon.Transform.TweenMove(point, 0.05f).SetDelay(i * 0.05f)
                .OnComplete(() => RingArrival(icon, decreasingGold, scaleinitial));
        }
        yield return Wait.NextFrame;
    }

    public void RefreshTexts()
    {
        coinTextinCorner.Text = ((int)MyCoin).ToString(CultureInfo.InvariantCulture);
        coinTextinPanel.Text = ((int)GainedCoin).ToString(CultureInfo.InvariantCulture);
    }

    private Vector3 RandomCircle(Vector3 center, float radius)
    {
        float angle = Random.Range(0f, 1f) * 360f * (MathF.PI / 180f);
        return new Vector3(center.X + MathF.Sin(angle) * radius, center.Y + MathF.Cos(angle) * radius, center.Z);
    }

    private void RingArrival(GameObject icon, float decreasingGold, Vector3 scaleinitial)
    {
        GainedCoin -= decreasingGold;
        RefreshTexts();
        icon.Transform.TweenMove(CoinMovePos.Transform.Position, 0.1f).SetDelay(DelayBetweenEffects)
            .OnComplete(() => DestinationArrival(icon, decreasingGold, scaleinitial));
    }

    private void DestinationArrival(GameObject icon, float decreasingGold, Vector3 scaleinitial)
    {
        MyCoin += decreasingGold;
        RefreshTexts();
        Destroy(icon);
        Scene.Raise(GameEvent.Of(GameEventKind.CoinLanded));
        if (EffectON && EffectObject != null)
        {
            var pulsing = EffectObject.Transform;
            var pulse = pulsing.TweenScale(scaleinitial * 1.2f, 0.05f);
            if (effectcurve != null) pulse.SetEase(effectcurve);
            pulse.OnComplete(() => pulsing.LocalScale = scaleinitial);
        }
        index += 1;
        if (index < CoinCountSpawned - 1) return;
        if (!changeLevel) StartSequence(OnComplete());
        changeLevel = true;
        blackEffect.Invoke();
    }

    // Real time, so a slowed or paused game still moves on from the reward.
    private IEnumerator<Wait> OnComplete()
    {
        yield return Wait.ForRealSeconds(1.5f);
        changeLevel = true;
        onComplete.Invoke();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        onComplete = onComplete.Copy();
        blackEffect = blackEffect.Copy();
    }
}
