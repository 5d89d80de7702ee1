using Ragbrawl.Platform;

/// <summary>
/// The hint on the first level's tap-to-play panel: how to steer with the mouse or a finger, and the keys as they are
/// bound now. Later levels show the panel without it.
/// </summary>
public sealed class FeedbackFirstRunHint : Behaviour
{
    public const string Touch = "Drag to move, release to strike";

    protected override void Start()
    {
        if (Store.GetInt("Level") != 0)
        {
            GameObject.SetActive(false);
            return;
        }
        var label = GetComponent<Label>();
        if (label != null) label.Text = Text(Engine.Settings.Bindings);
    }

    public static string Text(KeyBindings b)
    {
        return $"{Touch}   |   keys: {BoundKeys.Movement(b)} move, {BoundKeys.First(b, GameAction.Attack)} strike, {BoundKeys.First(b, GameAction.Pause)} pause";
    }
}
