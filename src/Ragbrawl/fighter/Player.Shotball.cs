public partial class Player
{
    // Placeholder: the shotball lands with the combat work.
    public void SHOTBALL() { }
}
