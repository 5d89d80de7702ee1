using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Desktop steering: WASD, the arrow keys and a gamepad's left stick press and drag the touch panel's finger
/// along a heading relative to the gameplay camera; Space or the pad's A button lifts it for the release attack.
/// Everything goes through the panel, so keys and pointer follow one set of rules.
/// </summary>
public sealed class TouchKeys : Behaviour
{
    public Touch Panel = null!;

    /// <summary>Stick deflection below which the pad counts as centred.</summary>
    public float StickDeadZone = 0.25f;

    // Where the keys' virtual finger goes down; only the drag's direction matters to the panel.
    private static readonly Vector2 PressPoint = new(960f, 540f);
    private const float DragLength = 200f;

    private bool steering;
    private bool waitForRelease;

    /// <summary>True while keyboard steering on the live panel owns <paramref name="key"/>, so a development key on it stays quiet.</summary>
    public static bool ClaimsKey(Key key)
    {
        if (key is not (Key.W or Key.A or Key.S or Key.D or Key.Up or Key.Down or Key.Left or Key.Right or Key.Space)) return false;
        var panel = Touch.eaTouch;
        return panel != null && !panel.IsDestroyed && panel.GetComponent<TouchKeys>() is { Enabled: true };
    }

    protected internal override void Update()
    {
        var stick = SteeringInput();
        bool attack = Input.GetKeyDown(Key.Space) || Input.Gamepad.GetButtonDown(GamepadButton.South);

        if (steering && !Panel.IsTouch)
        {
            // Someone else lifted the finger (the end of the match): the keys must be let go before they steer again.
            steering = false;
            waitForRelease = true;
        }
        if (waitForRelease)
        {
            if (stick == Vector2.Zero) waitForRelease = false;
            else return;
        }
        // A mouse or a real finger holds the panel: leave it alone.
        if (Panel.IsTouch && !steering) return;

        if (attack)
        {
            if (!steering) Panel.OnPointerDown(At(PressPoint));
            Panel.OnPointerUp(At(PressPoint));
            // Still holding a direction: the finger goes down again next frame.
            steering = false;
            return;
        }
        if (stick != Vector2.Zero)
        {
            float heading = CameraYaw() + MathF.Atan2(stick.X, stick.Y) * Mathx.Rad2Deg;
            float rad = heading * Mathx.Deg2Rad;
            if (!steering)
            {
                Panel.OnPointerDown(At(PressPoint));
                steering = true;
            }
            Panel.OnDrag(At(PressPoint + new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * DragLength));
        }
        else if (steering)
        {
            Panel.Lift();
            steering = false;
        }
    }

    protected internal override void OnDisable()
    {
        if (steering && Panel != null && !Panel.IsDestroyed) Panel.Lift();
        steering = false;
    }

    private Vector2 SteeringInput()
    {
        var v = Vector2.Zero;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) v.X += 1f;
        if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) v.X -= 1f;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) v.Y += 1f;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) v.Y -= 1f;
        var pad = Input.Gamepad.LeftStick;
        if (pad.Length() >= StickDeadZone) v += pad;
        return v;
    }

    // Keys are relative to the gameplay camera: "up" walks the way it looks.
    private static float CameraYaw()
    {
        var manager = Gamemanager.ea;
        return manager != null && manager.DefaultCamera != null ? manager.DefaultCamera.EulerAngles.Y : 0f;
    }

    private static PointerEvent At(Vector2 position) => new(position, Vector2.Zero, -1);
}
