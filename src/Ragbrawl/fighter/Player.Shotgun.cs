public partial class Player
{
    // Placeholder: shotgun attacks land with the combat work.
    public void SHOTGUN_RIGHT() { }
    public void SHOTGUN_LEFT() { }
    // Placeholder: shots fired by HIT; the combat work replaces them.
    public void SHOTGUN_FIRE_1_RIGHT() { }
    public void SHOTGUN_FIRE_1_LEFT() { }
}
