using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// Everything an <see cref="InputState"/> holds for one frame, this frame's edges included, as plain values: a replay
/// records it before each frame and puts it back on playback. Keys are bit masks by <see cref="Key"/>.
/// </summary>
public sealed class InputSnapshot
{
    public ulong KeysDown, KeysPressed, KeysReleased;
    public Vector2 Pointer;
    public Vector2 LastFramePointer;
    public int PointerId;
    /// <summary><see cref="PointerFlag"/> bits.</summary>
    public int PointerFlags;
    public readonly PadSnapshot[] Pads = new PadSnapshot[InputState.MaxPads];

    public void CopyFrom(InputSnapshot other)
    {
        KeysDown = other.KeysDown;
        KeysPressed = other.KeysPressed;
        KeysReleased = other.KeysReleased;
        Pointer = other.Pointer;
        LastFramePointer = other.LastFramePointer;
        PointerId = other.PointerId;
        PointerFlags = other.PointerFlags;
        other.Pads.CopyTo(Pads, 0);
    }
}
