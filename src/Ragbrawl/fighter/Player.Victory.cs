public partial class Player
{
    // Placeholder: the victory pose lands with the weapons-and-AI work.
    public void playerWinned() { }
}
