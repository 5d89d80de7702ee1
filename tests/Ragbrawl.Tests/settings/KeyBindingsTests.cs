/*
 * Checks KeyBindings in memory, with no settings file. An action has two key slots and one gamepad
 * button, and a key or button belongs to one action at a time. The tests cover what happens to the
 * previous owner, which keys are refused, and how bindings are read against an InputState.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Settings;

public class KeyBindingsTests
{
    [Fact]
    public void BindingAKey_TakesItFromTheActionThatHadIt_AndReservedKeysAreRefused()
    {
        var b = new KeyBindings();
        Assert.True(b.BindKey(GameAction.Attack, 1, Key.W));
        Assert.Equal(GameAction.Attack, b.ActionOf(Key.W));
        // The previous owner's slot is left empty and its second key stays in slot 1; it does not
        // move up.
        Assert.Equal(Key.None, b.GetKey(GameAction.MoveForward, 0));
        Assert.Equal(Key.Up, b.GetKey(GameAction.MoveForward, 1));

        foreach (var reserved in new[] { Key.F1, Key.F3, Key.F11, Key.H, Key.R, Key.None })
        {
            // A refused key leaves the old binding in place. Key.None is refused as well, so
            // BindKey cannot be used to empty a slot.
            Assert.False(b.BindKey(GameAction.Pause, 0, reserved));
            Assert.Equal(Key.Escape, b.GetKey(GameAction.Pause, 0));
        }
    }

    [Fact]
    public void BindingAButton_SwapsItWithTheActionThatHadIt()
    {
        var b = new KeyBindings();
        b.BindButton(GameAction.Attack, GamepadButton.Start);
        Assert.Equal(GamepadButton.Start, b.GetButton(GameAction.Attack));
        // Pause receives South, the button Attack had before. Keys differ: there the previous
        // owner is left with an empty slot.
        Assert.Equal(GamepadButton.South, b.GetButton(GameAction.Pause));
        b.ResetToDefaults();
        Assert.Equal(GamepadButton.Start, b.GetButton(GameAction.Pause));
    }

    [Fact]
    public void HeldAndWentDown_ReadEitherKeySlotOrTheButton()
    {
        var b = new KeyBindings();
        var input = new InputState();
        Assert.False(b.IsHeld(input, GameAction.MoveLeft));
        input.PressKey(Key.Left);
        Assert.True(b.IsHeld(input, GameAction.MoveLeft));
        Assert.True(b.WentDown(input, GameAction.MoveLeft));
        // No key for Attack is down at this point, so the button alone has to answer for it.
        input.Gamepad.SetButton(GamepadButton.South, true);
        Assert.True(b.WentDown(input, GameAction.Attack));
        Assert.Equal("W / Up", b.DescribeKeys(GameAction.MoveForward));
        Assert.Equal("Esc / P", b.DescribeKeys(GameAction.Pause));
    }
}
