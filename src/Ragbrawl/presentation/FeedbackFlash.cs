using Ragbrawl.Platform;

/// <summary>
/// On the muzzle-flash templates of the guns: with reduced flashing a copy shows smaller and dimmer, so a burst of
/// shots does not strobe. The copy's materials are its own, so the template keeps its look.
/// </summary>
public sealed class FeedbackFlash : Behaviour
{
    public float CalmScale = 0.45f;
    public float CalmBrightness = 0.45f;

    protected override void Awake()
    {
        if (!Engine.Settings.ReducedFlashing) return;
        Transform.LocalScale *= CalmScale;
        foreach (var renderer in GameObject.GetComponentsInChildren<Renderer>())
            foreach (var m in renderer.Materials)
            {
                var c = m.Color;
                m.Color = new Rgba(c.R * CalmBrightness, c.G * CalmBrightness, c.B * CalmBrightness, c.A * 0.7f);
            }
    }
}
