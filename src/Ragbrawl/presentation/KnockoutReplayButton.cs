using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// The end panel's REPLAY: shown only while the engine's <see cref="KnockoutReplay"/> holds the knock-out (never in a
/// headless run, which draws nothing to keep), with SAVE REPLAY beside it, or SAVE REPLAY alone in the middle. The
/// party's round panel has both on either side of NEXT ROUND, where SAVE REPLAY stays.
/// </summary>
public sealed class KnockoutReplayButton : Behaviour
{
    /// <summary>Where the two buttons sit side by side, left and right of the panel's middle.</summary>
    public const float Apart = 250f;

    public GameObject Replay = null!;
    /// <summary>SAVE REPLAY, moved beside REPLAY or to the middle; null where it keeps a place of its own.</summary>
    public RectTransform? Save;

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
        if (Save == null) return;
        var at = Save.AnchoredPosition;
        Save.AnchoredPosition = new Vector2(offer ? Apart : 0f, at.Y);
    }
}
