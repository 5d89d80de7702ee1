using Ragbrawl.Platform;

namespace Ragbrawl.Replays;

/// <summary>
/// Writes a match's frames as changes from the frame before: one byte of <see cref="FrameBits"/>, then only the parts
/// that changed. A frame in which nothing changed is that one byte; compression takes care of runs of them.
/// </summary>
internal sealed class FrameEncoder
{
    private readonly MemoryStream buffer = new();
    private readonly BinaryWriter w;
    private readonly InputSnapshot last = new();
    private float lastDelta;
    private ScreenSize lastScreen;

    public FrameEncoder() => w = new BinaryWriter(buffer);

    public int Frames { get; private set; }

    /// <summary>Starts a match from its first state: the input and screen it was built with.</summary>
    public void Begin(InputSnapshot start, ScreenSize screen)
    {
        buffer.SetLength(0);
        Frames = 0;
        last.CopyFrom(start);
        lastDelta = float.NaN;
        lastScreen = screen;
    }

    public void Add(float delta, InputSnapshot input, ScreenSize screen)
    {
        var bits = FrameBits.None;
        if (BitConverter.SingleToInt32Bits(delta) != BitConverter.SingleToInt32Bits(lastDelta)) bits |= FrameBits.Delta;
        if (input.KeysDown != last.KeysDown || input.KeysPressed != last.KeysPressed || input.KeysReleased != last.KeysReleased) bits |= FrameBits.Keys;
        if (input.Pointer != last.Pointer) bits |= FrameBits.Pointer;
        if (input.PointerFlags != last.PointerFlags || input.PointerId != last.PointerId) bits |= FrameBits.PointerState;
        if (screen != lastScreen) bits |= FrameBits.Screen;
        int pads = 0;
        for (int i = 0; i < input.Pads.Length; i++) if (input.Pads[i] != last.Pads[i]) pads |= 1 << i;
        if (pads != 0) bits |= FrameBits.Pads;

        w.Write((byte)bits);
        if ((bits & FrameBits.Delta) != 0) w.Write(delta);
        if ((bits & FrameBits.Keys) != 0)
        {
            w.Write(input.KeysDown);
            w.Write(input.KeysPressed);
            w.Write(input.KeysReleased);
        }
        if ((bits & FrameBits.Pointer) != 0)
        {
            w.Write(input.Pointer.X);
            w.Write(input.Pointer.Y);
        }
        if ((bits & FrameBits.PointerState) != 0)
        {
            w.Write((byte)input.PointerFlags);
            w.Write7BitEncodedInt(input.PointerId);
        }
        if ((bits & FrameBits.Screen) != 0)
        {
            w.Write7BitEncodedInt(screen.Width);
            w.Write7BitEncodedInt(screen.Height);
        }
        if (pads != 0)
        {
            w.Write((byte)pads);
            for (int i = 0; i < input.Pads.Length; i++)
                if ((pads & (1 << i)) != 0) ReplayFile.WritePad(w, input.Pads[i]);
        }
        last.CopyFrom(input);
        lastDelta = delta;
        lastScreen = screen;
        Frames++;
    }

    public byte[] ToArray()
    {
        w.Flush();
        return buffer.ToArray();
    }
}
