using Ragbrawl.Platform;

/// <summary>
/// On the torn-off part templates: a copy removes itself at once when the player turned torn-off parts off in the
/// settings (the puff of the tear still shows where it was). The copy is gone before it is ever drawn.
/// </summary>
public sealed class FeedbackTornPart : Behaviour
{
    protected override void Awake()
    {
        if (!Engine.Settings.ShowTornOffParts) Destroy(GameObject);
    }
}
