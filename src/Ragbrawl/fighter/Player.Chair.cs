using Ragbrawl.Platform;

public partial class Player
{
    // Placeholder: chair attacks land with the combat work.
    public void CHAIR_RIGHT() { }
    public void CHAIR_LEFT() { }
    // Placeholder: wind-ups started by HIT; the combat work replaces them.
    public IEnumerator<Wait> CHAIR_RIGHT_gericek() { yield return Wait.NextFrame; }
    public IEnumerator<Wait> CHAIR_LEFT_gericek() { yield return Wait.NextFrame; }
}
