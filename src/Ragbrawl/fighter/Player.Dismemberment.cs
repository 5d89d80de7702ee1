public partial class Player
{
    // Placeholder: limb losses and death land with the combat work.
    public void LOSS_RIGHTARM() { }
    public void LOSS_LEFTARM() { }
    public void LOSS_RIGHTLEG() { }
    public void LOSS_LEFTLEG() { }
    public void LOSS_HEAD() { }
    public void LOSS_HIPS() { }
    public void MyKill() { }
}
