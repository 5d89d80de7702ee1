public partial class Player
{
    // Placeholder: joint poses land with the weapons-and-AI work.
    public void DefaultPlayer() { }
    public void Hit1ColliderActive() { }
}
