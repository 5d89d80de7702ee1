using Ragbrawl.Platform;

/// <summary>Moves the roster's root to this object's position, so a level decides where its fighters stand.</summary>
public class InstPlayer : Behaviour
{
    public Transform Players = null!;

    protected override void Start() => Players.Position = Transform.Position;
}
