using Ostra;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Starts the coin reward of a panel a moment after the panel first shows, once the win camera has arrived
/// (the reward's <c>StartCoin</c> is the scene's to bind; this is that binding), and banks the coins won when the
/// reward completes: what the reward had to give as it began goes into the saved balance ("_coin").
/// </summary>
public sealed class CoinPanelTrigger : Behaviour
{
    public CoinSlider Slider = null!;
    public float Delay = 0.6f;

    private int won;
    private bool banked;

    /// <summary>The coins of this reward, fixed as it begins.</summary>
    public int Won => won;

    protected override void Start() => Invoke(nameof(Begin), Delay);

    private void Begin()
    {
        won = Math.Max(0, (int)Slider.GainedCoin);
        Slider.StartCoin();
    }

    /// <summary>The reward's completion: adds the coins won to the saved balance, once, whatever else fires it.</summary>
    public void Bank()
    {
        if (banked) return;
        banked = true;
        PrefManager.coin = (int)Math.Min((long)PrefManager.coin + won, int.MaxValue);
    }
}
