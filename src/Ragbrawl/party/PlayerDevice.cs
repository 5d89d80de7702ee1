/// <summary>A device that steers one player: a pad by its number, one of the keyboard's two sets, or the mouse.</summary>
public readonly record struct PlayerDevice(DeviceKind Kind, int Pad = 0)
{
    public static readonly PlayerDevice None = default;

    /// <summary>What the join screen and the pause text call it.</summary>
    public string Name => Kind switch
    {
        DeviceKind.Pad => "pad " + (Pad + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        DeviceKind.LeftKeys => "keys left",
        DeviceKind.RightKeys => "keys right",
        DeviceKind.Mouse => "mouse",
        _ => "-",
    };
}
