using System.Numerics;
using Raylib_cs;
using Ragbrawl.Platform;
using PadButton = Ragbrawl.Platform.GamepadButton;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// Copies Raylib's input into the engine's <see cref="InputState"/> once a frame: the mouse as the pointer (with the
/// y axis turned up), keys, and up to four gamepads. Touch screens reach us through the same path: on the desktop the
/// windowing layer delivers the first finger as the mouse. No game rule lives here.
/// </summary>
internal static class InputMapper
{
    private static readonly (Key Key, KeyboardKey Raylib)[] keys = BuildKeys();
    private static readonly HashSet<int> tapped = new();

    private static readonly (PadButton Ours, RlPadButton Raylib)[] padButtons =
    {
        (PadButton.South, RlPadButton.RightFaceDown),
        (PadButton.East, RlPadButton.RightFaceRight),
        (PadButton.West, RlPadButton.RightFaceLeft),
        (PadButton.North, RlPadButton.RightFaceUp),
        (PadButton.LeftShoulder, RlPadButton.LeftTrigger1),
        (PadButton.RightShoulder, RlPadButton.RightTrigger1),
        (PadButton.LeftTrigger, RlPadButton.LeftTrigger2),
        (PadButton.RightTrigger, RlPadButton.RightTrigger2),
        (PadButton.Select, RlPadButton.MiddleLeft),
        (PadButton.Start, RlPadButton.MiddleRight),
        (PadButton.LeftStick, RlPadButton.LeftThumb),
        (PadButton.RightStick, RlPadButton.RightThumb),
        (PadButton.DPadUp, RlPadButton.LeftFaceUp),
        (PadButton.DPadDown, RlPadButton.LeftFaceDown),
        (PadButton.DPadLeft, RlPadButton.LeftFaceLeft),
        (PadButton.DPadRight, RlPadButton.LeftFaceRight),
    };

    /// <param name="taps">the left button's presses the X server queued since the last frame, where it can tell</param>
    public static void Update(InputState input, int screenHeight, bool mousePointer = true, (int Presses, int Releases) taps = default)
    {
        if (mousePointer) UpdatePointer(input, screenHeight, taps);
        UpdateKeysAndPad(input);
    }

    private static void UpdatePointer(InputState input, int screenHeight, (int Presses, int Releases) taps)
    {
        var m = Raylib.GetMousePosition();
        var pointer = new Vector2(m.X, RaylibConvert.FlipY(m.Y, screenHeight));
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        // The enter event can lag behind a warp of the pointer; a position inside the window counts as over it.
        bool over = Raylib.IsCursorOnScreen() || (m.X >= 0 && m.Y >= 0 && m.X < Raylib.GetScreenWidth() && m.Y < screenHeight);
        if (over || held || input.PointerHeld) input.MovePointer(pointer);
        if (pressed || (held && !input.PointerHeld)) input.PressPointer(pointer);
        // A click whose press and release both came since the last frame: Raylib reads the button as never pressed.
        else if (!held && !input.PointerHeld && over && taps.Presses > 0 && taps.Releases > 0) input.PressPointer(pointer);
        // A click shorter than a frame is a press and a release in the same frame.
        if (!held && input.PointerHeld) input.ReleasePointer(pointer);
        if (!held && !over) input.PointerLeft();
    }

    private static void UpdateKeysAndPad(InputState input)
    {
        // Raylib reads a key pressed and released between two frames as never pressed; only its queue of presses
        // keeps such a tap, and a quick tap is shorter than a slow frame of the software renderer.
        tapped.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) tapped.Add(k);
        foreach (var (key, rl) in keys)
        {
            bool down = Raylib.IsKeyDown(rl);
            if ((Raylib.IsKeyPressed(rl) || tapped.Contains((int)rl)) && !down)
            {
                input.PressKey(key);
                input.ReleaseKey(key);
            }
            else input.SetKey(key, down);
        }

        for (int i = 0; i < input.Pads.Count; i++) UpdatePad(input.Pads[i], i);
    }

    private static void UpdatePad(GamepadState pad, int index)
    {
        pad.Connected = Raylib.IsGamepadAvailable(index);
        if (!pad.Connected)
        {
            pad.LeftStick = pad.RightStick = Vector2.Zero;
            pad.LeftTrigger = pad.RightTrigger = 0f;
            foreach (var (ours, _) in padButtons) pad.SetButton(ours, false);
            return;
        }
        // Raylib's stick y grows downwards and its triggers run from −1 (released) to 1.
        pad.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftY));
        pad.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(index, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(index, GamepadAxis.RightY));
        pad.LeftTrigger = (Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        pad.RightTrigger = (Raylib.GetGamepadAxisMovement(index, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        foreach (var (ours, rl) in padButtons) pad.SetButton(ours, Raylib.IsGamepadButtonDown(index, rl));
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return list.ToArray();
    }
}
