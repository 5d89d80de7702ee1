using Ragbrawl.Platform;

/// <summary>
/// The disc on the floor under the human fighter, so the player finds their own fighter at a glance in a crowd where
/// every body and health bar looks alike. It goes when the fighter falls.
/// </summary>
public sealed class HumanMarker : Behaviour
{
    public Player Owner = null!;

    protected override void Update()
    {
        if (!Owner.Life) GameObject.SetActive(false);
    }
}
