using Ragbrawl.Platform;

/// <summary>On each level object: registers the level's target points and weapon spawn points, and sets the human fighter's health.</summary>
public class LevelsSet : Behaviour
{
    public Transform TargetParent = null!;
    public Transform ItemsParent = null!;
    public int PlayerHealt;

    protected override void Start() => Invoke(nameof(addTarget), 0.1f);

    private void addTarget()
    {
        var manager = Gamemanager.ea;
        manager.PLAYER.Health = PlayerHealt;
        foreach (var p in manager.Players)
            if (p.PlayerNumber > 0) p.Health = PlayerHealt;
        for (int i = 0; i < TargetParent.ChildCount; i++) manager.TargetTrigger.Add(TargetParent.GetChild(i));
        for (int i = 0; i < ItemsParent.ChildCount; i++) manager.Items.Add(ItemsParent.GetChild(i));
    }
}
