using Ragbrawl.Platform;

/// <summary>
/// The hint on the first level's tap-to-play panel: how to steer with the mouse or a finger, and the keys as they are
/// bound now. Later levels show the panel without it.
/// </summary>
public sealed class FeedbackFirstRunHint : Behaviour
{
    public const string Touch = "Drag to move, release to strike";

    protected internal override void Start()
    {
        if (Store.GetInt("Level") != 0)
        {
            GameObject.SetActive(false);
            return;
        }
        var label = GetComponent<Label>();
        if (label != null) label.Text = Text(Engine.Settings.Bindings);
    }

    private static string First(KeyBindings b, GameAction a) => KeyBindings.KeyName(b.GetKey(a, 0) != Key.None ? b.GetKey(a, 0) : b.GetKey(a, 1));

    public static string Text(KeyBindings b)
    {
        string move = string.Join(" ", new[] { GameAction.MoveForward, GameAction.MoveLeft, GameAction.MoveBack, GameAction.MoveRight }.Select(a => First(b, a)));
        return $"{Touch}   |   keys: {move} move, {First(b, GameAction.Attack)} strike, {First(b, GameAction.Pause)} pause";
    }
}
