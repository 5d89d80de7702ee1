/*
 * Keeps a held level and a press edge per button. SetButton finds the edge by comparing levels,
 * and GetButtonDown reports it until EndFrame clears it. Capture and Restore carry both as bit
 * masks.
 */
using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>One gamepad's sticks (−1 to 1, y up), triggers (0 to 1) and buttons, filled by the backend each frame.</summary>
public sealed class GamepadState
{
    /// <summary>
    /// Counts on DPadRight being the last button; one added after it would index past both arrays.
    /// </summary>
    private const int ButtonCount = (int)GamepadButton.DPadRight + 1;
    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] pressedThisFrame = new bool[ButtonCount];

    public bool Connected { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }

    public bool GetButton(GamepadButton button) => held[(int)button];

    /// <summary>True in the frame in which the button went down.</summary>
    public bool GetButtonDown(GamepadButton button) => pressedThisFrame[(int)button];

    public void SetButton(GamepadButton button, bool down)
    {
        int i = (int)button;
        // A release later in the frame leaves the edge set, so a quick tap still counts.
        if (down && !held[i]) pressedThisFrame[i] = true;
        held[i] = down;
    }

    internal PadSnapshot Capture() => new(Connected, LeftStick, RightStick, LeftTrigger, RightTrigger, Bits(held), Bits(pressedThisFrame));

    internal void Restore(PadSnapshot s)
    {
        Connected = s.Connected;
        LeftStick = s.LeftStick;
        RightStick = s.RightStick;
        LeftTrigger = s.LeftTrigger;
        RightTrigger = s.RightTrigger;
        for (int i = 0; i < ButtonCount; i++)
        {
            // Set directly, not through SetButton, so the edges come from the snapshot.
            held[i] = (s.Held & (1 << i)) != 0;
            pressedThisFrame[i] = (s.Pressed & (1 << i)) != 0;
        }
    }

    private static int Bits(bool[] flags)
    {
        int m = 0;
        // Bit i is button i: South (0) and West (2) give 1 + 4 = 5.
        for (int i = 0; i < flags.Length; i++) if (flags[i]) m |= 1 << i;
        return m;
    }

    internal void EndFrame() => Array.Clear(pressedThisFrame);
}
