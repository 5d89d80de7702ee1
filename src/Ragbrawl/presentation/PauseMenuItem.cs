using Ragbrawl.Platform;

/// <summary>A button of the pause menu that the keyboard and the gamepad can reach, with the frame that shows it is selected.</summary>
public sealed class PauseMenuItem
{
    public PauseMenuItem(Button button, GameObject focus)
    {
        Button = button;
        Focus = focus;
    }

    public Button Button { get; }

    /// <summary>Shown behind the button while it is the selected one.</summary>
    public GameObject Focus { get; }
}
