using System.IO.Compression;
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Replays;

/// <summary>How a recorded race ended.</summary>
public enum ReplayOutcome : byte { Finished = 1, Wrecked = 2 }

/// <summary>The car a race was driven with, as the race build read it.</summary>
public readonly record struct ReplayCar(int Car, float TopSpeed, float Acceleration, float Nitro, int Wheels);

/// <summary>
/// One change of what the race read from the world's finger and clock, at a race frame (0 is the
/// race scene's first running frame). The finger's flags hold from their frame until the next
/// <see cref="ReplayInputKind.Pointer"/> event; a position and a time scale likewise.
/// </summary>
public readonly record struct ReplayInput(int Frame, ReplayInputKind Kind, byte Flags, float X, float Y)
{
    public const byte Pressed = 1, Released = 2, Cancelled = 4, Down = 8;
}

public enum ReplayInputKind : byte { Pointer = 0, Move = 1, TimeScale = 2 }

/// <summary>Where the player's car stood at a frame, for a ghost that draws without simulating.</summary>
public readonly record struct ReplayPose(Vector3 Position, Quaternion Rotation, float Distance, float Deviation);

/// <summary>
/// A recorded race: what the race was built from (level, seed, the car), every input it read by
/// frame, a check value of its end state and a compact track of the player's car. Immutable.
/// The file: "WRPL", a format version, the header, the deflated inputs and poses, an FNV-1a check
/// of everything before it.
/// </summary>
public sealed class Replay
{
    public const int FormatVersion = 1;
    /// <summary>Frames between two samples of the pose track.</summary>
    public const int PoseStep = 3;
    /// <summary>Ten minutes: no race is longer, and a count past it is a damaged file.</summary>
    public const int MaxFrames = 60 * 60 * 10;
    public const long MaxFileBytes = 4 << 20;
    // Canvas pixels on an eighth's grid are kept as steps of an eighth.
    public const float PositionScale = 8f;
    private static readonly byte[] Magic = "WRPL"u8.ToArray();

    public int Version { get; }
    public int Level { get; }
    public int Seed { get; }
    /// <summary>The check value of the level's track content the race was driven on.</summary>
    public ulong TrackHash { get; }
    public ReplayCar Car { get; }
    /// <summary>The physics time owed as the race's first frame began (its fixed steps fall on the same frames again).</summary>
    public double PhysicsPhase { get; }
    public int FrameCount { get; }
    public ReplayOutcome Outcome { get; }
    /// <summary>The player's finishing place (0 when wrecked).</summary>
    public int Place { get; }
    /// <summary>The race time the HUD showed at the end, milliseconds.</summary>
    public int RaceMilliseconds { get; }
    /// <summary>The check value of every car's and body's pose and the places at the end.</summary>
    public ulong EndCheck { get; }
    public IReadOnlyList<ReplayInput> Inputs => _inputs;

    private readonly ReplayInput[] _inputs;
    // The pose track, one sample every PoseStep frames: position in cm, euler angles in hundredths of a degree, distance in cm, deviation in 1/10000.
    private readonly int[] _px, _py, _pz, _ex, _ey, _ez, _dist, _dev;

    public Replay(int level, int seed, ulong trackHash, ReplayCar car, double physicsPhase, int frameCount, ReplayOutcome outcome, int place,
        int raceMilliseconds, ulong endCheck, IReadOnlyList<ReplayInput> inputs, ReplayPoseTrack poses)
        : this(FormatVersion, level, seed, trackHash, car, physicsPhase, frameCount, outcome, place, raceMilliseconds, endCheck, inputs.ToArray(), poses.Channels()) { }

    private Replay(int version, int level, int seed, ulong trackHash, ReplayCar car, double physicsPhase, int frameCount, ReplayOutcome outcome, int place,
        int raceMilliseconds, ulong endCheck, ReplayInput[] inputs, int[][] poses)
    {
        Version = version; Level = level; Seed = seed; TrackHash = trackHash; Car = car; PhysicsPhase = physicsPhase; FrameCount = frameCount;
        Outcome = outcome; Place = place; RaceMilliseconds = raceMilliseconds; EndCheck = endCheck; _inputs = inputs;
        (_px, _py, _pz, _ex, _ey, _ez, _dist, _dev) = (poses[0], poses[1], poses[2], poses[3], poses[4], poses[5], poses[6], poses[7]);
    }

    public int PoseCount => _px.Length;

    /// <summary>The same replay with another end state's check value (a file from a build whose race ends elsewhere).</summary>
    internal Replay WithEndCheck(ulong check) =>
        new(Version, Level, Seed, TrackHash, Car, PhysicsPhase, FrameCount, Outcome, Place, RaceMilliseconds, check, _inputs, new[] { _px, _py, _pz, _ex, _ey, _ez, _dist, _dev });

    /// <summary>The same replay driven from another seed.</summary>
    internal Replay WithSeed(int seed) =>
        new(Version, Level, seed, TrackHash, Car, PhysicsPhase, FrameCount, Outcome, Place, RaceMilliseconds, EndCheck, _inputs, new[] { _px, _py, _pz, _ex, _ey, _ez, _dist, _dev });

    /// <summary>The player's car at <paramref name="frame"/>, between the two samples around it.</summary>
    public ReplayPose PlayerPoseAt(float frame)
    {
        if (_px.Length == 0) return new ReplayPose(Vector3.Zero, Quaternion.Identity, 0f, 0f);
        float at = Math.Clamp(frame / PoseStep, 0f, _px.Length - 1);
        int a = (int)MathF.Floor(at);
        int b = Math.Min(a + 1, _px.Length - 1);
        float t = at - a;
        var pa = PoseSample(a);
        if (b == a || t <= 0f) return pa;
        var pb = PoseSample(b);
        return new ReplayPose(Vector3.Lerp(pa.Position, pb.Position, t), Quaternion.Slerp(pa.Rotation, pb.Rotation, t),
            MathX.Lerp(pa.Distance, pb.Distance, t), MathX.Lerp(pa.Deviation, pb.Deviation, t));
    }

    private ReplayPose PoseSample(int i)
    {
        var rot = MathX.Euler(_ex[i] / 100f, _ey[i] / 100f, _ez[i] / 100f);
        return new ReplayPose(new Vector3(_px[i], _py[i], _pz[i]) / 100f, rot, _dist[i] / 100f, _dev[i] / 10000f);
    }

    // ---- writing ----

    /// <summary>Writes the file with the game's safe replace: the old file stays whole until the new one is.</summary>
    public void Write(string path)
    {
        var bytes = ToBytes();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        SafeFile.WriteAtomic(path, s => s.Write(bytes), bufferSize: 1);
    }

    public byte[] ToBytes() => Pack(this, Version, Level, Body());

    // The file around a body: the header of <paramref name="r"/> (with the version and level given), the
    // deflated body, the check of it all. Tests make hostile files with it.
    internal static byte[] Pack(Replay r, int version, int level, byte[] body)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Magic);
        w.Write((ushort)version);
        w.Write((byte)level);
        w.Write(r.Seed);
        w.Write(r.TrackHash);
        w.Write((byte)r.Car.Car);
        w.Write(r.Car.TopSpeed);
        w.Write(r.Car.Acceleration);
        w.Write(r.Car.Nitro);
        w.Write((byte)r.Car.Wheels);
        w.Write(r.PhysicsPhase);
        w.Write(r.FrameCount);
        w.Write((byte)r.Outcome);
        w.Write((byte)r.Place);
        w.Write(r.RaceMilliseconds);
        w.Write(r.EndCheck);
        var payload = Deflate(body);
        w.Write(payload.Length);
        w.Write(payload);
        w.Flush();
        w.Write(Fnv32(ms.GetBuffer().AsSpan(0, (int)ms.Length)));
        return ms.ToArray();
    }

    // The inputs as frame deltas and rounded positions, then every pose channel as second differences:
    // a car's path is smooth, so most of them fit in a byte.
    internal byte[] Body()
    {
        var b = new VarWriter();
        b.U(_inputs.Length);
        int lastFrame = 0, lastX = 0, lastY = 0;
        RawAxis rawX = default, rawY = default;
        foreach (var e in _inputs)
        {
            b.U(e.Frame - lastFrame);
            lastFrame = e.Frame;
            b.Byte((byte)e.Kind);
            switch (e.Kind)
            {
                case ReplayInputKind.Pointer: b.Byte(e.Flags); break;
                case ReplayInputKind.Move:
                    // A window's finger lands on whole or half canvas pixels: kept as rounded steps. Any
                    // other place (a scaled window, a script) is kept whole, so the race reads it again to the bit.
                    int x = Quantise(e.X), y = Quantise(e.Y);
                    bool rounded = Unquantise(x) == e.X && Unquantise(y) == e.Y;
                    b.Byte(rounded ? (byte)0 : (byte)1);
                    if (rounded) { b.S(x - lastX); b.S(y - lastY); lastX = x; lastY = y; }
                    else { rawX.Write(b, e.X); rawY.Write(b, e.Y); }
                    break;
                default: b.F(e.X); break;
            }
        }
        b.U(_px.Length);
        foreach (var ch in new[] { _px, _py, _pz, _ex, _ey, _ez, _dist, _dev })
        {
            long prev = 0, prevDelta = 0;
            foreach (int v in ch)
            {
                long delta = v - prev;
                b.S(delta - prevDelta);
                prev = v; prevDelta = delta;
            }
        }
        return b.ToArray();
    }

    public static int Quantise(float canvasPixels) => (int)MathF.Round(Math.Clamp(canvasPixels, -100000f, 100000f) * PositionScale);
    public static float Unquantise(int q) => q / PositionScale;

    // ---- reading ----

    /// <summary>Reads a replay file; a file that can't be one is refused with the player's sentence, never thrown.</summary>
    public static ReplayRead Read(string path) => Read(path, TrackHashes.OfLevel);

    /// <param name="trackHash">The check value of a level's track as this game has it now.</param>
    public static ReplayRead Read(string path, Func<int, ulong> trackHash)
    {
        byte[] bytes;
        try { bytes = SafeFile.ReadAllBytes(path, MaxFileBytes); }
        catch (FileNotFoundException) { return Refuse(path, ReplayRead.Missing, "it doesn't exist"); }
        catch (InvalidDataException) { return Refuse(path, ReplayRead.Damaged, $"it is larger than {MaxFileBytes} bytes"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Refuse(path, ReplayRead.Unreadable, e.Message); }
        return Parse(bytes, path, trackHash);
    }

    public static ReplayRead Parse(byte[] bytes, string path, Func<int, ulong> trackHash)
    {
        // A file cut inside its mark is a damaged replay; one with another start is something else.
        int marked = Math.Min(bytes.Length, Magic.Length);
        if (!bytes.AsSpan(0, marked).SequenceEqual(Magic.AsSpan(0, marked)))
            return Refuse(path, ReplayRead.Foreign, "it doesn't start with the replay mark");
        if (bytes.Length < Magic.Length + 2) return Refuse(path, ReplayRead.Damaged, $"it is cut short at {bytes.Length} bytes");
        int version = BitConverter.ToUInt16(bytes, Magic.Length);
        if (version > FormatVersion) return Refuse(path, ReplayRead.Newer, $"format {version}, this game reads {FormatVersion}");
        if (version < FormatVersion) return Refuse(path, ReplayRead.Earlier, $"format {version}, this game reads {FormatVersion}");
        const int HeaderBytes = 4 + 2 + 1 + 4 + 8 + 1 + 4 + 4 + 4 + 1 + 8 + 4 + 1 + 1 + 4 + 8 + 4;
        if (bytes.Length < HeaderBytes + 4) return Refuse(path, ReplayRead.Damaged, $"it is cut short at {bytes.Length} bytes");
        uint stored = BitConverter.ToUInt32(bytes, bytes.Length - 4);
        if (stored != Fnv32(bytes.AsSpan(0, bytes.Length - 4))) return Refuse(path, ReplayRead.Damaged, "its check value doesn't match its content");
        try
        {
            var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 4));
            r.ReadBytes(Magic.Length + 2);
            int level = r.ReadByte();
            int seed = r.ReadInt32();
            ulong track = r.ReadUInt64();
            var car = new ReplayCar(r.ReadByte(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadByte());
            double phase = r.ReadDouble();
            int frames = r.ReadInt32();
            var outcome = (ReplayOutcome)r.ReadByte();
            int place = r.ReadByte();
            int ms = r.ReadInt32();
            ulong check = r.ReadUInt64();
            int payloadLength = r.ReadInt32();
            if (level < 1 || level > TrackHashes.LevelCount) return Refuse(path, ReplayRead.UnknownLevel, $"level {level}");
            if (frames < 1 || frames > MaxFrames) return Refuse(path, ReplayRead.Damaged, $"{frames} frames");
            if (outcome is not (ReplayOutcome.Finished or ReplayOutcome.Wrecked) || place > 6 || ms < 0
                || !float.IsFinite(car.TopSpeed) || !float.IsFinite(car.Acceleration) || !float.IsFinite(car.Nitro)
                || car.TopSpeed <= 0f || car.Acceleration <= 0f || car.Nitro < 0f
                || !double.IsFinite(phase) || phase < 0 || phase > 1)
                return Refuse(path, ReplayRead.Damaged, "its header holds values no race has");
            if (payloadLength < 0 || payloadLength != r.BaseStream.Length - r.BaseStream.Position)
                return Refuse(path, ReplayRead.Damaged, $"its body says {payloadLength} bytes");
            if (trackHash(level) != track) return Refuse(path, ReplayRead.ChangedTrack, $"level {level}'s track changed since it was recorded");
            var body = Inflate(r.ReadBytes(payloadLength), MaxFileBytes * 4);
            if (body == null) return Refuse(path, ReplayRead.Damaged, "its body doesn't unpack");
            var v = new VarReader(body);
            int count = v.Count(frames * 3 + 8);
            var inputs = new ReplayInput[count];
            int frame = 0, x = 0, y = 0;
            RawAxis rawX = default, rawY = default;
            for (int i = 0; i < count; i++)
            {
                frame = checked(frame + v.Count(MaxFrames));
                if (frame >= frames) return Refuse(path, ReplayRead.Damaged, $"input {i} comes after the race's last frame");
                var kind = (ReplayInputKind)v.Byte();
                switch (kind)
                {
                    case ReplayInputKind.Pointer:
                        byte flags = v.Byte();
                        if (flags > 15) return Refuse(path, ReplayRead.Damaged, $"input {i} has flags {flags}");
                        inputs[i] = new ReplayInput(frame, kind, flags, 0, 0);
                        break;
                    case ReplayInputKind.Move:
                        byte form = v.Byte();
                        if (form == 0)
                        {
                            x = checked(x + v.SInt()); y = checked(y + v.SInt());
                            inputs[i] = new ReplayInput(frame, kind, 0, Unquantise(x), Unquantise(y));
                        }
                        else if (form == 1)
                        {
                            float fx = rawX.Read(v), fy = rawY.Read(v);
                            if (!float.IsFinite(fx) || !float.IsFinite(fy)) return Refuse(path, ReplayRead.Damaged, $"input {i} moves the finger to ({fx}, {fy})");
                            inputs[i] = new ReplayInput(frame, kind, 0, fx, fy);
                        }
                        else return Refuse(path, ReplayRead.Damaged, $"input {i} moves the finger in form {form}");
                        break;
                    case ReplayInputKind.TimeScale:
                        float s = v.F();
                        if (!float.IsFinite(s) || s < 0f || s > 100f) return Refuse(path, ReplayRead.Damaged, $"input {i} sets time scale {s}");
                        inputs[i] = new ReplayInput(frame, kind, 0, s, 0);
                        break;
                    default: return Refuse(path, ReplayRead.Damaged, $"input {i} is of kind {(int)kind}");
                }
                // Events of a frame keep one order: finger, then position, then clock.
                if (i > 0 && inputs[i - 1].Frame == frame && inputs[i - 1].Kind >= kind)
                    return Refuse(path, ReplayRead.Damaged, $"input {i} is out of order");
            }
            int poses = v.Count(frames / PoseStep + 2);
            if (poses != (frames + PoseStep - 1) / PoseStep) return Refuse(path, ReplayRead.Damaged, $"{poses} poses for {frames} frames");
            var channels = new int[8][];
            for (int c = 0; c < 8; c++)
            {
                var ch = channels[c] = new int[poses];
                long prev = 0, prevDelta = 0;
                for (int i = 0; i < poses; i++)
                {
                    long delta = checked(prevDelta + v.SLong());
                    long value = checked(prev + delta);
                    if (value is < int.MinValue or > int.MaxValue) return Refuse(path, ReplayRead.Damaged, "a pose is out of range");
                    ch[i] = (int)value;
                    prev = value; prevDelta = delta;
                }
            }
            if (!v.AtEnd) return Refuse(path, ReplayRead.Damaged, "bytes follow its last pose");
            var replay = new Replay(version, level, seed, track, car, phase, frames, outcome, place, ms, check, inputs, channels);
            return new ReplayRead(replay, null, null);
        }
        catch (Exception e) when (e is EndOfStreamException or OverflowException or InvalidDataException or IOException)
        {
            return Refuse(path, ReplayRead.Damaged, e.Message);
        }
    }

    private static ReplayRead Refuse(string path, string message, string why)
    {
        Log.Warning($"Replay file '{path}' is refused: {why}");
        return new ReplayRead(null, message, why);
    }

    private static byte[] Deflate(byte[] data)
    {
        var ms = new MemoryStream();
        using (var z = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    // Null when the data doesn't unpack or unpacks past the bound (a bomb).
    private static byte[] Inflate(byte[] data, long maxBytes)
    {
        try
        {
            using var z = new DeflateStream(new MemoryStream(data), CompressionMode.Decompress);
            var output = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                output.Write(buffer, 0, n);
                if (output.Length > maxBytes) return null;
            }
            return output.ToArray();
        }
        catch (InvalidDataException) { return null; }
    }

    public static uint Fnv32(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        foreach (byte b in data) { h ^= b; h *= 16777619; }
        return h;
    }

    // A finger off the grid, one axis: the bits of each place as the second difference from the
    // last two, so a finger moving steadily (a held steering key) costs a byte or two a frame.
    private struct RawAxis
    {
        private long _last, _lastDelta;

        public void Write(VarWriter w, float value)
        {
            long bits = BitConverter.SingleToInt32Bits(value);
            long delta = bits - _last;
            w.S(delta - _lastDelta);
            _last = bits; _lastDelta = delta;
        }

        public float Read(VarReader r)
        {
            long delta = checked(_lastDelta + r.SLong());
            long bits = checked(_last + delta);
            if (bits is < int.MinValue or > int.MaxValue) throw new OverflowException("a finger's place is out of range");
            _last = bits; _lastDelta = delta;
            return BitConverter.Int32BitsToSingle((int)bits);
        }
    }

    internal sealed class VarWriter
    {
        private readonly MemoryStream _ms = new();
        public void Byte(byte b) => _ms.WriteByte(b);
        public void U(long v) { ulong u = (ulong)v; while (u >= 0x80) { _ms.WriteByte((byte)(u | 0x80)); u >>= 7; } _ms.WriteByte((byte)u); }
        public void S(long v) => U((long)((ulong)(v << 1) ^ (ulong)(v >> 63)));
        public void F(float f) { Span<byte> b = stackalloc byte[4]; BitConverter.TryWriteBytes(b, f); _ms.Write(b); }
        public byte[] ToArray() => _ms.ToArray();
    }

    private sealed class VarReader
    {
        private readonly byte[] _b;
        private int _at;
        public VarReader(byte[] b) { _b = b; }
        public bool AtEnd => _at == _b.Length;
        public byte Byte() => _at < _b.Length ? _b[_at++] : throw new EndOfStreamException("the body ends early");
        public ulong U()
        {
            ulong v = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = Byte();
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            throw new InvalidDataException("a number runs past 64 bits");
        }
        public long SLong() { ulong u = U(); return (long)(u >> 1) ^ -(long)(u & 1); }
        public int SInt() { long v = SLong(); return v is < int.MinValue or > int.MaxValue ? throw new OverflowException("a number is out of range") : (int)v; }
        public int Count(int max) { ulong u = U(); return u > (ulong)max ? throw new InvalidDataException($"a count of {u} is past {max}") : (int)u; }
        public float F() { if (_at + 4 > _b.Length) throw new EndOfStreamException("the body ends early"); float f = BitConverter.ToSingle(_b, _at); _at += 4; return f; }
    }
}
