/*
 * Checks the NRBF writer and reader against two independent references: a recorded output of the
 * platform formatter, and the platform's own NrbfDecoder. Most tests build a member list or take
 * one from a Sample through NrbfWriter.MembersOf, turn it into bytes with the Write helper, and
 * read it back with NrbfReader.ReadObject. AssertSameFields then compares the two objects field by
 * field. The other tests pin down failure: the writer must refuse bad members while the stream is
 * still empty, and the reader must answer unusable input with InvalidDataException.
 */
using System.Formats.Nrbf;

namespace Wingrush.Engine.Tests.Storage;

public class NrbfTests
{
    /// <summary>
    /// This text is embedded in the reference bytes below, so changing it here alone breaks the
    /// byte comparison. The refusal tests merely need some library name.
    /// </summary>
    private const string Library = "Lib, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    // What the .NET binary formatter wrote for [Serializable] class { int A = 5; int B2 = 6; int[] C = {1, 2}; float[] D = {0.5f}; }
    // bound to the name "DATA" in the library above.
    private const string FormatterReference =
        "00-01-00-00-00-FF-FF-FF-FF-01-00-00-00-00-00-00-00-0C-02-00-00-00-3A-4C-69-62-2C-20-56-65-72-73-69-6F-6E-3D-31-2E-30-2E-30-2E-30-2C-20-43-75-6C-74-75-72-65-3D-6E-65-75-74-72-61-6C-2C-20-50-75-62-6C-69-63-4B-65-79-54-6F-6B-65-6E-3D-6E-75-6C-6C-05-01-00-00-00-04-44-41-54-41-04-00-00-00-01-41-02-42-32-01-43-01-44-00-00-07-07-08-08-08-0B-02-00-00-00-05-00-00-00-06-00-00-00-09-03-00-00-00-09-04-00-00-00-0F-03-00-00-00-02-00-00-00-08-01-00-00-00-02-00-00-00-0F-04-00-00-00-01-00-00-00-0B-00-00-00-3F-0B";

    /// <summary>
    /// Collects the output in memory. ToArray copies the whole stream whatever its position, so no
    /// rewind is needed here.
    /// </summary>
    private static byte[] Write(string className, IReadOnlyList<NrbfMember> members)
    {
        var ms = new MemoryStream();
        NrbfWriter.WriteObject(ms, className, Library, members);
        return ms.ToArray();
    }

    [Fact]
    public void The_bytes_are_those_the_platform_formatter_writes_for_the_same_class()
    {
        // Names, values, array types and member order must all match the class described above,
        // because the whole output is compared. Comparing as hex text makes a failure show the
        // byte pair where the two part.
        byte[] ours = Write("DATA", [new("A", 5), new("B2", 6), new("C", new[] { 1, 2 }), new("D", new[] { 0.5f })]);
        Assert.Equal(FormatterReference, BitConverter.ToString(ours));
    }

    /// <summary>
    /// Values sit at the edges of their types, so a wrong width or sign shows up: 250 read as a
    /// signed byte would be -6. The tests find these public fields by reflection, so a field added
    /// here joins the round trip and must be of a kind the writer accepts.
    /// </summary>
    public sealed class Sample
    {
        public int I = -7;
        public float F = -0f;
        public bool B = true;
        public byte U8 = 250;
        public sbyte S8 = -100;
        public short S16 = short.MinValue;
        public ushort U16 = ushort.MaxValue;
        public uint U32 = uint.MaxValue;
        public long S64 = long.MinValue;
        public ulong U64 = ulong.MaxValue;
        public double D = Math.PI;
        public int[] Ints = [int.MinValue, 0, int.MaxValue];
        /// <summary>
        /// The first element is a NaN with extra payload bits and the last is negative zero; both
        /// survive only if the bits are copied unchanged.
        /// </summary>
        public float[] Floats = [BitConverter.Int32BitsToSingle(0x7FC0_1234), float.Epsilon, float.NegativeInfinity, -0f];
        /// <summary>
        /// The zero-length case: it must come back as an empty array, not as null.
        /// </summary>
        public double[] Doubles = [];
        public bool[] Bools = [true, false, true];
        public byte[] Bytes = [0, 255];
        public long[] Longs = [1L << 40];
        public short[] Shorts = [-1];
        public ushort[] UShorts = [65535];
        public uint[] UInts = [4_000_000_000];
        public ulong[] ULongs = [ulong.MaxValue];
        public sbyte[] SBytes = [-128];
    }

    private static void AssertSameFields(Sample expected, Sample actual)
    {
        foreach (var f in typeof(Sample).GetFields())
        {
            object e = f.GetValue(expected), a = f.GetValue(actual);
            // Floats are compared by bits because ordinary equality is too lenient: it takes -0
            // for 0 and one NaN for another whatever its payload.
            if (e is float[] ef) Assert.Equal(ef.Select(BitConverter.SingleToInt32Bits), ((float[])a).Select(BitConverter.SingleToInt32Bits));
            else if (e is float fe) Assert.Equal(BitConverter.SingleToInt32Bits(fe), BitConverter.SingleToInt32Bits((float)a));
            else Assert.Equal(e, a);
        }
    }

    [Fact]
    public void Every_primitive_member_and_array_kind_reads_back_exactly_through_the_platform_decoder()
    {
        var sample = new Sample();
        var ms = new MemoryStream();
        NrbfWriter.WriteObject(ms, sample);
        // The decoder reads from the current position, which the writer has left at the end.
        ms.Position = 0;

        var record = NrbfDecoder.DecodeClassRecord(ms);
        // The two-argument overload names the class by its simple type name, without the namespace
        // or the enclosing NrbfTests. That is why the same nameof text is passed to ReadObject
        // below.
        Assert.Equal(nameof(Sample), record.TypeName.FullName);
        Assert.Equal(typeof(Sample).Assembly.GetName().Name, record.TypeName.AssemblyName!.Name);
        Assert.Equal(typeof(Sample).GetFields().Select(f => f.Name), record.MemberNames);
        Assert.Equal(-7, record.GetInt32("I"));
        Assert.Equal(ulong.MaxValue, record.GetUInt64("U64"));
        Assert.True(record.GetSerializationRecord("Bools") is SZArrayRecord<bool> bools && bools.GetArray().SequenceEqual(sample.Bools));

        // Up to here the platform decoder has judged the writer; this last step judges the
        // project's own reader on the same bytes.
        AssertSameFields(sample, NrbfReader.ReadObject<Sample>(ms.ToArray(), nameof(Sample)));
    }

    [Fact]
    public void Members_are_matched_by_name_whatever_their_order_in_the_stream()
    {
        var sample = new Sample { I = 99, Ints = [5, 6, 7, 8, 9] };
        var members = NrbfWriter.MembersOf(sample);
        members.Reverse();

        var read = NrbfReader.ReadObject<Sample>(Write(nameof(Sample), members), nameof(Sample));

        AssertSameFields(sample, read);
    }

    /// <summary>
    /// The first item of a row is just a label for the failure message. The second is a member the
    /// writer must reject, for its value in the first five rows and for its empty name in the last.
    /// </summary>
    public static TheoryData<string, NrbfMember> RefusedMembers() => new()
    {
        { "null", new NrbfMember("X", null) },
        { "text", new NrbfMember("X", "text") },
        { "two-dimensional array", new NrbfMember("X", new int[2, 2]) },
        { "array of texts", new NrbfMember("X", new[] { "a" }) },
        { "decimal", new NrbfMember("X", 1m) },
        { "empty name", new NrbfMember("", 1) },
    };

    [Theory]
    [MemberData(nameof(RefusedMembers))]
    public void A_member_that_cannot_be_written_is_refused_before_any_byte_is_written(string what, NrbfMember bad)
    {
        var ms = new MemoryStream();
        // The good member comes first on purpose: a writer that checked members while writing them
        // would already have put out the header and A before meeting the bad one. ThrowsAny also
        // accepts subclasses such as ArgumentNullException.
        Assert.ThrowsAny<ArgumentException>(() => NrbfWriter.WriteObject(ms, "C", Library, [new("A", 1), bad]));
        Assert.True(ms.Length == 0, what);
    }

    [Fact]
    public void A_repeated_member_name_is_refused()
    {
        var ms = new MemoryStream();
        // Both members are valid alone, so the repeated name is the sole reason to refuse. Reading
        // matches by name, which two members called A would make ambiguous.
        Assert.Throws<ArgumentException>(() => NrbfWriter.WriteObject(ms, "C", Library, [new("A", 1), new("A", 2)]));
        Assert.Equal(0, ms.Length);
    }

    [Fact]
    public void Reading_another_class_a_missing_member_or_a_wrong_member_type_is_invalid_data()
    {
        // The members are exactly right and the class name alone differs, so the error must come
        // from the name check. The message has to quote the name that was found.
        byte[] other = Write("Other", NrbfWriter.MembersOf(new Sample()));
        Assert.Contains("'Other'", Assert.Throws<InvalidDataException>(() => NrbfReader.ReadObject<Sample>(other, nameof(Sample))).Message);

        var missing = NrbfWriter.MembersOf(new Sample());
        // Removing one member leaves a well-formed stream, so the reader itself has to notice that
        // a field of Sample got no value.
        missing.RemoveAll(m => m.Name == "Floats");
        Assert.Contains("'Floats'", Assert.Throws<InvalidDataException>(() => NrbfReader.ReadObject<Sample>(Write(nameof(Sample), missing), nameof(Sample))).Message);

        // Swaps the int array for a float array under the same name; the remaining members pass
        // through unchanged.
        var wrong = NrbfWriter.MembersOf(new Sample()).Select(m => m.Name switch
        {
            "Ints" => new NrbfMember("Ints", new[] { 1f }),
            _ => m,
        }).ToList();
        Assert.Contains("'Ints'", Assert.Throws<InvalidDataException>(() => NrbfReader.ReadObject<Sample>(Write(nameof(Sample), wrong), nameof(Sample))).Message);

        // The value 1 would fit an int, but it is stored as a long. The reader must refuse it
        // rather than convert.
        var wrongScalar = NrbfWriter.MembersOf(new Sample()).Select(m => m.Name == "I" ? new NrbfMember("I", 1L) : m).ToList();
        Assert.Contains("'I'", Assert.Throws<InvalidDataException>(() => NrbfReader.ReadObject<Sample>(Write(nameof(Sample), wrongScalar), nameof(Sample))).Message);
    }

    [Fact]
    public void Garbage_comes_out_as_invalid_data_whatever_the_decoder_threw()
    {
        // The fixed seed gives the same 300 inputs on each run, so a failure can be repeated.
        // Lengths run from 0 to 199.
        var rng = new Random(12345);
        for (int i = 0; i < 300; i++)
        {
            var bytes = new byte[rng.Next(0, 200)];
            rng.NextBytes(bytes);
            if (bytes.Length > 0 && i % 2 == 0) bytes[0] = 0; // half of them start like a header, to get further in
            // Throws wants this exact type, so a decoder exception that slips through unwrapped
            // fails the test.
            Assert.Throws<InvalidDataException>(() => NrbfReader.ReadObject<Sample>(bytes, nameof(Sample)));
        }
    }
}
