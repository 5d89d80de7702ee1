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

    /// <summary>Copies the whole state, this frame's edges included, into <paramref name="into"/>; allocates nothing.</summary>
    public void Capture(InputSnapshot into)
    {
        into.KeysDown = Mask(down);
        into.KeysPressed = Mask(pressedThisFrame);
        into.KeysReleased = Mask(releasedThisFrame);
        into.Pointer = pointerPosition;
        into.LastFramePointer = lastFramePointer;
        into.PointerId = PointerId;
        into.PointerFlags = (int)((PointerPresent ? PointerFlag.Present : 0) | (PointerHeld ? PointerFlag.Held : 0) |
            (PointerDown ? PointerFlag.Down : 0) | (PointerUp ? PointerFlag.Up : 0) |
            (hasLastFramePointer ? PointerFlag.HasLastFrame : 0) | (Focused ? PointerFlag.Focused : 0));
        for (int i = 0; i < pads.Length; i++) into.Pads[i] = pads[i].Capture();
    }

    /// <summary>
    /// Sets the whole state to <paramref name="from"/> (a replay's frame). The last frame's pointer, which the engine
    /// keeps itself at the end of each frame, is taken only when <paramref name="withLastFrame"/> (a match's start).
    /// </summary>
    public void Restore(InputSnapshot from, bool withLastFrame)
    {
        Unmask(from.KeysDown, down);
        Unmask(from.KeysPressed, pressedThisFrame);
        Unmask(from.KeysReleased, releasedThisFrame);
        pointerPosition = from.Pointer;
        PointerId = from.PointerId;
        var f = (PointerFlag)from.PointerFlags;
        PointerPresent = (f & PointerFlag.Present) != 0;
        PointerHeld = (f & PointerFlag.Held) != 0;
        PointerDown = (f & PointerFlag.Down) != 0;
        PointerUp = (f & PointerFlag.Up) != 0;
        Focused = (f & PointerFlag.Focused) != 0;
        if (withLastFrame)
        {
            lastFramePointer = from.LastFramePointer;
            hasLastFramePointer = (f & PointerFlag.HasLastFrame) != 0;
        }
        for (int i = 0; i < pads.Length; i++) pads[i].Restore(from.Pads[i]);
    }

    private static ulong Mask(HashSet<Key> keys)
    {
        ulong m = 0;
        foreach (var k in keys) m |= 1UL << (int)k;
        return m;
    }

    private static void Unmask(ulong mask, HashSet<Key> keys)
    {
        keys.Clear();
        for (int k = 0; mask != 0; k++, mask >>= 1)
            if ((mask & 1) != 0) keys.Add((Key)k);
    }

    /// <summary>
    /// Forgets what went down or up since the last frame, keeping what is held: for a host that ran no frame for a while
    /// (the instant replay) and has just read the devices again, so a key still held from then is not a new press.
    /// </summary>
    public void ForgetPresses() => EndFrame();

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
