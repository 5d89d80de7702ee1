public partial class Player
{
    // Placeholder: the shotball lands with the combat work.
    public void SHOTBALL() { }
    // Placeholder: the shot fired by HIT; the combat work replaces it.
    public void SHOTBALL_FIRE() { }
}
