public partial class Player
{
    // Placeholder: attack dispatch lands with the weapons-and-AI work.
    public void HIT() { }
}
