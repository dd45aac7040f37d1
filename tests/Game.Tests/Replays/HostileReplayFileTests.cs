/*
 * Exercises the replay format in both directions: Make builds a replay in memory, ToBytes, Body
 * and Pack turn it into bytes, and Parse reads them back. One test compares the round trip,
 * another expects a particular refusal for each row of Hostile, and the last goes through real
 * files on disk. Reading reports failure in a ReplayRead rather than by an exception. Track hashes
 * come from the local TrackHash function, so the tests need no level files.
 */
using System.Numerics;
using Wingrush.Game.Replays;

namespace Wingrush.Game.Tests.Replays;

/// <summary>
/// A replay file that can't be one (cut, foreign, of another format or version, of a level or a
/// track this game doesn't have, with counts or events no race makes) is refused with the player's
/// sentence, never thrown at; a whole one reads back as it was written.
/// </summary>
public class HostileReplayFileTests
{
    private const int Level = 3, Frames = 600;
    /// <summary>
    /// Differs from level to level, so a replay whose level is altered while its stored hash stays
    /// no longer matches: level 3 gives 0xABCDEF03 and level 4 gives 0xABCDEF04.
    /// </summary>
    private static ulong TrackHash(int level) => 0xABCDEF00UL + (ulong)level;

    private static ReplayInput Finger(int frame, byte flags) => new(frame, ReplayInputKind.Pointer, flags, 0, 0);
    private static ReplayInput Move(int frame, float x, float y) => new(frame, ReplayInputKind.Move, 0, x, y);
    private static ReplayInput Scale(int frame, float s) => new(frame, ReplayInputKind.TimeScale, 0, s, 0);

    /// <summary>
    /// Without arguments it gives a valid replay; hostile cases swap in one bad input list or frame
    /// count and keep the rest. Bad values are not stopped here, so they reach the bytes and the
    /// reader has to refuse them.
    /// </summary>
    private static Replay Make(IReadOnlyList<ReplayInput> inputs = null, int frames = Frames)
    {
        inputs ??= new List<ReplayInput>
        {
            Finger(0, ReplayInput.Pressed | ReplayInput.Down), Move(0, 540, 900),
            // On the eighth's grid (kept as steps) and off it (kept whole).
            Finger(1, ReplayInput.Down), Move(1, 541.125f, 900), Move(2, 560, 900), Move(3, 543.3f, 900.77f), Move(4, 544.5f, 900),
            Scale(200, 0f), Scale(260, 1f),
            Finger(500, ReplayInput.Released), Move(500, 300.5f, 1000), Finger(501, 0),
        };
        var poses = new ReplayPoseTrack();
        for (int f = 0; f < frames; f += Replay.PoseStep)
            poses.Add(new Vector3(0.5f * MathF.Sin(f / 40f), 2f + f * 0.001f, f * 0.3f), Quaternion.CreateFromYawPitchRoll(f / 300f, 0.01f, -0.02f), f * 0.3f, 0.4f * MathF.Sin(f / 40f));
        return new Replay(Level, 123456, TrackHash(Level), new ReplayCar(4, 44, 7, 8, 2), 0.0125, frames, ReplayOutcome.Finished, 2, 9876, 0x1122334455667788UL, inputs, poses);
    }

    private static ReplayRead Parse(byte[] bytes) => Replay.Parse(bytes, "test.replay", TrackHash);

    [Fact]
    public void A_whole_file_reads_back_as_it_was_written()
    {
        var made = Make();
        var read = Parse(made.ToBytes());
        Assert.True(read.Ok, read.Reason);
        var r = read.Replay;
        Assert.Equal((Level, 123456, new ReplayCar(4, 44, 7, 8, 2), 0.0125, Frames, ReplayOutcome.Finished, 2, 9876, 0x1122334455667788UL),
            (r.Level, r.Seed, r.Car, r.PhysicsPhase, r.FrameCount, r.Outcome, r.Place, r.RaceMilliseconds, r.EndCheck));
        Assert.Equal(made.Inputs, r.Inputs);
        Assert.Equal(Frames / Replay.PoseStep, r.PoseCount);
        // The pose track keeps centimetres and hundredths of a degree; between samples it is interpolated.
        for (float f = 0; f < Frames - Replay.PoseStep; f += 1.5f)
        {
            // Steps of 1.5 land in turn on a sample and half way between two. The loop ends before
            // the last sample, at frame 597, so there is a next one to interpolate towards.
            var a = made.PlayerPoseAt(f);
            var b = r.PlayerPoseAt(f);
            Assert.True(Vector3.Distance(a.Position, b.Position) < 1e-3f, $"frame {f}: {a.Position} read as {b.Position}");
            // A quaternion and its negative are the same rotation, so the dot product may come out
            // near 1 or near -1; both pass.
            Assert.True(MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 0.99999f, $"frame {f}: turned otherwise");
            Assert.Equal(a.Distance, b.Distance, 3);
        }
        var mid = r.PlayerPoseAt(1.5f);
        Assert.Equal(0.45f, mid.Distance, 2); // half way between the samples at 0 and 3
    }

    public static TheoryData<string, Func<byte[]>, string> Hostile()
    {
        // The valid file that Cut and Edit start from. Edit clones it, since the rows share this
        // array and a change in place would spoil the others.
        var whole = Make().ToBytes();
        byte[] Cut(int n) => whole.AsSpan(0, n).ToArray();
        byte[] Edit(Action<byte[]> change) { var b = (byte[])whole.Clone(); change(b); return b; }
        // Writes a version, level and body of the test's choosing around an otherwise good replay.
        // The stored track hash stays that of level 3, which is why the changed-track row, packed
        // as level 4, no longer matches.
        byte[] Packed(int version, int level, byte[] body) => Replay.Pack(Make(), version, level, body);
        byte[] Body(Action<Replay.VarWriter> write) { var w = new Replay.VarWriter(); write(w); return w.ToArray(); }
        var rnd = new Random(7);
        var garbage = new byte[3000];
        rnd.NextBytes(garbage);
        // The order of checks decides the sentence: changing the first byte leaves the closing
        // check stale too, yet the answer must be Foreign, not Damaged. Frames count from 0, so an
        // input at frame 600 of 600 is already too late. Within a frame the finger comes before
        // the move, which the out-of-order row reverses.
        return new TheoryData<string, Func<byte[]>, string>
        {
            { "empty", () => Array.Empty<byte>(), ReplayRead.Damaged },
            { "cut inside the mark", () => Cut(3), ReplayRead.Damaged },
            { "cut after the mark", () => Cut(5), ReplayRead.Damaged },
            { "cut in the header", () => Cut(30), ReplayRead.Damaged },
            { "cut in the body", () => Cut(whole.Length / 2), ReplayRead.Damaged },
            { "cut by one byte", () => Cut(whole.Length - 1), ReplayRead.Damaged },
            { "one byte changed", () => Edit(b => b[b.Length / 2] ^= 0x10), ReplayRead.Damaged },
            { "wrong mark", () => Edit(b => b[0] = (byte)'X'), ReplayRead.Foreign },
            { "garbage", () => garbage, ReplayRead.Foreign },
            { "a text file", () => "{\"level\": 3}"u8.ToArray(), ReplayRead.Foreign },
            { "a newer format", () => Packed(Replay.FormatVersion + 1, Level, Make().Body()), ReplayRead.Newer },
            { "an older format", () => Packed(Replay.FormatVersion - 1, Level, Make().Body()), ReplayRead.Earlier },
            { "level 0", () => Packed(Replay.FormatVersion, 0, Make().Body()), ReplayRead.UnknownLevel },
            { "level 16", () => Packed(Replay.FormatVersion, 16, Make().Body()), ReplayRead.UnknownLevel },
            { "a changed track", () => Replay.Pack(Make(), Replay.FormatVersion, Level + 1, Make().Body()), ReplayRead.ChangedTrack },
            { "a huge input count", () => Packed(Replay.FormatVersion, Level, Body(w => w.U(1_000_000_000))), ReplayRead.Damaged },
            { "a huge pose count", () => Packed(Replay.FormatVersion, Level, Body(w => { w.U(0); w.U(int.MaxValue); })), ReplayRead.Damaged },
            { "a count past 64 bits", () => Packed(Replay.FormatVersion, Level, Body(w => { for (int i = 0; i < 12; i++) w.Byte(0xFF); })), ReplayRead.Damaged },
            { "events out of order", () => Make(new[] { Move(5, 1, 1), Finger(5, ReplayInput.Down) }).ToBytes(), ReplayRead.Damaged },
            { "an input after the last frame", () => Make(new[] { Finger(Frames, ReplayInput.Down) }).ToBytes(), ReplayRead.Damaged },
            { "an unknown input kind", () => Make(new[] { new ReplayInput(3, (ReplayInputKind)9, 0, 0, 0) }).ToBytes(), ReplayRead.Damaged },
            { "finger flags no finger has", () => Make(new[] { Finger(3, 200) }).ToBytes(), ReplayRead.Damaged },
            { "a negative time scale", () => Make(new[] { Scale(3, -1f) }).ToBytes(), ReplayRead.Damaged },
            { "a finger moved to no place", () => Make(new[] { Move(3, float.NaN, 5f) }).ToBytes(), ReplayRead.Damaged },
            { "a move in an unknown form", () => Packed(Replay.FormatVersion, Level, Body(w => { w.U(1); w.U(2); w.Byte((byte)ReplayInputKind.Move); w.Byte(7); })), ReplayRead.Damaged },
            { "no frames", () => Make(frames: 0).ToBytes(), ReplayRead.Damaged },
            { "an endless race", () => Make(frames: Replay.MaxFrames + 1).ToBytes(), ReplayRead.Damaged },
            { "bytes after the poses", () => Packed(Replay.FormatVersion, Level, Make().Body().Concat(new byte[] { 1, 2, 3 }).ToArray()), ReplayRead.Damaged },
            { "a body that doesn't unpack", () => CorruptPayload(whole), ReplayRead.Damaged },
        };
    }

    // Replaces the deflated body by bytes that are no deflate stream, with a check that matches.
    private static byte[] CorruptPayload(byte[] whole)
    {
        // The sizes add up to 59. The fill below starts four bytes further on, at 63, and stops
        // before the last four bytes, which hold the check.
        const int HeaderBytes = 4 + 2 + 1 + 4 + 8 + 1 + 4 + 4 + 4 + 1 + 8 + 4 + 1 + 1 + 4 + 8;
        var b = (byte[])whole.Clone();
        for (int i = HeaderBytes + 4; i < b.Length - 4; i++) b[i] = 0xFF;
        // Worked out after the fill, since it covers everything before itself. With a stale check
        // the file could be refused for that alone, and the unpacking would not be put to the
        // test.
        BitConverter.TryWriteBytes(b.AsSpan(b.Length - 4), Replay.Fnv32(b.AsSpan(0, b.Length - 4)));
        return b;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_is_refused_with_its_sentence(string what, Func<byte[]> file, string refusal)
    {
        var read = Parse(file());
        Assert.False(read.Ok, $"{what}: read as a replay");
        // Compared with the exact sentence, so a file turned down for some other reason fails
        // here.
        Assert.Equal(refusal, read.Refusal);
        Assert.False(string.IsNullOrEmpty(read.Reason));
    }

    [Fact]
    public void A_missing_file_a_folder_and_a_huge_file_are_refused_from_disk()
    {
        // The random name keeps runs at the same time out of one another's folder; the finally
        // block removes it even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), "wingrush-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assert.Equal(ReplayRead.Missing, Replay.Read(Path.Combine(dir, "none.replay"), TrackHash).Refusal);
            // A folder exists but can't be opened as a file, so it must not be reported as
            // missing.
            Assert.Equal(ReplayRead.Unreadable, Replay.Read(dir, TrackHash).Refusal);
            string huge = Path.Combine(dir, "huge.replay");
            // SetLength makes a file one byte over the limit without writing its contents. The
            // using closes it before Read opens the path.
            using (var f = File.Create(huge)) f.SetLength(Replay.MaxFileBytes + 1);
            Assert.Equal(ReplayRead.Damaged, Replay.Read(huge, TrackHash).Refusal);
            string good = Path.Combine(dir, "good.replay");
            Make().Write(good);
            Assert.True(Replay.Read(good, TrackHash).Ok);
            Assert.False(File.Exists(good + ".tmp"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
