namespace Ragbrawl.Platform;

/// <summary>This frame's keyboard, pointer and gamepad state, filled by the backend (or a test) before each frame.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> pressedThisFrame = new();

    /// <summary>True in the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => pressedThisFrame.Contains(key);

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => down.Contains(key);

    public void PressKey(Key key)
    {
        if (down.Add(key)) pressedThisFrame.Add(key);
    }

    public void ReleaseKey(Key key) => down.Remove(key);

    internal void EndFrame() => pressedThisFrame.Clear();
}
