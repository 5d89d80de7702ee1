/*
 * Turns a replay into the bytes of its file and back. Encode builds the plain payload first, then
 * a header describing it, then the compressed payload. Decode works through the header in order,
 * checks the unpacked bytes against it and hands them to ReadPayload; Read puts the file access in
 * front of that. The payload holds bare values without names or tags, so each Write method and its
 * Read partner must keep the same fields, types and order. Failures foreseen here reach the caller
 * as a ReplayException, whose text is shown to the player.
 */
using System.IO.Compression;
using System.Reflection;
using System.Text;
using Ragbrawl.Platform;

namespace Ragbrawl.Replays;

/// <summary>
/// The replay file: "RBRP", the format's number and the game's version in the clear (so that another version's file
/// is told apart from a damaged one), then the length and a hash of the rest, which is Brotli-compressed.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// The recorder builds its file names with this and its pruning searches by it, so replays
    /// under another extension would no longer be counted or deleted.
    /// </summary>
    public const string Extension = ".rbr";
    /// <summary>
    /// Raise it with any change to the layout, or older files will be parsed as if they had the new
    /// one. It is stored in a single byte, so 255 is the highest value that survives.
    /// </summary>
    public const int FormatVersion = 3;
    private static readonly byte[] Magic = "RBRP"u8.ToArray();

    /// <summary>Larger than any match could be: a file that says otherwise is damaged, not a reason to run out of memory.</summary>
    private const int MaxPayloadBytes = 64 * 1024 * 1024;

    /// <summary>The game's build: a replay plays back only in the build that recorded it.</summary>
    public static readonly string GameVersion =
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ??
        typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "0";

    public static byte[] Encode(Replay replay)
    {
        using var payload = new MemoryStream();
        // Disposing the writer flushes it before the payload is copied out, and leaveOpen keeps
        // the stream usable after that.
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(replay.RunSeed);
            w.Write(replay.SceneNumber);
            w.Write(replay.MatchSeed);
            w.Write(replay.Level);
            // ToBinary keeps the date's kind along with its ticks, so a local time comes back as a
            // local time.
            w.Write(replay.Recorded.ToBinary());
            // NaN stands for "no limit", which saves a separate flag; ReadPayload turns it back
            // into null with IsNaN, since NaN equals nothing, itself included.
            w.Write(replay.MaxSeconds ?? float.NaN);
            // The 7-bit form takes one byte up to 127 and grows with the number: 300 is written as
            // AC 02. ReadPayload sizes its array from this count before it reads any pair.
            w.Write7BitEncodedInt(replay.Store.Length);
            foreach (var (key, value) in replay.Store)
            {
                w.Write(key);
                w.Write(value);
            }
            w.Write7BitEncodedInt(replay.Settings.Length);
            w.Write(replay.Settings);
            var c = replay.Clock;
            w.Write(c.GameSeconds);
            w.Write(c.RealSeconds);
            w.Write(c.FrameCount);
            w.Write(c.FrameIndex);
            w.Write(c.TimeScale);
            w.Write(c.FrameDelta);
            w.Write(c.UnscaledDelta);
            w.Write(c.RealDelta);
            WriteInput(w, replay.StartInput);
            w.Write7BitEncodedInt(replay.StartScreen.Width);
            w.Write7BitEncodedInt(replay.StartScreen.Height);
            WriteParty(w, replay.Party);
            w.Write(replay.FrameCount);
            // This is the length in bytes of the encoded frames, not the number of frames, which
            // goes just before it. The steering below likewise has a record count and then a byte
            // length.
            w.Write7BitEncodedInt(replay.Frames.Length);
            w.Write(replay.Frames);
            w.Write7BitEncodedInt(replay.SteeringFrames);
            w.Write7BitEncodedInt(replay.Steering.Length);
            w.Write(replay.Steering);
            w.Write(replay.Entry);
        }
        byte[] plain = payload.ToArray();
        using var file = new MemoryStream();
        // This writer must be finished before the compressor starts, because both append to the
        // same stream and the header has to come first.
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((byte)FormatVersion);
            w.Write(replay.GameVersion);
            w.Write(plain.Length);
            w.Write(Hash(plain));
        }
        // The compressor writes its last block when disposed, so the using has to end before the
        // file's bytes are taken; otherwise the tail would be missing.
        using (var brotli = new BrotliStream(file, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(plain);
        return file.ToArray();
    }

    /// <summary>Reads a replay; throws <see cref="ReplayException"/> with one line for the player when it cannot be played.</summary>
    public static Replay Decode(byte[] bytes)
    {
        // The extra byte is the format number: anything under five bytes is refused here, so the
        // read of the format below cannot run off the end.
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayException("it is not a replay file");
        var r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        r.ReadBytes(Magic.Length);
        try
        {
            int format = r.ReadByte();
            // The format is judged before anything after it is read, since another format may lay
            // out the rest differently. ReplayException derives directly from Exception, so the
            // filter below lets this message through unchanged.
            if (format != FormatVersion) throw new ReplayException($"it is in replay format {format}; this game reads format {FormatVersion}");
            string version = r.ReadString();
            if (version != GameVersion) throw new ReplayException($"it was recorded by another version of the game ({version}; this is {GameVersion})");
            int length = r.ReadInt32();
            uint hash = r.ReadUInt32();
            // Checked before the array is allocated, so a damaged length can neither ask for a
            // huge block nor for a negative size.
            if (length < 0 || length > MaxPayloadBytes) throw new ReplayException("the file is damaged (a wrong length)");
            byte[] plain = new byte[length];
            // The reader has consumed exactly the header, so its stream stands at the first
            // compressed byte. ReadExactly throws an EndOfStreamException, which is an
            // IOException, when fewer bytes unpack than the header promised.
            using (var brotli = new BrotliStream(r.BaseStream, CompressionMode.Decompress)) brotli.ReadExactly(plain);
            if (Hash(plain) != hash) throw new ReplayException("the file is damaged (its contents do not match their check)");
            return ReadPayload(plain, version);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            // Parsing errors from ReadPayload end here too: a negative array size is an
            // OverflowException, a negative byte count an ArgumentException, a malformed 7-bit
            // number a FormatException.
            throw new ReplayException("the file is damaged or cut short");
        }
    }

    /// <summary>Reads a replay file; throws <see cref="ReplayException"/> when it is missing, unreadable or not playable.</summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.Read(path, MaxPayloadBytes) ?? throw new ReplayException("there is no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The system's message loses its final stop to match the other messages, which have
            // none.
            throw new ReplayException(e.Message.TrimEnd('.'));
        }
        return Decode(bytes);
    }

    private static Replay ReadPayload(byte[] plain, string version)
    {
        var r = new BinaryReader(new MemoryStream(plain, writable: false), Encoding.UTF8);
        // Declarators run from left to right, as do the constructor arguments further down, so
        // their order in the source is the order in the file. Rearranging them would swap values
        // without an error.
        int runSeed = r.ReadInt32(), scene = r.ReadInt32(), matchSeed = r.ReadInt32(), level = r.ReadInt32();
        var recorded = DateTime.FromBinary(r.ReadInt64());
        float limit = r.ReadSingle();
        var store = new KeyValuePair<string, int>[r.Read7BitEncodedInt()];
        for (int i = 0; i < store.Length; i++) store[i] = new(r.ReadString(), r.ReadInt32());
        byte[] settings = r.ReadBytes(r.Read7BitEncodedInt());
        var clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadInt64(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var input = ReadInput(r);
        var screen = new ScreenSize(r.Read7BitEncodedInt(), r.Read7BitEncodedInt());
        var party = ReadParty(r);
        int frameCount = r.ReadInt32();
        // ReadBytes returns a shorter array at the end of the stream instead of throwing. A length
        // that is too large is still caught, because the next read finds nothing left and throws.
        byte[] frames = r.ReadBytes(r.Read7BitEncodedInt());
        int steeringFrames = r.Read7BitEncodedInt();
        byte[] steering = r.ReadBytes(r.Read7BitEncodedInt());
        string entry = r.ReadString();
        if (frameCount < 0) throw new FormatException("a negative frame count");
        // The pattern also fails for a null party, so once there are steering records the party is
        // known to exist; the check of the player count below relies on that.
        if (steeringFrames > 0 && party is not { Steered: true }) throw new FormatException("steering without a party that was steered");
        var replay = new Replay
        {
            GameVersion = version, RunSeed = runSeed, SceneNumber = scene, MatchSeed = matchSeed, Level = level, Recorded = recorded,
            MaxSeconds = float.IsNaN(limit) ? null : limit,
            Store = store, Settings = settings, Clock = clock, StartInput = input, StartScreen = screen, Party = party,
            FrameCount = frameCount, Frames = frames, SteeringFrames = steeringFrames, Steering = steering, Entry = entry,
        };
        // Every frame is read once here, so that a damaged frame is found now and not halfway through playing.
        var check = new FrameDecoder(replay);
        while (check.Next()) { }
        // With no records Next returns false at once, so a solo replay never touches its null
        // party here.
        var steer = new SteerDecoder(steering, steeringFrames);
        while (steer.Next())
            if (steer.Count != party!.Players) throw new FormatException("steering for another number of players");
        return replay;
    }

    // One byte of players: 1, the solo game, and nothing more; a party's carried-over state after it.
    private static void WriteParty(BinaryWriter w, PartyStart? party)
    {
        // ReadParty takes a 1 as "no party" and stops there, so a PartyStart must hold at least
        // two players to be read back.
        if (party == null)
        {
            w.Write((byte)1);
            return;
        }
        w.Write((byte)party.Players);
        w.Write7BitEncodedInt(party.Level);
        w.Write7BitEncodedInt(party.RoundsPlayed);
        for (int i = 0; i < party.Players; i++)
        {
            w.Write7BitEncodedInt(party.RoundWins[i]);
            w.Write7BitEncodedInt(party.SetsWon[i]);
            w.Write((byte)party.Devices[i].Kind);
            w.Write((byte)party.Devices[i].Pad);
        }
        w.Write(party.Steered);
    }

    private static PartyStart? ReadParty(BinaryReader r)
    {
        int players = r.ReadByte();
        if (players == 1) return null;
        // The size is checked before the arrays are made and the loop runs; 0 is refused here, as
        // 1 has already returned.
        if (players is < 2 or > PartyGame.MaxPlayers) throw new FormatException("a party of an impossible size");
        int level = r.Read7BitEncodedInt(), rounds = r.Read7BitEncodedInt();
        if (level is < 0 or >= PartyGame.LevelCount) throw new FormatException("a party level the game does not have");
        var wins = new int[players];
        var sets = new int[players];
        var devices = new PlayerDevice[players];
        for (int i = 0; i < players; i++)
        {
            wins[i] = r.Read7BitEncodedInt();
            sets[i] = r.Read7BitEncodedInt();
            var kind = (DeviceKind)r.ReadByte();
            int pad = r.ReadByte();
            // The pad comes from a byte and cannot be negative, so only its upper bound needs a
            // check.
            if (!Enum.IsDefined(kind) || pad >= InputState.MaxPads) throw new FormatException("a device the game does not know");
            devices[i] = new PlayerDevice(kind, pad);
        }
        // Steered is read inside the initializer, after the loop has consumed the devices, which
        // matches its place at the end of WriteParty.
        return new PartyStart { Players = players, Level = level, RoundsPlayed = rounds, RoundWins = wins, SetsWon = sets, Devices = devices, Steered = r.ReadBoolean() };
    }

    private static void WriteInput(BinaryWriter w, InputSnapshot s)
    {
        w.Write(s.KeysDown);
        w.Write(s.KeysPressed);
        w.Write(s.KeysReleased);
        w.Write(s.Pointer.X);
        w.Write(s.Pointer.Y);
        w.Write(s.LastFramePointer.X);
        w.Write(s.LastFramePointer.Y);
        w.Write(s.PointerId);
        w.Write(s.PointerFlags);
        // The number of pads is not written: ReadInput fills as many as a new InputSnapshot has,
        // so changing that number changes the file's layout.
        foreach (var pad in s.Pads) WritePad(w, pad);
    }

    private static InputSnapshot ReadInput(BinaryReader r)
    {
        var s = new InputSnapshot
        {
            KeysDown = r.ReadUInt64(), KeysPressed = r.ReadUInt64(), KeysReleased = r.ReadUInt64(),
            Pointer = new(r.ReadSingle(), r.ReadSingle()), LastFramePointer = new(r.ReadSingle(), r.ReadSingle()),
            PointerId = r.ReadInt32(), PointerFlags = r.ReadInt32(),
        };
        for (int i = 0; i < s.Pads.Length; i++) s.Pads[i] = ReadPad(r);
        return s;
    }

    /// <summary>
    /// A pad takes 29 bytes: one for Connected, six floats of four, and two button sets of two. The
    /// casts keep only the low 16 bits of each set.
    /// </summary>
    internal static void WritePad(BinaryWriter w, PadSnapshot p)
    {
        w.Write(p.Connected);
        w.Write(p.LeftStick.X);
        w.Write(p.LeftStick.Y);
        w.Write(p.RightStick.X);
        w.Write(p.RightStick.Y);
        w.Write(p.LeftTrigger);
        w.Write(p.RightTrigger);
        w.Write((ushort)p.Held);
        w.Write((ushort)p.Pressed);
    }

    internal static PadSnapshot ReadPad(BinaryReader r) =>
        new(r.ReadBoolean(), new(r.ReadSingle(), r.ReadSingle()), new(r.ReadSingle(), r.ReadSingle()), r.ReadSingle(), r.ReadSingle(),
            r.ReadUInt16(), r.ReadUInt16());

    // FNV-1a: a check against damage, not against anyone.
    private static uint Hash(ReadOnlySpan<byte> bytes)
    {
        // Each byte is mixed in before the multiplication, so the result depends on the order of
        // the bytes as well as their values. The product is meant to wrap at 32 bits, and an empty
        // input returns this starting value.
        uint h = 2166136261;
        foreach (byte b in bytes) h = (h ^ b) * 16777619;
        return h;
    }
}
