public partial class Player
{
    // Placeholder: shotgun attacks land with the combat work.
    public void SHOTGUN_RIGHT() { }
    public void SHOTGUN_LEFT() { }
}
