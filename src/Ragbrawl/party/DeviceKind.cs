/// <summary>
/// Selects how a player's steering is read each frame.
/// </summary>
public enum DeviceKind
{
    /// <summary>
    /// Must stay zero: cleared device slots read as unjoined.
    /// </summary>
    None,
    Pad,
    LeftKeys,
    RightKeys,
    Mouse,
}
