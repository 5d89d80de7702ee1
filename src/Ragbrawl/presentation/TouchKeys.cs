using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Desktop steering: the movement keys of the settings' bindings (WASD and the arrows by default), their gamepad
/// buttons and the left stick press and drag the touch panel's finger along a heading relative to the gameplay camera;
/// the attack binding (Space, the pad's A) lifts it for the release attack. Everything goes through the panel, so keys
/// and pointer follow one set of rules. While game time stands still (the pause) or once the match is over the keys
/// let go and do nothing.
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
        // In a party the keyboard's two sets steer.
        if (Gamemanager.ea is { IsDestroyed: false, Party: not null } gm && gm.Scene.Engine.Settings.PartyKeys.Claims(key)) return true;
        var panel = Touch.eaTouch;
        if (panel == null || panel.IsDestroyed || panel.GetComponent<TouchKeys>() is not { Enabled: true }) return false;
        return panel.Scene.Engine.Settings.Bindings.ActionOf(key) != null;
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f || SteeringLock.Holds(Scene))
        {
            if (steering) Panel.Lift();
            steering = false;
            return;
        }
        var bindings = Engine.Settings.Bindings;
        var stick = SteeringInput(bindings);
        bool attack = bindings.WentDown(Input, GameAction.Attack);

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

    protected override void OnDisable()
    {
        if (steering && Panel != null && !Panel.IsDestroyed) Panel.Lift();
        steering = false;
    }

    private Vector2 SteeringInput(KeyBindings bindings)
    {
        var v = Vector2.Zero;
        if (bindings.IsHeld(Input, GameAction.MoveRight)) v.X += 1f;
        if (bindings.IsHeld(Input, GameAction.MoveLeft)) v.X -= 1f;
        if (bindings.IsHeld(Input, GameAction.MoveForward)) v.Y += 1f;
        if (bindings.IsHeld(Input, GameAction.MoveBack)) v.Y -= 1f;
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
