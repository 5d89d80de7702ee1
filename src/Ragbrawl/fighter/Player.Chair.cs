public partial class Player
{
    // Placeholder: chair attacks land with the combat work.
    public void CHAIR_RIGHT() { }
    public void CHAIR_LEFT() { }
}
