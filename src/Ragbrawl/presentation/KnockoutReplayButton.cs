using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// The end panel's REPLAY: shown only while the engine's <see cref="KnockoutReplay"/> holds the knock-out (never in a
/// headless run, which draws nothing to keep), with SAVE REPLAY beside it, or SAVE REPLAY alone in the middle.
/// </summary>
public sealed class KnockoutReplayButton : Behaviour
{
    /// <summary>Where the two buttons sit side by side, left and right of the panel's middle.</summary>
    public const float Apart = 250f;

    public GameObject Replay = null!;
    public RectTransform Save = null!;

    private KnockoutReplay replay = null!;

    protected override void Awake() => replay = Engine.Service(KnockoutReplay.Make);

    protected override void OnEnable() => Offer(replay.HasClip);

    protected override void Update()
    {
        bool offer = replay.HasClip;
        if (Replay.ActiveSelf != offer) Offer(offer);
    }

    /// <summary>The button's press (V, the pad's X): the clip plays in the window, and the panel is back when it ends.</summary>
    public void Watch() => replay.Request();

    private void Offer(bool offer)
    {
        Replay.SetActive(offer);
        var at = Save.AnchoredPosition;
        Save.AnchoredPosition = new Vector2(offer ? Apart : 0f, at.Y);
    }
}
