using System.Numerics;

/// <summary>
/// One player's steering for one frame, as a finger would give it to that player's panel: the finger going down at
/// <see cref="Press"/>, dragged to <see cref="Position"/>, lifted with the release attack (<see cref="Up"/>) or let go
/// without it (<see cref="Lift"/>), applied in that order. Every device, the autopilot and a replay meet play here and
/// nowhere else, so this, with the frame's delta time, is all a replay needs to keep. Positions are screen pixels,
/// y up; only the drag's direction from the press matters.
/// </summary>
public struct SteerInput
{
    public bool Down;
    public bool Drag;
    public bool Up;
    public bool Lift;

    /// <summary>Where the finger goes down, when <see cref="Down"/>.</summary>
    public Vector2 Press;

    /// <summary>Where the finger is: the drag's and the release's position.</summary>
    public Vector2 Position;

    public readonly bool IsEmpty => !Down && !Drag && !Up && !Lift;
}
