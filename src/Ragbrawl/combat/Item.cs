using Ragbrawl.Platform;

/// <summary>A weapon object lying at a spawn point; exactly one kind flag is set.</summary>
public class Item : Behaviour
{
    public ItemPoint item = null!;
    public bool BaseballBat;
    public bool Chair;
    public bool ShotGun;
    public bool ShotBall;

    /// <summary>
    /// Schedules the spawn point's respawn. The pick-up has just hidden this object; the delayed call still
    /// runs, which is what brings the next weapon back.
    /// </summary>
    public void InstItemParent() => Invoke(nameof(addItem), Random.Range(2.5f, 5.5f));

    private void addItem() => item.insItem();
}
