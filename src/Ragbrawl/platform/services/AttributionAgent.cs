namespace Ragbrawl.Platform;

/// <summary>
/// The attribution service's presence in a scene: the game adds it to an object of its own before starting the
/// service, and the service keeps track of the live one. A phone build hooks pause and resume here; a desktop has
/// neither, so the agent only tells the service that it is gone when its scene goes.
/// </summary>
public sealed class AttributionAgent : Behaviour
{
    protected override void Awake() => Engine.Outside.Attribution.Attach(this);

    protected override void OnDestroy() => Engine.Outside.Attribution.Detach(this);
}
