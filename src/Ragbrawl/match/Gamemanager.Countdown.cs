/*
 * Runs the opening of a match, from the tap on the start panel to the moment fighters are enabled.
 * The camera glide ends in GlideEnd, which starts two independent chains. GoTimer and NextNumber
 * call each other through tween completions, stepping Timervalue down to 0 and then CountdownEnd.
 * PlayersActive keeps re-invoking itself until no AI fighter is inactive, and neither chain waits
 * for the other.
 */
using Ostra;
using Ragbrawl.Platform;

public partial class Gamemanager
{
    /// <summary>Seconds the intro camera takes to glide onto the gameplay camera.</summary>
    public const float GlideSeconds = 1f;

    /// <summary>Seconds each countdown number stays up.</summary>
    public const float CountdownStep = 0.6f;

    /// <summary>Seconds between two drop-in draws.</summary>
    public const float DropInPeriod = 0.15f;

    public void TaptoPlay()
    {
        GameplayPanel.SetActive(false);
        Analytics.LevelStart();
        Glide();
    }

    /// <summary>The intro camera's glide onto the gameplay camera, which ends in the countdown.</summary>
    internal void Glide()
    {
        // Only the move carries the completion: the rotation ends at 0.6 s, before the camera has
        // arrived at 1 s.
        FakeCamera.TweenLocalMove(DefaultCamera.Position, GlideSeconds).OnComplete(GlideEnd);
        FakeCamera.TweenRotate(DefaultCamera.EulerAngles, 0.6f);
    }

    private void GlideEnd()
    {
        IsPlay = true;
        DefaultCamera.GameObject.SetActive(true);
        FakeCamera.GameObject.SetActive(false);
        PlayerValueText.SetActive(true);
        GoTimer();
        timerParent.SetActive(true);
        // Bars must be paired before PlayersActive, whose first draw happens at once and may
        // switch one on; fighters beyond the shorter list get none here.
        for (int i = 0; i < Players.Count && i < HealtImg.Count; i++) Players[i].HealtImg = HealtImg[i];
        PlayersActive();
    }

    private void PlayersActive()
    {
        if (AllAiDroppedIn()) return;
        // A draw can hit a fighter already active; it is then wasted and another follows 0.15 s
        // later, so the total time varies.
        int k = Random.Range(0, Players.Count);
        var fighter = Players[k];
        if (!fighter.GameObject.ActiveSelf)
        {
            fighter.GameObject.SetActive(true);
            fighter.HealtImg?.GameObject.SetActive(true);
        }
        Invoke(nameof(PlayersActive), DropInPeriod);
    }

    /// <summary>Every AI fighter is in the arena: entries 1 to 4 solo; a party's players wait there from the start.</summary>
    private bool AllAiDroppedIn()
    {
        foreach (var fighter in Players)
            if (fighter.IsAi && !fighter.GameObject.ActiveSelf) return false;
        return true;
    }

    private void GoTimer()
    {
        Scene.Raise(GameEvent.Countdown(Timervalue));
        // Starting from 3, four steps of 0.6 s reach CountdownEnd after about 2.4 s; a value
        // outside 0 to 3 matches no case and ends the chain.
        switch (Timervalue)
        {
            case 3:
                uc.Transform.TweenScale(0.2f, CountdownStep).OnComplete(() => NextNumber(uc, iki));
                break;
            case 2:
                var level = LevelsParent.GetChild(ActiveLevel()).GetComponent<LevelsSet>()!;
                level.ItemsParent.GameObject.SetActive(true);
                iki.Transform.TweenScale(0.2f, CountdownStep).OnComplete(() => NextNumber(iki, bir));
                break;
            case 1:
                bir.Transform.TweenScale(0.2f, CountdownStep).OnComplete(() => NextNumber(bir, sifir));
                break;
            case 0:
                sifir.Transform.TweenScale(0.2f, CountdownStep).OnComplete(CountdownEnd);
                break;
        }
    }

    private void NextNumber(Label shown, Label next)
    {
        shown.GameObject.SetActive(false);
        next.GameObject.SetActive(true);
        Timervalue -= 1;
        GoTimer();
    }

    private void CountdownEnd()
    {
        foreach (var fighter in Players)
            if (!fighter.IsAi) fighter.myRb.IsKinematic = false;
        HealtbarParent.SetActive(true);
        Touch.SetActive(true);
        PlayerValueTextParent.SetActive(true);
        sifir.GameObject.SetActive(false);
        foreach (var fighter in Players)
        {
            // This also covers AI fighters still inactive, so one dropping in later is already
            // enabled.
            fighter.Enabled = true;
            fighter.MyAnim.GameObject.SetActive(true);
        }
    }
}
