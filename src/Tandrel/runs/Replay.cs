using System.IO.Compression;
using System.Text;
using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Runs;

/// <summary>
/// A recorded run: the version that played it, the seed, mode, aircraft and touch sensitivity it started with,
/// the game's clock at its start, whether a rewarded ad was ready for its continue, the input of every frame (identical frames in a row kept once
/// with their count) and the run's checksum at the end of every second. Its file is a short plain head (what it is,
/// the version, the mode and the score, readable without the rest) and a compressed body closed by its own hash.
/// </summary>
public sealed class Replay
{
    /// <summary>A checksum is kept at the end of every this many frames: a second of play.</summary>
    public const int ChecksumInterval = 60;
    public const string FileExtension = ".replay";

    private static readonly byte[] Magic = "TANDREL-REPLAY\n"u8.ToArray();
    /// <summary>The layout of the file; a different game version is refused before this is read.</summary>
    private const byte Layout = 1;

    public string version = "";
    public int seed;
    public GameManager.GameMode mode;
    public PlayerController.AircraftType aircraft;
    public float touchSensitivity;
    /// <summary>An ad was ready to pay for a continue when the run started (the continue depends on it).</summary>
    public bool adReady;
    /// <summary>Where the run ended: its score and the stage it was in.</summary>
    public long score;
    public int stage;
    /// <summary>The input of the frame before the run's first, which the first one's presses and moves follow.</summary>
    public FrameInput leadIn = new(FrameInput.Flags.None, Vector2.zero, Vector2.zero, 0, 0, ScreenState.DefaultWidth, ScreenState.DefaultHeight, FrameEvents.None);
    /// <summary>The game's clock just before the run's first frame.</summary>
    public TimeState.Reading clock = new(0, 0d, 0d, 0d, 1f, TimeState.DefaultFixedDeltaTime);

    /// <summary>Runs of identical frames: the frame's input and how many frames in a row had it.</summary>
    public readonly List<(FrameInput input, int count)> runs = new();
    /// <summary>The checksum after frame <c>(i + 1) × <see cref="ChecksumInterval"/></c> of the run, counting from 1.</summary>
    public readonly List<RunChecksum> checksums = new();

    public int frameCount { get; private set; }

    public void Add(FrameInput input)
    {
        if (runs.Count > 0 && runs[^1].input == input) runs[^1] = (input, runs[^1].count + 1);
        else runs.Add((input, 1));
        frameCount++;
    }

    /// <summary>Every frame's input in order, the repeats spelled out.</summary>
    public IEnumerable<FrameInput> Frames()
    {
        foreach ((FrameInput input, int count) in runs)
            for (int i = 0; i < count; i++) yield return input;
    }

    public void Save(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        string temporary = path + ".tmp";
        File.WriteAllBytes(temporary, ToBytes());
        File.Move(temporary, path, overwrite: true);
    }

    public byte[] ToBytes()
    {
        using var file = new MemoryStream();
        using (var head = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            head.Write(Magic);
            head.Write(version);
            head.Write(Layout);
            head.Write((byte)mode);
            head.Write(score);
        }
        byte[] body = Body();
        using (var tail = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            tail.Write(body.Length);
            tail.Write(body);
            tail.Write(HashOf(body));
        }
        return file.ToArray();
    }

    private byte[] Body()
    {
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8))
        {
            w.Write(seed);
            w.Write((byte)aircraft);
            w.Write(touchSensitivity);
            w.Write(adReady);
            w.Write(stage);
            w.Write(clock.frameCount);
            w.Write(clock.time);
            w.Write(clock.unscaledTime);
            w.Write(clock.fixedAccumulator);
            w.Write(clock.timeScale);
            w.Write(clock.fixedDeltaTime);
            w.Write(frameCount);
            w.Write(runs.Count);
            Write(w, leadIn);
            foreach ((FrameInput f, int count) in runs)
            {
                w.Write7BitEncodedInt(count);
                Write(w, f);
            }
            w.Write(checksums.Count);
            foreach (RunChecksum c in checksums)
            {
                w.Write(c.player);
                w.Write(c.enemies);
                w.Write(c.bullets);
                w.Write(c.run);
                w.Write(c.dice);
            }
        }
        return packed.ToArray();
    }

    private static void Write(BinaryWriter w, FrameInput f)
    {
        w.Write((byte)f.flags);
        w.Write(f.finger.x);
        w.Write(f.finger.y);
        w.Write(f.pointer.x);
        w.Write(f.pointer.y);
        w.Write(f.keysLow);
        w.Write(f.keysHigh);
        w.Write7BitEncodedInt(f.screenWidth);
        w.Write7BitEncodedInt(f.screenHeight);
        w.Write((byte)f.events);
    }

    private FrameInput ReadFrame(BinaryReader r, string name)
    {
        var input = new FrameInput((FrameInput.Flags)r.ReadByte(), new Vector2(r.ReadSingle(), r.ReadSingle()), new Vector2(r.ReadSingle(), r.ReadSingle()),
            r.ReadUInt64(), r.ReadUInt64(), r.Read7BitEncodedInt(), r.Read7BitEncodedInt(), (FrameEvents)r.ReadByte());
        if ((int)(input.flags & FrameInput.Flags.PhaseMask) > (int)TouchPhase.Canceled + 1 || input.screenWidth < 1 || input.screenHeight < 1)
            throw new ReplayException($"{name} is damaged: frame {frameCount + 1} holds input no device gives");
        return input;
    }

    /// <summary>Reads a replay for the game version <paramref name="expectedVersion"/>; anything it cannot play is a <see cref="ReplayException"/>.</summary>
    public static Replay Load(string path, string expectedVersion)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"{path} cannot be read: {e.Message}", e);
        }
        return Read(bytes, path, expectedVersion);
    }

    public static Replay Read(byte[] bytes, string name, string expectedVersion)
    {
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayException($"{name} is not a Tandrel replay");
        var replay = new Replay();
        try
        {
            using var file = new MemoryStream(bytes, Magic.Length, bytes.Length - Magic.Length);
            using var head = new BinaryReader(file, Encoding.UTF8);
            replay.version = head.ReadString();
            if (replay.version != expectedVersion)
                throw new ReplayException($"{name} was recorded by Tandrel {replay.version}, and this is Tandrel {expectedVersion}: "
                    + "a replay plays only in the version that recorded it, as another version may play the same input differently");
            if (head.ReadByte() != Layout) throw new ReplayException($"{name} is laid out in a way this version does not know");
            replay.mode = Known((GameManager.GameMode)head.ReadByte(), name, "game mode");
            replay.score = head.ReadInt64();
            int length = head.ReadInt32();
            byte[] body = head.ReadBytes(length);
            if (length < 0 || body.Length != length || file.Length - file.Position != sizeof(ulong))
                throw new ReplayException($"{name} is cut short or has something after its end");
            if (head.ReadUInt64() != HashOf(body)) throw new ReplayException($"{name} is damaged: its content does not match its check sum");
            replay.ReadBody(body, name);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException or FormatException or OverflowException)
        {
            throw new ReplayException($"{name} is cut short or damaged ({e.Message})", e);
        }
        return replay;
    }

    private void ReadBody(byte[] body, string name)
    {
        using var r = new BinaryReader(new DeflateStream(new MemoryStream(body), CompressionMode.Decompress), Encoding.UTF8);
        seed = r.ReadInt32();
        aircraft = Known((PlayerController.AircraftType)r.ReadByte(), name, "aircraft");
        touchSensitivity = r.ReadSingle();
        if (!float.IsFinite(touchSensitivity)) throw new ReplayException($"{name} has a touch sensitivity that is not a number");
        adReady = r.ReadBoolean();
        stage = r.ReadInt32();
        clock = new TimeState.Reading(r.ReadInt32(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadSingle(), r.ReadSingle());
        if (clock.frameCount < 0 || !double.IsFinite(clock.time) || !double.IsFinite(clock.unscaledTime) || !double.IsFinite(clock.fixedAccumulator)
            || !(clock.timeScale >= 0f) || !float.IsFinite(clock.timeScale) || !(clock.fixedDeltaTime > 0f) || !float.IsFinite(clock.fixedDeltaTime))
            throw new ReplayException($"{name} is damaged: its clock cannot be");
        int frames = r.ReadInt32(), count = r.ReadInt32();
        if (frames < 0 || count < 0 || count > frames) throw new ReplayException($"{name} is damaged: {count} runs of frames for {frames} frames");
        leadIn = ReadFrame(r, name);
        for (int i = 0; i < count; i++)
        {
            int repeat = r.Read7BitEncodedInt();
            if (repeat < 1) throw new ReplayException($"{name} is damaged: a run of {repeat} frames");
            FrameInput input = ReadFrame(r, name);
            runs.Add((input, repeat));
            frameCount += repeat;
        }
        if (frameCount != frames) throw new ReplayException($"{name} is damaged: it says {frames} frames and holds {frameCount}");
        int sums = r.ReadInt32();
        if (sums != frames / ChecksumInterval && sums != frames / ChecksumInterval + 1 && sums != frames / ChecksumInterval - 1)
            throw new ReplayException($"{name} is damaged: {sums} checksums for {frames} frames");
        for (int i = 0; i < sums; i++) checksums.Add(new RunChecksum(r.ReadUInt64(), r.ReadUInt64(), r.ReadUInt64(), r.ReadUInt64(), r.ReadUInt64()));
        if (r.BaseStream.ReadByte() != -1) throw new ReplayException($"{name} is damaged: it goes on after its last checksum");
    }

    private static T Known<T>(T value, string name, string what) where T : struct, Enum =>
        Enum.IsDefined(value) ? value : throw new ReplayException($"{name} names a {what} ({Convert.ToInt32(value)}) this game does not have");

    private static ulong HashOf(byte[] data)
    {
        ulong h = Hash64.Start;
        int i = 0;
        for (; i + 8 <= data.Length; i += 8) h = Hash64.Mix(h, BitConverter.ToUInt64(data, i));
        for (; i < data.Length; i++) h = Hash64.Mix(h, (ulong)data[i]);
        return Hash64.Mix(h, (ulong)data.Length);
    }
}
