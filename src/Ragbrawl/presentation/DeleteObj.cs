using Ragbrawl.Platform;

/// <summary>
/// Removes its object, children included, <see cref="timer"/> seconds after it starts. Put on a template kept out
/// of play (inactive, or under an inactive holder) so that only its copies expire.
/// </summary>
public class DeleteObj : Behaviour
{
    public float timer;

    protected override void Start() => Invoke(nameof(delete), timer);

    private void delete() => Destroy(GameObject);
}
