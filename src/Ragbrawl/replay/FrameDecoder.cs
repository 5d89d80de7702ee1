using Ragbrawl.Platform;

namespace Ragbrawl.Replays;

/// <summary>Reads back what <see cref="FrameEncoder"/> wrote, one frame at a time, into a snapshot it keeps up to date.</summary>
public sealed class FrameDecoder
{
    private readonly BinaryReader r;
    private readonly int frames;

    public FrameDecoder(Replay replay)
    {
        r = new BinaryReader(new MemoryStream(replay.Frames, writable: false));
        frames = replay.FrameCount;
        Input.CopyFrom(replay.StartInput);
        Screen = replay.StartScreen;
    }

    /// <summary>The input of the frame last read.</summary>
    public InputSnapshot Input { get; } = new();

    public float Delta { get; private set; }

    public ScreenSize Screen { get; private set; }

    /// <summary>Frames read so far.</summary>
    public int Position { get; private set; }

    public int Count => frames;

    /// <summary>Reads the next frame; false after the last one.</summary>
    public bool Next()
    {
        if (Position >= frames) return false;
        var bits = (FrameBits)r.ReadByte();
        if ((bits & FrameBits.Delta) != 0) Delta = r.ReadSingle();
        if ((bits & FrameBits.Keys) != 0)
        {
            Input.KeysDown = r.ReadUInt64();
            Input.KeysPressed = r.ReadUInt64();
            Input.KeysReleased = r.ReadUInt64();
        }
        if ((bits & FrameBits.Pointer) != 0) Input.Pointer = new(r.ReadSingle(), r.ReadSingle());
        if ((bits & FrameBits.PointerState) != 0)
        {
            Input.PointerFlags = r.ReadByte();
            Input.PointerId = r.Read7BitEncodedInt();
        }
        if ((bits & FrameBits.Screen) != 0) Screen = new ScreenSize(r.Read7BitEncodedInt(), r.Read7BitEncodedInt());
        if ((bits & FrameBits.Pads) != 0)
        {
            int pads = r.ReadByte();
            for (int i = 0; i < Input.Pads.Length; i++)
                if ((pads & (1 << i)) != 0) Input.Pads[i] = ReplayFile.ReadPad(r);
        }
        Position++;
        return true;
    }
}
