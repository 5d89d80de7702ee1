namespace Ragbrawl.Replays;

/// <summary>
/// The steering a party's source (the autopilot) gave the players, in the frames it gave it: for each such frame the
/// number of frames since the last one, then per player one byte of what the finger did and only the positions the
/// panel reads (the press when it goes down, the drag's point when it drags or lifts to strike), each as the change of
/// its bits from that player's last one, which is small while a fighter keeps its heading.
/// </summary>
internal static class SteerTrack
{
    public const byte Down = 1, Drag = 2, Up = 4, Lift = 8, SamePress = 16, SamePosition = 32;

    public static void Write(BinaryWriter w, ref uint last, float value)
    {
        uint bits = (uint)BitConverter.SingleToInt32Bits(value);
        int change = unchecked((int)(bits - last));
        // Zigzag: a small step either way is a small number.
        w.Write7BitEncodedInt((change << 1) ^ (change >> 31));
        last = bits;
    }

    public static float Read(BinaryReader r, ref uint last)
    {
        uint z = (uint)r.Read7BitEncodedInt();
        int change = (int)(z >> 1) ^ -(int)(z & 1);
        last = unchecked(last + (uint)change);
        return BitConverter.Int32BitsToSingle((int)last);
    }
}

/// <summary>Writes a round's <see cref="SteerTrack"/>.</summary>
internal sealed class SteerEncoder
{
    private readonly MemoryStream buffer = new();
    private readonly BinaryWriter w;
    // Per player: press x, y, then position x, y, as bits.
    private readonly uint[] last = new uint[PartyGame.MaxPlayers * 4];
    private int lastFrame;

    public SteerEncoder() => w = new BinaryWriter(buffer);

    public int Records { get; private set; }

    public void Begin()
    {
        buffer.SetLength(0);
        Records = 0;
        lastFrame = -1;
        Array.Clear(last);
    }

    public void Add(int frame, ReadOnlySpan<SteerInput> players)
    {
        w.Write7BitEncodedInt(frame - lastFrame - 1);
        lastFrame = frame;
        w.Write((byte)players.Length);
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
            w.Write(bits);
            if (press)
            {
                SteerTrack.Write(w, ref last[i * 4], s.Press.X);
                SteerTrack.Write(w, ref last[i * 4 + 1], s.Press.Y);
            }
            if (position)
            {
                SteerTrack.Write(w, ref last[i * 4 + 2], s.Position.X);
                SteerTrack.Write(w, ref last[i * 4 + 3], s.Position.Y);
            }
        }
        Records++;
    }

    // By the bits, not by value: 0 and -0 are equal but steer differently.
    private bool Same(System.Numerics.Vector2 p, int at) =>
        (uint)BitConverter.SingleToInt32Bits(p.X) == last[at] && (uint)BitConverter.SingleToInt32Bits(p.Y) == last[at + 1];

    public byte[] ToArray()
    {
        w.Flush();
        return buffer.ToArray();
    }
}

/// <summary>Reads a round's <see cref="SteerTrack"/> back, one frame's steering at a time.</summary>
internal sealed class SteerDecoder
{
    private readonly BinaryReader r;
    private readonly int records;
    private readonly uint[] last = new uint[PartyGame.MaxPlayers * 4];
    private readonly SteerInput[] players = new SteerInput[PartyGame.MaxPlayers];
    private int read;
    private int frame = -1;

    public SteerDecoder(byte[] track, int records)
    {
        r = new BinaryReader(new MemoryStream(track, writable: false));
        this.records = records;
    }

    /// <summary>The frame of the steering last read, and its players.</summary>
    public int Frame => frame;

    public int Count { get; private set; }

    public ReadOnlySpan<SteerInput> Players => players.AsSpan(0, Count);

    /// <summary>Reads the next frame's steering; false after the last.</summary>
    public bool Next()
    {
        if (read >= records) return false;
        frame += r.Read7BitEncodedInt() + 1;
        Count = r.ReadByte();
        if (Count > PartyGame.MaxPlayers) throw new FormatException("more players than a party has");
        for (int i = 0; i < Count; i++)
        {
            byte bits = r.ReadByte();
            // The points carry over from the player's last steering: what is not written is unchanged.
            ref var s = ref players[i];
            s.Down = (bits & SteerTrack.Down) != 0;
            s.Drag = (bits & SteerTrack.Drag) != 0;
            s.Up = (bits & SteerTrack.Up) != 0;
            s.Lift = (bits & SteerTrack.Lift) != 0;
            if (s.Down && (bits & SteerTrack.SamePress) == 0)
                s.Press = new(SteerTrack.Read(r, ref last[i * 4]), SteerTrack.Read(r, ref last[i * 4 + 1]));
            if ((s.Drag || s.Up) && (bits & SteerTrack.SamePosition) == 0)
                s.Position = new(SteerTrack.Read(r, ref last[i * 4 + 2]), SteerTrack.Read(r, ref last[i * 4 + 3]));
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
