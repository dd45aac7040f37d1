/*
 * Builds binary-formatter streams byte by byte, so that a test can feed the progress loader
 * layouts that are legal but unusual, or plainly wrong. The small writers append to one buffer and
 * return the same instance, so a chain of calls reads in the byte order of the stream. Stream
 * assembles a whole file from Member values, which DataMembers makes from a record and With alters
 * by name. Nothing is checked while writing: ids, counts and references agree only if the caller
 * keeps them so.
 */
using System.Text;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Tests.Progress;

/// <summary>
/// Hand-built [MS-NRBF] streams for inputs our writer never makes: records out of order, odd ids,
/// lies about lengths and types. Little-endian, strings length-prefixed UTF-8.
/// </summary>
internal sealed class NrbfBytes
{
    /// <summary>
    /// Kind codes, written as one byte per member in a block before any further type info. The two
    /// codes below are that further info for primitives and primitive arrays, and also the element
    /// type inside an array record.
    /// </summary>
    public const byte Primitive = 0, StringType = 1, ObjectType = 2, ClassType = 4, ObjectArray = 5, PrimitiveArray = 7;
    public const byte Int32 = 8, Single = 11;
    public const string Library = "Wingrush.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    private readonly MemoryStream _ms = new();
    private readonly BinaryWriter _w;

    public NrbfBytes() => _w = new BinaryWriter(_ms, Encoding.UTF8);

    public NrbfBytes Byte(byte b) { _w.Write(b); return this; }
    public NrbfBytes Int(int v) { _w.Write(v); return this; }
    public NrbfBytes Float(float v) { _w.Write(v); return this; }
    public NrbfBytes Text(string s) { _w.Write(s); return this; }

    public NrbfBytes Header(int rootId = 1, int major = 1, int minor = 0) => Byte(0).Int(rootId).Int(-1).Int(major).Int(minor);
    public NrbfBytes LibraryRecord(int id = 2, string name = Library) => Byte(12).Int(id).Text(name);
    public NrbfBytes Ref(int id) => Byte(9).Int(id);
    public NrbfBytes Null() => Byte(10);
    public NrbfBytes End() => Byte(11);

    /// <summary>
    /// A declaredLength goes into the record in place of the real count while the values stay the
    /// same, so the record can claim more or fewer elements than follow.
    /// </summary>
    public NrbfBytes IntArray(int id, int[] values, int? declaredLength = null)
    {
        Byte(15).Int(id).Int(declaredLength ?? values.Length).Byte(Int32);
        foreach (var v in values) Int(v);
        return this;
    }

    public NrbfBytes FloatArray(int id, float[] values)
    {
        Byte(15).Int(id).Int(values.Length).Byte(Single);
        foreach (var v in values) Float(v);
        return this;
    }

    public byte[] ToArray() { _w.Flush(); return _ms.ToArray(); }

    /// <summary>One member of a class record: its type info, its inline value, and the record it refers to (if any).</summary>
    public sealed record Member(string Name, byte Kind, Action<NrbfBytes> TypeInfo, Action<NrbfBytes> Inline, Action<NrbfBytes> Referenced = null);

    public static Member IntMember(string name, int value) => new(name, Primitive, b => b.Byte(Int32), b => b.Int(value));
    public static Member IntArrayMember(string name, int id, int[] values) => new(name, PrimitiveArray, b => b.Byte(Int32), b => b.Ref(id), b => b.IntArray(id, values));
    public static Member FloatArrayMember(string name, int id, float[] values) => new(name, PrimitiveArray, b => b.Byte(Single), b => b.Ref(id), b => b.FloatArray(id, values));

    /// <summary>The members of a record as the game writes it, arrays at ids <paramref name="firstId"/> on (step <paramref name="idStep"/>).</summary>
    public static List<Member> DataMembers(DATA d, int firstId = 3, int idStep = 1)
    {
        // Next runs once per array as the list is built from top to bottom: with the defaults Cars
        // gets 3, TopSpeeds 4 and Wheels 12. Stream uses ids 1 and 2 for the class and the
        // library, so the start and step must miss them.
        int id = firstId;
        int Next() { int v = id; id += idStep; return v; }
        return
        [
            IntMember("SelectedCarIndex", d.SelectedCarIndex),
            IntMember("SelectedWheelsIndex", d.SelectedWheelsIndex),
            IntArrayMember("Cars", Next(), d.Cars),
            IntArrayMember("TopSpeeds", Next(), d.TopSpeeds),
            IntArrayMember("Accelerations", Next(), d.Accelerations),
            FloatArrayMember("Handling", Next(), d.Handling),
            IntArrayMember("Nitro", Next(), d.Nitro),
            IntArrayMember("TopSpeedUpgraded", Next(), d.TopSpeedUpgraded),
            IntArrayMember("AccelerationUpgraded", Next(), d.AccelerationUpgraded),
            IntArrayMember("HandlingUpgraded", Next(), d.HandlingUpgraded),
            IntArrayMember("NitroUpgraded", Next(), d.NitroUpgraded),
            IntArrayMember("Wheels", Next(), d.Wheels),
        ];
    }

    /// <summary>A whole stream: header, library, the class record with its members, the referenced records, end.</summary>
    public static byte[] Stream(IReadOnlyList<Member> members, string className = "DATA", string library = Library,
        Func<IReadOnlyList<Member>, IEnumerable<Member>> referencedOrder = null, Action<NrbfBytes> header = null)
    {
        var b = new NrbfBytes();
        if (header != null) header(b); else b.Header();
        b.LibraryRecord(2, library);
        // Id 1 is the root the default header names, so a custom header must name it too for this
        // record to be the root.
        b.Byte(5).Int(1).Text(className).Int(members.Count);
        foreach (var m in members) b.Text(m.Name);
        foreach (var m in members) b.Byte(m.Kind);
        foreach (var m in members) m.TypeInfo?.Invoke(b);
        b.Int(2);
        foreach (var m in members) m.Inline(b);
        // The array records are found by id, not by place, so their order is free. A member whose
        // Referenced is null writes no record here.
        foreach (var m in referencedOrder?.Invoke(members) ?? members) m.Referenced?.Invoke(b);
        return b.End().ToArray();
    }

    /// <summary>
    /// Returns a new list and leaves the given one as it was; a name that matches no member changes
    /// nothing.
    /// </summary>
    public static List<Member> With(List<Member> members, string name, Func<Member, Member> change) =>
        members.Select(m => m.Name == name ? change(m) : m).ToList();
}
