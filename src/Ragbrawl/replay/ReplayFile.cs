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
    public const string Extension = ".rbr";
    public const int FormatVersion = 1;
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
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(replay.RunSeed);
            w.Write(replay.SceneNumber);
            w.Write(replay.MatchSeed);
            w.Write(replay.Level);
            w.Write(replay.Recorded.ToBinary());
            w.Write(replay.MaxSeconds ?? float.NaN);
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
            w.Write(replay.FrameCount);
            w.Write7BitEncodedInt(replay.Frames.Length);
            w.Write(replay.Frames);
            w.Write(replay.Entry);
        }
        byte[] plain = payload.ToArray();
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((byte)FormatVersion);
            w.Write(replay.GameVersion);
            w.Write(plain.Length);
            w.Write(Hash(plain));
        }
        using (var brotli = new BrotliStream(file, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(plain);
        return file.ToArray();
    }

    /// <summary>Reads a replay; throws <see cref="ReplayException"/> with one line for the player when it cannot be played.</summary>
    public static Replay Decode(byte[] bytes)
    {
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayException("it is not a replay file");
        var r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        r.ReadBytes(Magic.Length);
        try
        {
            int format = r.ReadByte();
            if (format != FormatVersion) throw new ReplayException($"it is in replay format {format}; this game reads format {FormatVersion}");
            string version = r.ReadString();
            if (version != GameVersion) throw new ReplayException($"it was recorded by another version of the game ({version}; this is {GameVersion})");
            int length = r.ReadInt32();
            uint hash = r.ReadUInt32();
            if (length < 0 || length > MaxPayloadBytes) throw new ReplayException("the file is damaged (a wrong length)");
            byte[] plain = new byte[length];
            using (var brotli = new BrotliStream(r.BaseStream, CompressionMode.Decompress)) brotli.ReadExactly(plain);
            if (Hash(plain) != hash) throw new ReplayException("the file is damaged (its contents do not match their check)");
            return ReadPayload(plain, version);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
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
            throw new ReplayException(e.Message.TrimEnd('.'));
        }
        return Decode(bytes);
    }

    private static Replay ReadPayload(byte[] plain, string version)
    {
        var r = new BinaryReader(new MemoryStream(plain, writable: false), Encoding.UTF8);
        int runSeed = r.ReadInt32(), scene = r.ReadInt32(), matchSeed = r.ReadInt32(), level = r.ReadInt32();
        var recorded = DateTime.FromBinary(r.ReadInt64());
        float limit = r.ReadSingle();
        var store = new KeyValuePair<string, int>[r.Read7BitEncodedInt()];
        for (int i = 0; i < store.Length; i++) store[i] = new(r.ReadString(), r.ReadInt32());
        byte[] settings = r.ReadBytes(r.Read7BitEncodedInt());
        var clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadInt64(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var input = ReadInput(r);
        var screen = new ScreenSize(r.Read7BitEncodedInt(), r.Read7BitEncodedInt());
        int frameCount = r.ReadInt32();
        byte[] frames = r.ReadBytes(r.Read7BitEncodedInt());
        string entry = r.ReadString();
        if (frameCount < 0) throw new FormatException("a negative frame count");
        var replay = new Replay
        {
            GameVersion = version, RunSeed = runSeed, SceneNumber = scene, MatchSeed = matchSeed, Level = level, Recorded = recorded,
            MaxSeconds = float.IsNaN(limit) ? null : limit,
            Store = store, Settings = settings, Clock = clock, StartInput = input, StartScreen = screen,
            FrameCount = frameCount, Frames = frames, Entry = entry,
        };
        // Every frame is read once here, so that a damaged frame is found now and not halfway through playing.
        var check = new FrameDecoder(replay);
        while (check.Next()) { }
        return replay;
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
        uint h = 2166136261;
        foreach (byte b in bytes) h = (h ^ b) * 16777619;
        return h;
    }
}
