using Ragbrawl.Platform;

/// <summary>
/// Asks the window for a hit-stop on a kill by a blow or a shot and on a torn-off limb: the picture holds for
/// <see cref="KillSeconds"/> or <see cref="LimbSeconds"/> of real time while the game's frame does not run (see
/// <see cref="FrameHold"/>). It follows the camera-shake setting: with shake off the picture never stops either.
/// </summary>
public sealed class FeedbackHitStop : Behaviour
{
    public float KillSeconds = 0.075f;
    public float LimbSeconds = 0.055f;

    // The engine pairs the two hooks, so the listener is in the channel exactly while this is enabled.
    protected override void OnEnable() => Scene.Events<GameEvent>().Listen(OnEvent);

    protected override void OnDisable() => Scene.Events<GameEvent>().Unlisten(OnEvent);

    private void OnEvent(in GameEvent e)
    {
        if (IsDestroyed || !Engine.Settings.CameraShake) return;
        // A fall is a body dropping off the arena, not a blow: nothing to stop on.
        if (e.Kind == GameEventKind.Kill && e.Cause != KillCause.Fall) Engine.Hold.Request(KillSeconds);
        else if (e.Kind == GameEventKind.LimbsLost && e.Count == 1) Engine.Hold.Request(LimbSeconds);
    }
}
