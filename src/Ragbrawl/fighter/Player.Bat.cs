public partial class Player
{
    // Placeholder: bat attacks land with the combat work.
    public void BASEBALLBAT_RIGHT() { }
    public void BASEBALLBAT_LEFT() { }
}
