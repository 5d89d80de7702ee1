using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Starts the coin reward of a panel a moment after the panel first shows, once the win camera has arrived
/// (the reward's <c>StartCoin</c> is the scene's to bind; this is that binding).
/// </summary>
public sealed class CoinPanelTrigger : Behaviour
{
    public CoinSlider Slider = null!;
    public float Delay = 0.6f;

    protected override void Start() => Invoke(nameof(Begin), Delay);

    private void Begin() => Slider.StartCoin();
}
