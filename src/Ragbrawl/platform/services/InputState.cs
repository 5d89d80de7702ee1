using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// This frame's keyboard, pointer and gamepad state. The backend (or a test) fills it before each
/// <see cref="Engine.Frame"/>; the engine clears the this-frame edges at the end of the frame. The pointer is the mouse
/// or the first finger on a touch screen, in screen pixels with the origin at the bottom left and y up.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> pressedThisFrame = new();
    private readonly HashSet<Key> releasedThisFrame = new();
    private Vector2 pointerPosition;
    private Vector2 lastFramePointer;
    private bool hasLastFramePointer;

    /// <summary>The window has the keyboard focus; the backend clears it when the player switches away (the game pauses).</summary>
    public bool Focused { get; set; } = true;

    /// <summary>How many gamepads the state keeps.</summary>
    public const int MaxPads = 4;

    private readonly GamepadState[] pads = [new(), new(), new(), new()];

    /// <summary>The first gamepad; <see cref="GamepadState.Connected"/> says whether there is one.</summary>
    public GamepadState Gamepad => pads[0];

    /// <summary>Every gamepad slot, the first one included; each says whether a pad is in it.</summary>
    public IReadOnlyList<GamepadState> Pads => pads;

    /// <summary>True in the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => pressedThisFrame.Contains(key);

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => down.Contains(key);

    /// <summary>True in the frame in which the key was released.</summary>
    public bool GetKeyUp(Key key) => releasedThisFrame.Contains(key);

    public void PressKey(Key key)
    {
        if (down.Add(key)) pressedThisFrame.Add(key);
    }

    public void ReleaseKey(Key key)
    {
        if (down.Remove(key)) releasedThisFrame.Add(key);
    }

    /// <summary>Presses or releases a key to match the device's state (the backend's per-frame sync).</summary>
    public void SetKey(Key key, bool held)
    {
        if (held) PressKey(key);
        else ReleaseKey(key);
    }

    /// <summary>Where the pointer is, in screen pixels (origin bottom left, y up).</summary>
    public Vector2 PointerPosition => pointerPosition;

    /// <summary>How far the pointer moved since the end of the last frame.</summary>
    public Vector2 PointerDelta => hasLastFramePointer ? pointerPosition - lastFramePointer : Vector2.Zero;

    /// <summary>A mouse over the window or a finger on the screen: hover only exists while this is true.</summary>
    public bool PointerPresent { get; private set; }

    /// <summary>The button or finger is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer was released this frame (it may also have gone down in the same frame: a quick tap).</summary>
    public bool PointerUp { get; private set; }

    /// <summary>0 for the mouse, the finger's id for a touch.</summary>
    public int PointerId { get; private set; }

    /// <summary>Moves the pointer (a mouse over the window, or a held finger).</summary>
    public void MovePointer(Vector2 position, int pointerId = 0)
    {
        pointerPosition = position;
        PointerId = pointerId;
        PointerPresent = true;
    }

    public void PressPointer(Vector2 position, int pointerId = 0)
    {
        MovePointer(position, pointerId);
        if (PointerHeld) return;
        PointerHeld = true;
        PointerDown = true;
    }

    public void ReleasePointer(Vector2 position)
    {
        pointerPosition = position;
        ReleasePointer();
    }

    public void ReleasePointer()
    {
        if (!PointerHeld) return;
        PointerHeld = false;
        PointerUp = true;
    }

    /// <summary>The mouse left the window or the finger lifted: no hover until it is back.</summary>
    public void PointerLeft()
    {
        ReleasePointer();
        PointerPresent = false;
    }

    internal void EndFrame()
    {
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
        PointerDown = false;
        PointerUp = false;
        lastFramePointer = pointerPosition;
        hasLastFramePointer = true;
        foreach (var pad in pads) pad.EndFrame();
    }
}
