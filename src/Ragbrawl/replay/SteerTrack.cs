namespace Ragbrawl.Replays;

/// <summary>
/// The steering a party's source (the autopilot) gave the players, in the frames it gave it: for each such frame the
/// number of frames since the last one, then per player one byte of what the finger did and only the positions the
/// panel reads (the press when it goes down, the drag's point when it drags or lifts to strike). A point is kept as the
/// change of its bits from that player's last one, which is small while a fighter keeps its heading; the drag's y as
/// its difference from where the circle of the last drag round the press puts it, which is a rounding's worth while
/// the finger keeps its distance from the press (the autopilot's does). Only exact float arithmetic (no sine, no
/// cosine), so a file reads back to the same bits on any machine. The track is three streams one after the other, so
/// that alike bytes stand together for the compression: the frames' shape (gaps, players, what each finger did), the
/// presses and drag x's, the drag y's.
/// </summary>
internal static class SteerTrack
{
    public const byte Down = 1, Drag = 2, Up = 4, Lift = 8, SamePress = 16, SamePosition = 32, Below = 64;

    public static void Write(BinaryWriter w, uint bits, uint from)
    {
        int change = unchecked((int)(bits - from));
        // Zigzag: a small step either way is a small number.
        w.Write7BitEncodedInt((change << 1) ^ (change >> 31));
    }

    public static uint Read(BinaryReader r, uint from)
    {
        uint z = (uint)r.Read7BitEncodedInt();
        int change = (int)(z >> 1) ^ -(int)(z & 1);
        return unchecked(from + (uint)change);
    }

    public static uint Bits(float value) => (uint)BitConverter.SingleToInt32Bits(value);

    public static float Float(uint bits) => BitConverter.Int32BitsToSingle((int)bits);

    /// <summary>
    /// The y of a drag point at <paramref name="x"/> as far from the press as the player's last drag point was, above or
    /// <paramref name="below"/> the press. <paramref name="last"/>: the player's press x, y and last point x, y, as bits.
    /// </summary>
    public static uint PredictY(ReadOnlySpan<uint> last, float x, bool below)
    {
        float cx = Float(last[0]), cy = Float(last[1]);
        float dx = Float(last[2]) - cx, dy = Float(last[3]) - cy, nx = x - cx;
        float h = MathF.Sqrt(MathF.Max(0f, dx * dx + dy * dy - nx * nx));
        return Bits(below ? cy - h : cy + h);
    }
}

/// <summary>Writes a round's <see cref="SteerTrack"/>.</summary>
internal sealed class SteerEncoder
{
    private readonly MemoryStream[] buffers = [new(), new(), new()];
    private readonly BinaryWriter shape, points, ys;
    // Per player: press x, y, then position x, y, as bits.
    private readonly uint[] last = new uint[PartyGame.MaxPlayers * 4];
    private int lastFrame;

    public SteerEncoder()
    {
        shape = new BinaryWriter(buffers[0]);
        points = new BinaryWriter(buffers[1]);
        ys = new BinaryWriter(buffers[2]);
    }

    public int Records { get; private set; }

    public void Begin()
    {
        foreach (var b in buffers) b.SetLength(0);
        Records = 0;
        lastFrame = -1;
        Array.Clear(last);
    }

    public void Add(int frame, ReadOnlySpan<SteerInput> players)
    {
        shape.Write7BitEncodedInt(frame - lastFrame - 1);
        lastFrame = frame;
        shape.Write((byte)players.Length);
        for (int i = 0; i < players.Length; i++)
        {
            var s = players[i];
            bool press = s.Down, position = s.Drag || s.Up;
            byte bits = (byte)((s.Down ? SteerTrack.Down : 0) | (s.Drag ? SteerTrack.Drag : 0) | (s.Up ? SteerTrack.Up : 0) | (s.Lift ? SteerTrack.Lift : 0));
            if (press && Same(s.Press, i * 4))
            {
                bits |= SteerTrack.SamePress;
                press = false;
            }
            if (position && Same(s.Position, i * 4 + 2))
            {
                bits |= SteerTrack.SamePosition;
                position = false;
            }
            var mine = last.AsSpan(i * 4, 4);
            float pressY = press ? s.Press.Y : SteerTrack.Float(mine[1]);
            if (position && s.Position.Y < pressY) bits |= SteerTrack.Below;
            shape.Write(bits);
            if (press)
            {
                SteerTrack.Write(points, SteerTrack.Bits(s.Press.X), mine[0]);
                SteerTrack.Write(points, SteerTrack.Bits(s.Press.Y), mine[1]);
                mine[0] = SteerTrack.Bits(s.Press.X);
                mine[1] = SteerTrack.Bits(s.Press.Y);
            }
            if (position)
            {
                uint y = SteerTrack.PredictY(mine, s.Position.X, (bits & SteerTrack.Below) != 0);
                SteerTrack.Write(points, SteerTrack.Bits(s.Position.X), mine[2]);
                SteerTrack.Write(ys, SteerTrack.Bits(s.Position.Y), y);
                mine[2] = SteerTrack.Bits(s.Position.X);
                mine[3] = SteerTrack.Bits(s.Position.Y);
            }
        }
        Records++;
    }

    // By the bits, not by value: 0 and -0 are equal but steer differently.
    private bool Same(System.Numerics.Vector2 p, int at) =>
        SteerTrack.Bits(p.X) == last[at] && SteerTrack.Bits(p.Y) == last[at + 1];

    public byte[] ToArray()
    {
        shape.Flush();
        points.Flush();
        ys.Flush();
        using var track = new MemoryStream();
        using (var all = new BinaryWriter(track, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            all.Write7BitEncodedInt((int)buffers[0].Length);
            all.Write7BitEncodedInt((int)buffers[1].Length);
        }
        foreach (var b in buffers) b.WriteTo(track);
        return track.ToArray();
    }
}

/// <summary>Reads a round's <see cref="SteerTrack"/> back, one frame's steering at a time.</summary>
internal sealed class SteerDecoder
{
    private readonly BinaryReader shape, points, ys;
    private readonly int records;
    private readonly uint[] last = new uint[PartyGame.MaxPlayers * 4];
    private readonly SteerInput[] players = new SteerInput[PartyGame.MaxPlayers];
    private int read;
    private int frame = -1;

    public SteerDecoder(byte[] track, int records)
    {
        var whole = new BinaryReader(new MemoryStream(track, writable: false));
        int shapeBytes = track.Length == 0 ? 0 : whole.Read7BitEncodedInt(), pointBytes = track.Length == 0 ? 0 : whole.Read7BitEncodedInt();
        int at = (int)whole.BaseStream.Position;
        if (shapeBytes < 0 || pointBytes < 0 || (long)at + shapeBytes + pointBytes > track.Length) throw new FormatException("a steering track cut short");
        shape = Reader(track, at, shapeBytes);
        points = Reader(track, at + shapeBytes, pointBytes);
        ys = Reader(track, at + shapeBytes + pointBytes, track.Length - at - shapeBytes - pointBytes);
        this.records = records;
    }

    private static BinaryReader Reader(byte[] track, int at, int length) => new(new MemoryStream(track, at, length, writable: false));

    /// <summary>The frame of the steering last read, and its players.</summary>
    public int Frame => frame;

    public int Count { get; private set; }

    public ReadOnlySpan<SteerInput> Players => players.AsSpan(0, Count);

    /// <summary>Reads the next frame's steering; false after the last.</summary>
    public bool Next()
    {
        if (read >= records) return false;
        frame += shape.Read7BitEncodedInt() + 1;
        Count = shape.ReadByte();
        if (Count > PartyGame.MaxPlayers) throw new FormatException("more players than a party has");
        for (int i = 0; i < Count; i++)
        {
            byte bits = shape.ReadByte();
            // The points carry over from the player's last steering: what is not written is unchanged.
            ref var s = ref players[i];
            s.Down = (bits & SteerTrack.Down) != 0;
            s.Drag = (bits & SteerTrack.Drag) != 0;
            s.Up = (bits & SteerTrack.Up) != 0;
            s.Lift = (bits & SteerTrack.Lift) != 0;
            var mine = last.AsSpan(i * 4, 4);
            if (s.Down && (bits & SteerTrack.SamePress) == 0)
            {
                mine[0] = SteerTrack.Read(points, mine[0]);
                mine[1] = SteerTrack.Read(points, mine[1]);
                s.Press = new(SteerTrack.Float(mine[0]), SteerTrack.Float(mine[1]));
            }
            if ((s.Drag || s.Up) && (bits & SteerTrack.SamePosition) == 0)
            {
                uint x = SteerTrack.Read(points, mine[2]);
                uint y = SteerTrack.PredictY(mine, SteerTrack.Float(x), (bits & SteerTrack.Below) != 0);
                mine[2] = x;
                mine[3] = SteerTrack.Read(ys, y);
                s.Position = new(SteerTrack.Float(mine[2]), SteerTrack.Float(mine[3]));
            }
        }
        read++;
        return true;
    }
}

/// <summary>
/// The party's source in a playback: each frame the panels ask, the steering recorded for that frame. Frames the
/// recording never asked for get none (the match went otherwise, which its entry will show).
/// </summary>
internal sealed class SteerPlayback : ISteerSource
{
    private readonly SteerDecoder track;
    private bool pending;

    public SteerPlayback(SteerDecoder track)
    {
        this.track = track;
        pending = track.Next();
    }

    /// <summary>The recorded frame being played, from 0.</summary>
    public int Frame { get; set; }

    public void Fill(Span<SteerInput> players)
    {
        while (pending && track.Frame < Frame) pending = track.Next();
        if (!pending || track.Frame != Frame) return;
        var recorded = track.Players;
        recorded[..Math.Min(recorded.Length, players.Length)].CopyTo(players);
        pending = track.Next();
    }
}
