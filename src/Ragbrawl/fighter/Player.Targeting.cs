using Ragbrawl.Platform;

public partial class Player
{
    // Placeholder: targeting lands with the weapons-and-AI work.
    public void AddTarget() { }
    public void SelectEnemy(Transform enemy) { _ = enemy; }
    public void Select_TARGET(Transform reached) { _ = reached; }
    public void SelectItem() { }
    public void TargetControll() { }
    public void ItemControllerReady() { }
    public void ItemControllerTRUE() { }
    public void EnableItems() { }
}
