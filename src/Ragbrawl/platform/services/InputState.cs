using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>This frame's keyboard, pointer and gamepad state, filled by the backend (or a test) before each frame.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> pressedThisFrame = new();
    private readonly HashSet<GamepadButton> buttonsDown = new();
    private readonly HashSet<GamepadButton> buttonsPressedThisFrame = new();

    /// <summary>The first gamepad's left stick: x right, y up (away from the player), each −1 to 1; zero without a pad.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>True in the frame in which the gamepad button went down.</summary>
    public bool GetButtonDown(GamepadButton button) => buttonsPressedThisFrame.Contains(button);

    public bool GetButton(GamepadButton button) => buttonsDown.Contains(button);

    public void PressButton(GamepadButton button)
    {
        if (buttonsDown.Add(button)) buttonsPressedThisFrame.Add(button);
    }

    public void ReleaseButton(GamepadButton button) => buttonsDown.Remove(button);

    /// <summary>True in the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => pressedThisFrame.Contains(key);

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => down.Contains(key);

    public void PressKey(Key key)
    {
        if (down.Add(key)) pressedThisFrame.Add(key);
    }

    public void ReleaseKey(Key key) => down.Remove(key);

    internal void EndFrame()
    {
        pressedThisFrame.Clear();
        buttonsPressedThisFrame.Clear();
    }
}
