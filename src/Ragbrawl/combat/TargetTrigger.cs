using Ragbrawl.Platform;

/// <summary>
/// Blinks the target point's box collider, 2 s off and 2 s on: each time it comes back an agent waiting inside
/// is reported as entering again, so the point's <see cref="Target"/> keeps re-sending a fighter that parks there.
/// </summary>
public class TargetTrigger : Behaviour
{
    public const float Period = 2f;

    protected override void Start() => Invoke(nameof(ColliderActive), Period);

    private void ColliderActive()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = !box.Enabled;
        Invoke(nameof(ColliderActive), Period);
    }
}
