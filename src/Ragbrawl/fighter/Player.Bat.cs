using Ragbrawl.Platform;

public partial class Player
{
    // Placeholder: bat attacks land with the combat work.
    public void BASEBALLBAT_RIGHT() { }
    public void BASEBALLBAT_LEFT() { }
    // Placeholder: wind-ups started by HIT; the combat work replaces them.
    public IEnumerator<Wait> gericek_RIGHT() { yield return Wait.NextFrame; }
    public IEnumerator<Wait> BASEBALLBAT_gericek_LEFT() { yield return Wait.NextFrame; }
}
